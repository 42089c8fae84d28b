using System.Numerics;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// Builds interface trees in code. Every element is placed by its centre
/// (<c>position</c> from the centre of its parent, in reference units of the
/// 1920×1080 canvas) with a fixed <c>size</c>; re-anchor afterwards with
/// <see cref="RectTransform.SetAnchor"/> or <see cref="RectTransform.Stretch"/>.
/// </summary>
/// <example><code>
/// var canvas = UiFactory.Canvas(host.Scenes.Active, "HUD");
/// var panel = UiFactory.Panel(canvas.SceneObject, "RoleState", new(0, 0), new(600, 160), UiFactory.UiSprite(host, "Panel"));
/// panel.RectTransform.SetAnchor(new(0, 1));           // upper-left corner of the screen
/// panel.RectTransform.AnchoredPosition = new(20, -20);
/// UiFactory.Text(panel.SceneObject, "Text", "1", new(0, 0), new(200, 80), 48);
/// var button = UiFactory.Button(canvas.SceneObject, "Start", "Start", new(0, -300), new(360, 120), UiFactory.UiSprite(host, "ButtonPrimary"));
/// button.OnClick.AddListener(() => host.Log.Info("start"));
/// </code></example>
public static class UiFactory
{
    /// <summary>The folder of the interface sprites.</summary>
    public const string UiSpriteFolder = "Textures/Sprites/UI";

    // The face of a button, toggle or dropdown drawn without a sprite.
    private static readonly Color PlainControl = new(0.3f, 0.32f, 0.4f);

    /// <summary>An interface sprite by name without ".png" ("Button"), or null when missing.</summary>
    public static Sprite? UiSprite(GameHost host, string name) => host.Sprites.Find(UiSpriteFolder, name.EndsWith(".png", StringComparison.Ordinal) ? name : name + ".png");

