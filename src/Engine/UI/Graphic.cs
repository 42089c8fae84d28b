using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// Base of everything an interface element draws: a colour with alpha, and whether it catches
/// presses (<see cref="RaycastTarget"/>). Graphics draw in hierarchy order, depth first,
/// children over their parents; within a canvas the last drawn is the topmost for presses.
/// </summary>
/// <remarks>
/// Lifecycle: a graphic draws and catches presses while it is enabled on an active object under
/// an enabled <see cref="Canvas"/>; it needs a <see cref="UI.RectTransform"/> on its object.
/// A transparent graphic (alpha 0) still catches presses: invisible touch areas rely on it.
/// </remarks>
public abstract class Graphic : Component
{
    private Color _tint = Color.White;
    private readonly GraphicCommandCache _commands = new();

    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => SetDrawn(ref _color, value);
    }

    /// <summary>The colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether presses stop at this graphic (and go to its object and ancestors).</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (value && !_raycastTarget)
            {
                PressTargets.Changed();
            }
            _raycastTarget = value;
            PressChanges.Met(SceneObject);
        }
    }

    private bool _raycastTarget = true;

    /// <summary>The colour a control's state lays over <see cref="Color"/> (hover, press, disabled tints).</summary>
    public Color Tint
    {
        get => _tint;
        set => SetDrawn(ref _tint, value);
    }

    public RectTransform RectTransform => SceneObject.Transform as RectTransform
        ?? throw new InvalidOperationException($"Graphic '{SceneObject.Name}' needs a RectTransform (make it with UiObject.Create).");

    /// <summary>The colour it is drawn with: colour × tint, alpha × the alpha of its canvas groups.</summary>
    public Color DrawnColor(float groupAlpha)
    {
        var c = Color * _tint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Whether a screen point (pixels, lower-left origin) lies inside the graphic's rectangle.</summary>
    public bool HitTest(System.Numerics.Vector2 screenPoint) =>
        SceneObject.Transform is RectTransform rt && rt.ContainsScreenPoint(screenPoint);

    /// <summary><see cref="HitTest(System.Numerics.Vector2)"/> in a walk that hands the placement down.</summary>
    internal bool HitTest(System.Numerics.Vector2 screenPoint, in InterfacePlacement placed) =>
        SceneObject.Transform is RectTransform rt && rt.ContainsScreenPoint(screenPoint, placed);

    /// <summary>Adds the graphic's draw commands.</summary>
    internal abstract void Populate(UiDrawContext context);

    /// <summary>Whether the commands can be kept between frames (not while they follow something outside the graphic).</summary>
    internal virtual bool KeepsCommands => true;

    /// <summary>What the graphic's commands are made from besides placement and colour.</summary>
    internal abstract GraphicLook Look();

    /// <summary>Adds last frame's commands again, unchecked: for an element the walk knows unchanged since they were kept.</summary>
    internal void DrawUnchanged(DrawList list) => _commands.ReplayUnchanged(list);

    /// <summary>
    /// Adds the graphic's draw commands: last frame's again when its placement (its own and its
    /// ancestors' transforms), rectangle, drawn colour, layer, the screen height, the measurer and
    /// its <see cref="Look"/> are all unchanged, else newly worked out and kept. The placement and
    /// the rectangle are the tree walk's, handed down to the graphic's element.
    /// </summary>
    internal void Draw(UiDrawContext context, in InterfacePlacement placed)
    {
        if (!KeepsCommands)
        {
            _commands.Forget();
            Populate(context);
            return;
        }
        var key = new GraphicCommandCache.Key(placed.Placement, placed.Rect, DrawnColor(context.Alpha), context.Layer, context.ScreenHeight, context.Measurer, Look());
        if (_commands.Replay(key, context.List))
        {
            return;
        }
        // Forgotten first: if working them out fails, no half-kept commands are replayed.
        _commands.Forget();
        var start = context.List.Count;
        Populate(context);
        _commands.Keep(key, context.List, start);
    }
}
