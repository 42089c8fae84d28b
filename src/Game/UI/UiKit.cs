using System.Numerics;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>
/// The building blocks of the view templates (and of the few things drawn over every screen:
/// the save notice, the controls hint, the defeat feed), so that every dialog shares one look: a dimmed
/// backdrop under modal dialogs, framed panels, readable type (body 36 px, titles 52 px at the
/// 1920×1080 reference) and buttons that light up under the pointer and darken and sink when pressed.
/// </summary>
public static class UiKit
{
    public const string SpriteFolder = "Textures/Sprites/UI";

    public const float TitleSize = 52;
    public const float BodySize = 36;
    public const float ButtonTextSize = 38;

    public static readonly Color TitleColor = new(1f, 0.86f, 0.42f);
    public static readonly Color BodyColor = new(0.95f, 0.96f, 1f);
    public static readonly Color DimColor = new(0.02f, 0.03f, 0.07f, 0.72f);
    public static readonly Color ButtonTextColor = new(1f, 1f, 1f);
    public static readonly Color PrimaryTextColor = new(0.16f, 0.1f, 0.02f);

    /// <summary>The sprite "name.png" of the interface folder, or null when the art is missing.</summary>
    public static Sprite? Sprite(GameHost host, string name) => host.Sprites.Find(SpriteFolder, name + ".png");

    /// <summary>A detached root that fills the screen, carrying the view component <typeparamref name="T"/>.</summary>
    public static (SceneObject Root, T View) ViewRoot<T>() where T : AbstractView, new()
    {
        var root = UiObject.Create(typeof(T).Name, null);
        Stretch(Rect(root));
        var view = root.AddComponent<T>();
        return (root, view);
    }

    public static RectTransform Rect(SceneObject obj) => (RectTransform)obj.Transform;

    /// <summary>Makes a rectangle fill its parent.</summary>
    public static RectTransform Stretch(RectTransform rect)
    {
        rect.Stretch();
        return rect;
    }