    /// <summary>A root canvas at the root of a scene (screen space, 1920×1080 reference).</summary>
    public static Canvas Canvas(Scene scene, string name, int sortingOrder = 0)
    {
        var obj = UiObject.Create(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        scene.Add(obj);
        return canvas;
    }

    /// <summary>A root canvas object not yet in a scene (for templates; add it with <see cref="Scene.Add"/> or instantiate it).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var obj = UiObject.Create(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element.</summary>
    public static RectTransform Empty(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = UiObject.Create(name, parent);
        var rt = obj.Rect();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An empty element filling its parent (with margins).</summary>
    public static RectTransform Stretched(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var obj = UiObject.Create(name, parent);
        var rt = obj.Rect();
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    /// <summary>An image; nine-sliced when the sprite has a border, a solid rectangle without a sprite.</summary>
    public static Image Image(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null)
    {
        var rt = Empty(parent, name, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A background panel (an image that catches presses, so nothing below it is pressed through it).</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null) =>
        Image(parent, name, position, size, sprite, color ?? Tint(sprite, new Color(0, 0, 0, 0.6f)));

    /// <summary>A horizontally filled image (a bar), starting at <paramref name="fill"/>.</summary>
    public static Image FilledImage(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite? sprite, float fill, FillMethod method = FillMethod.Horizontal)
    {
        var image = Image(parent, name, position, size, sprite);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = fill;
        return image;
    }

    /// <summary>A text label; it does not catch presses.</summary>
    public static Text Text(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize = 36f,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null)
    {
        var rt = Empty(parent, name, position, size);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with an image and a child text "Text" filling it.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Sprite? sprite = null,
        float fontSize = 36f, Color? textColor = null)
    {
        var image = Image(parent, name, position, size, sprite, Tint(sprite, PlainControl));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Text(image.SceneObject, "Text", label, Vector2.Zero, size, fontSize, TextAlignment.MiddleCenter, textColor);
        text.RectTransform.Stretch();
        return button;
    }

    /// <summary>A toggle: the image "Background" (its target graphic) with the checkmark image "Background/Checkmark".</summary>
    public static Toggle Toggle(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite? background = null, Sprite? checkmark = null, bool isOn = false)
    {
        var root = Empty(parent, name, position, size);
        var bg = Image(root.SceneObject, "Background", Vector2.Zero, size, background, Tint(background, PlainControl));
        bg.RectTransform.Stretch();
        var check = Image(bg.SceneObject, "Checkmark", Vector2.Zero, size * 0.7f, checkmark, Tint(checkmark, new Color(0.4f, 0.9f, 0.5f)));
        check.RaycastTarget = false;
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>
    /// A left-to-right slider: "Background" (the track), "Fill Area/Fill", "Handle Slide Area/Handle".
    /// </summary>
    public static Slider Slider(SceneObject parent, string name, Vector2 position, Vector2 size, Sprite? track = null, Sprite? fill = null,
        Sprite? handle = null, float value = 0f)
    {
        var root = Empty(parent, name, position, size);
        var bg = Image(root.SceneObject, "Background", Vector2.Zero, size, track, Tint(track, new Color(0.2f, 0.2f, 0.25f)));
        bg.RectTransform.Stretch(0, size.Y * 0.25f, 0, size.Y * 0.25f);
        var fillArea = Stretched(root.SceneObject, "Fill Area", 0, size.Y * 0.25f, 0, size.Y * 0.25f);
        var fillImage = Image(fillArea.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, fill, Tint(fill, new Color(0.35f, 0.7f, 1f)));
        fillImage.RaycastTarget = false;
        fillImage.RectTransform.SizeDelta = Vector2.Zero;
        var handleArea = Stretched(root.SceneObject, "Handle Slide Area");
        var handleImage = Image(handleArea.SceneObject, "Handle", Vector2.Zero, new Vector2(size.Y, 0), handle, Color.White);
        handleImage.RectTransform.SizeDelta = new Vector2(size.Y, 0);
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = fillImage.RectTransform;
        slider.HandleRect = handleImage.RectTransform;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A dropdown: an image with the caption text "Label".</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, Vector2 position, Vector2 size, IEnumerable<string> options, Sprite? sprite = null,
        float fontSize = 32f)
    {
        var image = Image(parent, name, position, size, sprite, Tint(sprite, PlainControl));
        var caption = FieldLine(image.SceneObject, "Label", string.Empty, size, fontSize, 20);
        var dropdown = image.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = size.Y;
        dropdown.ItemFontSize = fontSize;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>An input field: an image with the texts "Text" and "Placeholder".</summary>
    public static InputField InputField(SceneObject parent, string name, Vector2 position, Vector2 size, string placeholder = "", Sprite? sprite = null,
        float fontSize = 32f, int characterLimit = 0)
    {
        var image = Image(parent, name, position, size, sprite, Tint(sprite, new Color(0.12f, 0.12f, 0.15f)));
        var hint = FieldLine(image.SceneObject, "Placeholder", placeholder, size, fontSize, 16, new Color(1, 1, 1, 0.45f));
        var text = FieldLine(image.SceneObject, "Text", string.Empty, size, fontSize, 16);
        var field = image.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>
    /// A scroll view along one axis: the image (background) holding the scroll rect, the clipping
    /// "Viewport" filling it, and "Viewport/Content" anchored at the start of the axis (top for a
    /// vertical list, left for a horizontal one) with <paramref name="contentSize"/> along the axis.
    /// </summary>
    public static ScrollRect ScrollView(SceneObject parent, string name, Vector2 position, Vector2 size, float contentSize, bool vertical = true,
        Sprite? background = null, Color? color = null)
    {
        var image = Image(parent, name, position, size, background, color ?? Tint(background, new Color(0, 0, 0, 0.3f)));
        var viewport = Stretched(image.SceneObject, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiObject.Create("Content", viewport.SceneObject).Rect();
        if (vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, contentSize);
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(contentSize, 0);
        }
        content.AnchoredPosition = Vector2.Zero;
        var scroll = image.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        return scroll;
    }

    /// <summary>The sprite's own colours when there is one, else the plain colour.</summary>
    private static Color Tint(Sprite? sprite, Color plain) => sprite == null ? plain : Color.White;

    /// <summary>One unwrapped left-aligned line filling its parent but for a margin at both ends.</summary>
    private static Text FieldLine(SceneObject parent, string name, string value, Vector2 size, float fontSize, float margin, Color? color = null)
    {
        var line = Text(parent, name, value, Vector2.Zero, size, fontSize, TextAlignment.MiddleLeft, color);
        line.RectTransform.Stretch(margin, 0, margin, 0);
        line.Wrap = false;
        return line;
    }
}
