using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Builds the world part of each frame's <see cref="GameHost.DrawList"/>: every enabled
/// <see cref="Renderer"/> whose bounds meet the main camera's view, through that camera, on
/// <see cref="DrawList.WorldLayer"/>, then the world labels on <see cref="DrawList.WorldLabelLayer"/>.
/// The interface toolkit adds its canvases from its own module's drawing phase on
/// <see cref="DrawList.InterfaceLayer"/> and up; the draw list's sort puts the layers in order,
/// whichever module was made first.
/// </summary>
/// <remarks>
/// Made by the first renderer or camera that is enabled (or by <c>host.Module&lt;RenderModule&gt;()</c>).
/// Drawing phase, each frame: the background is set from the main camera; the renderers that
/// move on with time are advanced by the frame's game time (trails drop points, particles
/// move); the visible ones add their commands in drawing order (sorting order, then far to
/// near along z, then by picture, then the order they were enabled). A sprite whose box has
/// not changed for <see cref="RestAfterFrames"/> frames rests in a grid
/// (<see cref="RestingRendererGrid"/>): culling then looks only at the grid's cells under the
/// view, whose renderers the grid keeps in drawing order, and it leaves the grid when it or
/// anything it hangs from moves, or its picture or animated scale changes.
/// </remarks>
public sealed class RenderModule : EngineModule
{
    /// <summary>Frames a sprite's box must stay the same before it rests in the grid.</summary>
    public const int RestAfterFrames = 30;

    // Renderers culled one by one every frame (those that move, and those not yet at rest).
    private readonly List<Renderer> _walked = new();
    private readonly List<Renderer> _advancing = new();
    private readonly RestingRendererGrid _resting = new();
    private readonly List<Camera> _cameras = new();

    // The visible renderers culled one by one this frame, in drawing order.
    private DrawOrderKey[] _walkedVisible = new DrawOrderKey[64];
    private int _walkedVisibleCount;
    private long _nextOrdinal;

