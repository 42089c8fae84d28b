using System.Numerics;

namespace TetherArena.Engine.UI;

/// <summary>
/// The root of an interface tree drawn in screen space, over the world.
/// </summary>
/// <remarks>
/// A root canvas (one with no canvas above it) scales its tree from the
/// <see cref="ReferenceResolution"/> to the screen: the scale is the geometric mean of the width
/// and height ratios when <see cref="MatchWidthOrHeight"/> is 0.5, so a layout made for
/// 1920×1080 holds at any size. Its rectangle is the screen in reference units and its world
/// space is screen pixels. Canvases draw in <see cref="SortingOrder"/> order (higher on top);
/// a nested canvas with <see cref="OverrideSorting"/> draws its subtree with its own order,
/// for lists that open over everything. Lifecycle: registers with the interface module when
/// enabled, leaves it when disabled.
/// </remarks>
public sealed class Canvas : Component
{
    private int _lastScreenWidth = -1;
    private int _lastScreenHeight = -1;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { SetDrawn(ref _sortingOrder, value); PressChanges.Always(); }
    }

    private int _sortingOrder;

    /// <summary>For a nested canvas: draw and hit-test its subtree with its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { SetDrawn(ref _overrideSorting, value); PressChanges.Always(); }
    }

    private bool _overrideSorting;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 scales by width, 1 by height, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per reference unit (set on root canvases).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>The root canvas of the tree this canvas belongs to.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = SceneObject.Parent; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    /// <summary>Whether the canvas draws as its own layer (a root canvas, or a nested one overriding the order).</summary>
    internal bool DrawsAlone => IsRootCanvas || OverrideSorting;

    public RectTransform RectTransform => SceneObject.Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{SceneObject.Name}' needs a RectTransform (make it with UiObject.Create).");

    /// <summary>The scale a root canvas uses for a screen size.</summary>
    public static float ScaleFor(Vector2 referenceResolution, float matchWidthOrHeight, int screenWidth, int screenHeight)
    {
        var w = MathF.Log2(screenWidth / referenceResolution.X);
        var h = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, w + (h - w) * matchWidthOrHeight);
    }

    protected internal override void OnCreate()
    {
        Host.Module<EventSystem>();
        UpdateScale(force: true);
    }

    protected internal override void OnEnabled() => Host.Module<CanvasModule>().Register(this);

    protected internal override void OnDisabled() => SceneObject.Host?.FindModule<CanvasModule>()?.Unregister(this);

    /// <summary>Fits a root canvas to the screen; nested canvases keep their placement.</summary>
    internal void UpdateScale(bool force = false)
    {
        if (SceneObject.Transform is not RectTransform rt || !IsRootCanvas)
        {
            return;
        }
        var input = Host.Input;
        if (!force && input.ScreenWidth == _lastScreenWidth && input.ScreenHeight == _lastScreenHeight)
        {
            rt.EnsurePlaced();
            return;
        }
        _lastScreenWidth = input.ScreenWidth;
        _lastScreenHeight = input.ScreenHeight;
        ScaleFactor = ScaleFor(ReferenceResolution, MatchWidthOrHeight, input.ScreenWidth, input.ScreenHeight);
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        rt.LocalAngle = 0;
        rt.SizeDelta = new Vector2(input.ScreenWidth / ScaleFactor, input.ScreenHeight / ScaleFactor);
        rt.AnchoredPosition = new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.5f);
    }
}