    /// <summary>Places a rectangle of <paramref name="size"/> at <paramref name="position"/> from the anchor point.</summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static RectTransform Centre(RectTransform rect, Vector2 position, Vector2 size) =>
        Place(rect, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A full-screen dimmed layer that also catches presses, so nothing under a modal dialog reacts.</summary>
    public static Image Backdrop(GameHost host, SceneObject parent, Color? color = null)
    {
        var obj = UiObject.Create("Backdrop", parent);
        Stretch(Rect(obj));
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite(host, "White");
        image.Color = color ?? DimColor;
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A framed panel centred at <paramref name="position"/>.</summary>
    public static Image Panel(GameHost host, SceneObject parent, Vector2 position, Vector2 size, string sprite = "Panel")
    {
        var obj = UiObject.Create("Panel", parent);
        Centre(Rect(obj), position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite(host, sprite);
        image.Type = ImageType.Sliced;
        image.RaycastTarget = true;
        return image;
    }

    public static Image Picture(GameHost host, SceneObject parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        var obj = UiObject.Create(name, parent);
        Centre(Rect(obj), position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite(host, sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label with fixed text.</summary>
    public static Text Label(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = UiObject.Create(name, parent);
        Centre(Rect(obj), position, size);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label that shows text id <paramref name="textId"/> in the saved language and follows language changes.</summary>
    public static Text LocalLabel(SceneObject parent, string name, string textId, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Label(parent, name, string.Empty, position, size, fontSize, color, alignment);
        Localise(text, textId);
        return text;
    }

    public static MultiLanguage Localise(Text text, string textId) => MultiLanguage.Show(text, textId);

    /// <summary>
    /// A button with a framed face that brightens under the pointer, darkens and sinks when
    /// pressed and greys out when not interactable; its caption shows text id <paramref name="textId"/>.
    /// </summary>
    public static Button TextButton(GameHost host, SceneObject parent, string name, string textId, Vector2 position, Vector2 size, bool primary = false)
    {
        var button = ButtonFace(host, parent, name, primary ? "ButtonPrimary" : "Button", position, size);
        LocalLabel(button.SceneObject, "Text", textId, Vector2.Zero, size - new Vector2(24, 12), ButtonTextSize, primary ? PrimaryTextColor : ButtonTextColor);
        return button;
    }

    /// <summary>A round button carrying an icon sprite.</summary>
    public static Button IconButton(GameHost host, SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float diameter)
    {
        var button = ButtonFace(host, parent, name, "ButtonRound", position, new Vector2(diameter, diameter));
        Place(Rect(button.SceneObject), anchor, position, new Vector2(diameter, diameter));
        Picture(host, button.SceneObject, "Icon", icon, Vector2.Zero, new Vector2(diameter * 0.6f, diameter * 0.6f));
        return button;
    }

    public static Button ButtonFace(GameHost host, SceneObject parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        var obj = UiObject.Create(name, parent);
        Centre(Rect(obj), position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite(host, sprite);
        image.Type = ImageType.Sliced;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        StyleStates(button);
        obj.AddComponent<PressSink>();
        return button;
    }

    /// <summary>The hover, press and disabled tints every pressable control shares.</summary>
    public static void StyleStates(Selectable selectable) =>
        selectable.Colors = new ColorBlock(
            new Color(0.9f, 0.9f, 0.92f),
            new Color(1f, 1f, 1f),
            new Color(0.62f, 0.62f, 0.68f),
            new Color(0.45f, 0.45f, 0.5f, 0.7f));

    /// <summary>A horizontal slider 0 to 1: track, fill and a round handle.</summary>
    public static Slider Slider(GameHost host, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = UiObject.Create(name, parent);
        Centre(Rect(obj), position, size);
        var track = UiObject.Create("Background", obj);
        var trackRect = Stretch(Rect(track));
        trackRect.AnchorMin = new Vector2(0, 0.3f);
        trackRect.AnchorMax = new Vector2(1, 0.7f);
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = Sprite(host, "SliderTrack");
        trackImage.Type = ImageType.Sliced;

        var fillArea = UiObject.Create("Fill Area", obj);
        var fillAreaRect = Stretch(Rect(fillArea));
        fillAreaRect.AnchorMin = new Vector2(0, 0.3f);
        fillAreaRect.AnchorMax = new Vector2(1, 0.7f);
        var fill = UiObject.Create("Fill", fillArea);
        Stretch(Rect(fill));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = Sprite(host, "SliderFill");
        fillImage.Type = ImageType.Sliced;

        // Inset by half a handle so that the handle stays on the track at both ends.
        var handleArea = UiObject.Create("Handle Slide Area", obj);
        Rect(handleArea).Stretch(size.Y / 2, 0, size.Y / 2, 0);
        var handle = UiObject.Create("Handle", handleArea);
        Place(Rect(handle), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 0.8f, 0));
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = Sprite(host, "SliderHandle");

        var slider = obj.AddComponent<Slider>();
        slider.FillRect = Rect(fill);
        slider.HandleRect = Rect(handle);
        slider.TargetGraphic = handleImage;
        StyleStates(slider);
        return slider;
    }

    /// <summary>A drop-down with a caption and an arrow; its list opens over everything.</summary>
    public static Dropdown Dropdown(GameHost host, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = UiObject.Create(name, parent);
        Centre(Rect(obj), position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite(host, "Dropdown");
        image.Type = ImageType.Sliced;
        var caption = Label(obj, "Label", string.Empty, new Vector2(-30, 0), size - new Vector2(100, 8), BodySize, BodyColor);
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.TargetGraphic = image;
        dropdown.CaptionText = caption;
        dropdown.ItemSprite = Sprite(host, "DropdownItem");
        dropdown.ItemFontSize = BodySize;
        dropdown.ItemHeight = 76;
        dropdown.ListSprite = Sprite(host, "PanelDark");
        dropdown.ListColor = new Color(1f, 1f, 1f, 0.98f);
        StyleStates(dropdown);
        return dropdown;
    }

    /// <summary>A one-line text field with a placeholder (text id) and a character limit.</summary>
    public static InputField InputField(GameHost host, SceneObject parent, string name, string placeholderId, Vector2 position, Vector2 size, int characterLimit)
    {
        var obj = UiObject.Create(name, parent);
        Centre(Rect(obj), position, size);
        var image = obj.AddComponent<Image>();
        image.Sprite = Sprite(host, "InputField");
        image.Type = ImageType.Sliced;
        var placeholder = LocalLabel(obj, "Placeholder", placeholderId, Vector2.Zero, size - new Vector2(48, 12), BodySize, BodyColor.WithAlpha(0.45f), TextAlignment.MiddleLeft);
        var text = Label(obj, "Text", string.Empty, Vector2.Zero, size - new Vector2(48, 12), BodySize + 4, BodyColor, TextAlignment.MiddleLeft);
        var field = obj.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = characterLimit;
        field.TargetGraphic = image;
        StyleStates(field);
        return field;
    }
}
