using System.Numerics;
using Game.Battle;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Input;

/// <summary>
/// The controls (keys, pad and mouse) and the clash rule in one line, shown once at the player's first battle: a small plate low in the middle of the
/// screen that catches no presses, in the current language (it follows a change of language),
/// and fades away by itself.
/// </summary>
/// <remarks>Lifecycle: built by <see cref="Build"/>; it waits <see cref="ShowSeconds"/>, fades out over <see cref="FadeSeconds"/> and destroys its object.</remarks>
public sealed class ControlsHint : Component
{
    /// <summary>Text ids of the lines, in order (the first is the heading); the options dialog lists them too.</summary>
    public static readonly IReadOnlyList<string> Lines = new[] { "200", "201", "202", "203", "204" };

    /// <summary>The clash rule in one line, in gold under the heading of the hint.</summary>
    public const string RuleLine = "311";

    /// <summary>The mouse's controls, the hint's last line.</summary>
    public const string MouseLine = "310";

    /// <summary>Under the battle's screens: the HUD stays readable and every dialog covers the hint.</summary>
    public const int SortingOrder = -10;

    public const float ShowSeconds = 9f;
    public const float FadeSeconds = 1.5f;

    /// <summary>The plate's width where the screen leaves room for it, in canvas units.</summary>
    public const float PlateWidth = 1080f;

    /// <summary>Room kept between the plate and the stick's pad or the weapon button, in canvas units.</summary>
    private const float Margin = 16f;

    private CanvasGroup? _group;
    private RectTransform? _plate;
    private RectTransform? _canvasRect;
    private float _clock;

    /// <summary>Seconds shown so far (game time stops with the host's pause).</summary>
    public float Elapsed => _clock;

    /// <summary>Builds the hint at the root of the active scene.</summary>
    public static ControlsHint Build(GameHost host)
    {
        var root = UiObject.Create("ControlsHint");
        host.Scenes.Active.Add(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        const float width = PlateWidth;
        var lineHeight = 36f;
        var lines = Lines.Skip(1).Append(MouseLine).ToList();
        var height = 28 + 46 + lineHeight * (lines.Count + 1);
        var plate = UiObject.Create("Plate", root);
        UiKit.Place(UiKit.Rect(plate), new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(width, height), new Vector2(0.5f, 0f));
        var image = plate.AddComponent<Image>();
        image.Sprite = UiKit.Sprite(host, "PanelDark");
        image.Type = image.Sprite?.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = image.Sprite != null ? new Color(1f, 1f, 1f, 0.62f) : new Color(0.05f, 0.06f, 0.1f, 0.6f);
        image.RaycastTarget = false;

        var y = height / 2 - 14 - 23;
        UiKit.LocalLabel(plate, "Heading", Lines[0], new Vector2(0, y), new Vector2(width - 40, 44), 30, UiKit.TitleColor);
        y -= 23 + lineHeight / 2;
        UiKit.LocalLabel(plate, "Rule", RuleLine, new Vector2(0, y), new Vector2(width - 40, lineHeight), 26, UiKit.TitleColor);
        y -= lineHeight;
        for (var i = 0; i < lines.Count; i++)
        {
            UiKit.LocalLabel(plate, "Line" + (i + 1), lines[i], new Vector2(0, y), new Vector2(width - 40, lineHeight), 24, UiKit.BodyColor.WithAlpha(0.9f));
            y -= lineHeight;
        }
        var hint = root.AddComponent<ControlsHint>();
        hint._group = group;
        hint._plate = UiKit.Rect(plate);
        hint._canvasRect = canvas.RectTransform;
        hint.FitBetweenTheControls();
        return hint;
    }

    /// <summary>
    /// Sits the plate in the gap between the resting stick's pad and the weapon button, shrunk to
    /// that gap where the screen is too narrow for its whole width (a 4:3 window), so the three
    /// never lie over one another; it follows a resize while it shows.
    /// </summary>
    private void FitBetweenTheControls()
    {
        if (_plate == null || _canvasRect == null)
        {
            return;
        }
        var left = BattleInterface.PadReach + Margin;
        var right = _canvasRect.SizeDelta.X - BattleViewTemplates.WeaponButtonReach - Margin;
        var scale = Math.Clamp((right - left) / PlateWidth, 0.1f, 1f);
        _plate.LocalScale = new Vector3(scale, scale, 1f);
        // Centred on the screen when it fits there, else on the gap.
        var centre = _canvasRect.SizeDelta.X / 2;
        var half = PlateWidth * scale / 2;
        centre = Math.Clamp(centre, left + half, Math.Max(left + half, right - half));
        _plate.AnchoredPosition = new Vector2(centre - _canvasRect.SizeDelta.X / 2, _plate.AnchoredPosition.Y);
    }

    protected override void OnUpdate()
    {
        FitBetweenTheControls();
        _clock += Host.Time.DeltaTime;
        if (_group == null)
        {
            return;
        }
        if (_clock > ShowSeconds)
        {
            var left = 1f - (_clock - ShowSeconds) / FadeSeconds;
            _group.Alpha = Math.Clamp(left, 0f, 1f);
            if (left <= 0f)
            {
                Host.Destroy(SceneObject);
            }
        }
    }
}