    /// <summary>
    /// The camera the world is drawn through: the first enabled camera marked
    /// <see cref="Camera.IsMain"/>, else the first enabled camera, else null (the world is then
    /// drawn through a default view of size 5 at the origin).
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.IsMain)
                {
                    return c;
                }
            }
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers (drawn or not).</summary>
    public int RendererCount => _walked.Count + _resting.Count;

    /// <summary>Renderers at rest in the grid (culled by cell, not one by one).</summary>
    public int RestingCount => _resting.Count;

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Counts the drawing passes (from 1, so that a renderer never drawn is not taken for one drawn in the last pass).</summary>
    internal int DrawStamp { get; private set; } = 1;

    internal void Register(Renderer renderer)
    {
        if (renderer.IsResting || ReferenceLists.Contains(_walked, renderer))
        {
            return;
        }
        renderer.Ordinal = _nextOrdinal++;
        renderer.StillFrames = 0;
        renderer.DrawnStamp = 0;
        _walked.Add(renderer);
        if (renderer.Advances)
        {
            _advancing.Add(renderer);
        }
    }

    internal void Unregister(Renderer renderer)
    {
        if (renderer.IsResting)
        {
            _resting.Remove(renderer);
        }
        else
        {
            ReferenceLists.Remove(_walked, renderer);
        }
        if (renderer.Advances)
        {
            ReferenceLists.Remove(_advancing, renderer);
        }
    }

    /// <summary>A resting renderer's box may change: back to the renderers culled one by one.</summary>
    internal void Wake(Renderer renderer)
    {
        if (!renderer.IsResting)
        {
            return;
        }
        _resting.Remove(renderer);
        renderer.StillFrames = 0;
        _walked.Add(renderer);
    }

    /// <summary>A resting renderer's look changed (not its box): the grid's copy of it is renewed.</summary>
    internal void RestingLookChanged(Renderer renderer) => _resting.RenewLook(renderer);

    /// <summary>A transform that resting renderers hang from has changed: wakes every one on it or below it.</summary>
    internal void TransformMoved(Transform transform) => WakeBelow(transform.SceneObject);

    private void WakeBelow(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Renderer { IsResting: true } r && r.Module == this)
            {
                Wake(r);
            }
        }
        foreach (var child in obj.Children)
        {
            WakeBelow(child);
        }
    }

    internal void RegisterCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void UnregisterCamera(Camera camera) => _cameras.Remove(camera);

    // Compiled optimised from the start: the runtime's mid-loop switch to optimised code (taken
    // when the first frames walk thousands of renderers) miscompiles this method in Release
    // builds and crashes with an access violation in big matches.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    protected internal override void Draw()
    {
        var list = Host.DrawList;
        var camera = MainCamera;
        if (camera != null)
        {
            list.Background = camera.BackgroundColor;
        }
        var dt = Host.Time.DeltaTime;
        // Index loop: a renderer's advance may not add or remove renderers, but a thrown error must not leave the walk half done.
        for (var i = 0; i < _advancing.Count; i++)
        {
            try
            {
                _advancing[i].Advance(dt);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e);
            }
        }

        var view = camera?.View(Host.TextMeasurer)
            ?? new RenderView(Vector2.Zero, 0f, 5f, Host.Input.ScreenWidth, Host.Input.ScreenHeight, Host.TextMeasurer);
        var viewBounds = view.ViewBounds;
        var stamp = ++DrawStamp;
        Cull(view, viewBounds);
        var walked = _walkedVisible.AsSpan(0, _walkedVisibleCount);
        NearlySorted.Sort(walked);
        // The resting renderers come from the grid already in drawing order, the others were
        // just sorted: the two are merged as they are drawn. The drawing order is a strict order
        // (the renderers' enabling order decides last), so it is the one a sort of all of them gives.
        var resting = _resting.Candidates(viewBounds, out var restingBoxes);
        var w = 0;
        var c = 0;
        var drawn = 0;
        while (true)
        {
            while (c < resting.Length && !restingBoxes[c].Intersects(viewBounds))
            {
                c++;
            }
            DrawOrderKey next;
            if (w < walked.Length && (c == resting.Length || walked[w].CompareTo(resting[c].Key) < 0))
            {
                next = walked[w++];
            }
            else if (c < resting.Length)
            {
                ref readonly var candidate = ref resting[c++];
                if (candidate.HasLook)
                {
                    // A resting sprite draws from the grid's copy of its look: its renderer is
                    // only marked drawn (a store, which does not wait for the renderer's memory).
                    candidate.Key.Renderer.DrawnStamp = stamp;
                    drawn++;
                    candidate.Look.AddCommand(view, list, DrawList.WorldLayer);
                    continue;
                }
                next = candidate.Key;
            }
            else
            {
                break;
            }
            var r = next.Renderer;
            r.DrawnStamp = stamp;
            drawn++;
            AddCommandsOf(r, view, list, next.IsLabel ? DrawList.WorldLabelLayer : DrawList.WorldLayer);
        }
        walked.Clear();
        DrawnCount = drawn;
    }

    // The guard against a renderer's error is kept out of the drawing loop: a handler in the
    // loop makes the compiler keep the loop's counters in memory, read and written at each of
    // the hundreds of candidates a frame steps over.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void AddCommandsOf(Renderer r, in RenderView view, DrawList list, int layer)
    {
        try
        {
            r.AddCommands(view, list, layer);
        }
        catch (Exception e)
        {
            Host.Log.Exception(e);
        }
    }

    private static DrawOrderKey NewKey(Renderer r) => new(r, r.IsLabel, r.SortingOrder, r.Transform.Position.Z, r.BatchKey);

    /// <summary>
    /// Culls the renderers walked one by one: those in view are listed with their place in the
    /// drawing order, and the sprites that have stood still long enough are filed in the grid
    /// (which then lists them, in view or not).
    /// </summary>
    private void Cull(in RenderView view, in Bounds viewBounds)
    {
        if (_walkedVisible.Length < _walked.Count)
        {
            _walkedVisible = new DrawOrderKey[Math.Max(_walked.Count, _walkedVisible.Length * 2)];
        }
        var visibleCount = 0;
        var kept = 0;
        for (var i = 0; i < _walked.Count; i++)
        {
            var r = _walked[i];
            Bounds box;
            bool visible;
            try
            {
                box = r.CullingBounds(view);
                visible = box.Intersects(viewBounds);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e);
                _walked[kept++] = r;
                continue;
            }
            if (r.CanRest && Rests(r, box))
            {
                continue;
            }
            if (visible)
            {
                _walkedVisible[visibleCount++] = NewKey(r);
            }
            _walked[kept++] = r;
        }
        _walked.RemoveRange(kept, _walked.Count - kept);
        _walkedVisibleCount = visibleCount;
    }

    /// <summary>Counts the frames a sprite's box stays put; true when it has just been filed in the grid.</summary>
    private bool Rests(Renderer r, in Bounds box)
    {
        if (box != r.RestBounds)
        {
            r.RestBounds = box;
            r.StillFrames = 0;
            return false;
        }
        if (++r.StillFrames < RestAfterFrames)
        {
            return false;
        }
        // Its place in the order and its look are kept with it in the grid: they must be known
        // before filing.
        r.RestKey = NewKey(r);
        r.OnRest();
        if (!_resting.TryAdd(r))
        {
            return false;
        }
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            t.WatchedByDrawing = true;
        }
        return true;
    }

    protected internal override void Shutdown()
    {
        _walked.Clear();
        _advancing.Clear();
        _resting.Clear();
        _cameras.Clear();
        Array.Clear(_walkedVisible);
    }
}
