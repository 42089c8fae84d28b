using System.Numerics;

namespace TetherArena.Engine.Rendering;

/// <summary>
/// Base of the components that draw something in the world (sprites, trails, particles,
/// labels). A renderer joins its host's <see cref="RenderModule"/> when it is enabled on an
/// active object and leaves it when disabled, so the drawing pass never walks the scene.
/// </summary>
/// <remarks>
/// Lifecycle: enabled (joins the module) → each frame in the drawing phase, first advanced
/// (trails, particles move on even off screen), then, if its bounds meet the main camera's
/// view, drawn → disabled or destroyed (leaves the module). Renderers draw by
/// <see cref="SortingOrder"/>, then from far to near along z, then in the order they were
/// enabled. Labels come after everything else in the world.
/// </remarks>
public abstract class Renderer : Component
{
    /// <summary>Higher orders draw later, on top.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value != _sortingOrder)
            {
                _sortingOrder = value;
                // A resting renderer keeps its place in the order: it must be placed again.
                Wake();
            }
        }
    }

    private int _sortingOrder;

    /// <summary>The world-space box this renderer covers now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether the renderer was drawn in the last frame (its bounds met the main camera's view).</summary>
    public bool IsVisible => Module is { } module && DrawnStamp == module.DrawStamp;

    /// <summary>When this renderer joined its module, for ordering equal sorting orders.</summary>
    internal long Ordinal { get; set; }

    /// <summary>
    /// The picture drawn (0 for none): among renderers of the same order and depth, those of one
    /// picture are drawn together, so the window can draw them in one batch.
    /// </summary>
    internal virtual int BatchKey => 0;

    internal RenderModule? Module { get; private set; }

    /// <summary>Drawn on the world-label layer, above every sprite.</summary>
    internal virtual bool IsLabel => false;

    /// <summary>Whether <see cref="Advance"/> does anything (trails and particles move on every frame).</summary>
    internal virtual bool Advances => false;

    /// <summary>
    /// Whether the renderer's box depends only on its transforms and on what tells the module
    /// of its changes (<see cref="Wake"/>), so that it may rest in the module's grid while still.
    /// </summary>
    internal virtual bool CanRest => false;

    /// <summary>Frames in a row the culling box has stayed the same.</summary>
    internal int StillFrames { get; set; }

    /// <summary>The culling box as last seen (and, while resting, as filed in the grid).</summary>
    internal Bounds RestBounds { get; set; }

    /// <summary>Filed in the module's grid of still renderers.</summary>
    internal bool IsResting { get; set; }

    /// <summary>The place in the drawing order, kept while resting (nothing it depends on changes then).</summary>
    internal DrawOrderKey RestKey { get; set; }

    // While resting, its transforms do not change: their world values are read once, when it
    // comes to rest, and drawn from until it moves again.
    private protected Vector3 RestPosition;
    private protected Vector3 RestScale;
    private protected float RestAngle;

    /// <summary>Called when the renderer comes to rest: what only moving renderers must work out anew each frame may be kept.</summary>
    internal void OnRest()
    {
        var t = Transform;
        RestPosition = t.Position;
        RestScale = t.LossyScale;
        RestAngle = t.Angle;
        HasRestLook = MakeRestingLook(out RestLook);
    }

    /// <summary>
    /// While resting, what a plain sprite draws (see <see cref="HasRestLook"/>), kept with it in
    /// the grid so that drawing it need not read the renderer.
    /// </summary>
    internal SpriteLook RestLook;

    /// <summary>Whether the renderer draws its <see cref="RestLook"/> while resting; otherwise it is asked to add its commands.</summary>
    internal bool HasRestLook;

    /// <summary>A resting renderer's look, for those that draw one plain sprite; false for the others.</summary>
    private protected virtual bool MakeRestingLook(out SpriteLook look)
    {
        look = default;
        return false;
    }

    /// <summary>A resting renderer's look changed without its box: made again, and the grid's copy with it.</summary>
    private protected void LookRenewed()
    {
        HasRestLook = MakeRestingLook(out RestLook);
        Module?.RestingLookChanged(this);
    }

    internal CellRange RestCells { get; set; }

    /// <summary>The last drawing pass that drew this renderer (<see cref="RenderModule.DrawStamp"/>).</summary>
    internal int DrawnStamp { get; set; }

    /// <summary>Which filing in the grid of still renderers its kept box and place are from (each filing gets a new number).</summary>
    internal int RestFiling { get; set; }

    /// <summary>The last time the grid listed this renderer among those under the view's cells.</summary>
    internal int ListedStamp { get; set; }

    /// <summary>Something its box depends on changed: out of the grid of still renderers until it rests again.</summary>
    protected void Wake()
    {
        if (IsResting)
        {
            Module?.Wake(this);
        }
    }

    protected internal override void OnEnabled()
    {
        Module = Host.Module<RenderModule>();
        Module.Register(this);
    }

    protected internal override void OnDisabled()
    {
        Module?.Unregister(this);
        Module = null;
    }

    /// <summary>Advances what changes with time (called once per frame, also while off screen).</summary>
    internal virtual void Advance(float deltaTime)
    {
    }

    /// <summary>The box used to skip renderers out of view; the exact <see cref="Bounds"/> by default.</summary>
    internal virtual Bounds CullingBounds(in RenderView view) => Bounds;

    /// <summary>Adds this renderer's commands to the frame's draw list.</summary>
    internal abstract void AddCommands(in RenderView view, DrawList list, int layer);
}
