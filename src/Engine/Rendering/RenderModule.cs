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
/// Drawing phase, each frame: the background is set from the main camera; every renderer is
/// advanced by the frame's game time (trails drop points, particles move); the visible ones are
/// sorted (sorting order, then far to near along z, then the order they were enabled) and add
/// their commands.
/// </remarks>
public sealed class RenderModule : EngineModule
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _visible = new();
    private readonly Comparison<Renderer> _order = CompareForDrawing;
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
    public int RendererCount => _renderers.Count;

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    internal void Register(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            renderer.Ordinal = _nextOrdinal++;
            _renderers.Add(renderer);
        }
    }

    internal void Unregister(Renderer renderer) => _renderers.Remove(renderer);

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
        for (var i = 0; i < _renderers.Count; i++)
        {
            try
            {
                _renderers[i].Advance(dt);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e);
            }
        }

        var view = camera?.View(Host.TextMeasurer)
            ?? new RenderView(Vector2.Zero, 0f, 5f, Host.Input.ScreenWidth, Host.Input.ScreenHeight, Host.TextMeasurer);
        var viewBounds = view.ViewBounds;
        _visible.Clear();
        foreach (var r in _renderers)
        {
            bool visible;
            try
            {
                visible = r.CullingBounds(view).Intersects(viewBounds);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e);
                visible = false;
            }
            r.IsVisible = visible;
            if (visible)
            {
                r.SortDepth = r.Transform.Position.Z;
                r.SortBatch = r.BatchKey;
                _visible.Add(r);
            }
        }
        _visible.Sort(_order);
        foreach (var r in _visible)
        {
            try
            {
                r.AddCommands(view, list, r.IsLabel ? DrawList.WorldLabelLayer : DrawList.WorldLayer);
            }
            catch (Exception e)
            {
                Host.Log.Exception(e);
            }
        }
        DrawnCount = _visible.Count;
    }

    protected internal override void Shutdown()
    {
        _renderers.Clear();
        _cameras.Clear();
        _visible.Clear();
    }

    private static int CompareForDrawing(Renderer a, Renderer b)
    {
        var c = a.IsLabel.CompareTo(b.IsLabel);
        if (c != 0)
        {
            return c;
        }
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
        {
            return c;
        }
        // Farther (larger z, the camera looks along +z) first.
        c = b.SortDepth.CompareTo(a.SortDepth);
        if (c != 0)
        {
            return c;
        }
        c = a.SortBatch.CompareTo(b.SortBatch);
        return c != 0 ? c : a.Ordinal.CompareTo(b.Ordinal);
    }
}
