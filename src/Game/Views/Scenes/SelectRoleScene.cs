using System.Numerics;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace Game.Views.Scenes;

/// <summary>
/// The lobby scene "SelectRole", laid out for 1920×1080: money at the top left, the name in the
/// middle of the top with its rename button, the fighter list on the left and the weapon list on
/// the right (two columns each, every entry a toggle), the selected pair in the centre, the two
/// draws and, below them, the arena size and the start button; the top bar's options button at
/// the top right, the replays and record buttons left of it.
/// </summary>
public static class SelectRoleScene
{
    public const int Columns = 2;
    public const int PoolRows = 5;
    public static readonly Vector2 IconSize = new(236, 236);
    public static readonly Vector2 IconSpace = new(20, 20);
    public const float ListWidth = 600;
    public const float RoleIconScale = 0.48f;
    public const float WeaponIconScale = 0.3f;
    public const float CentreRoleScale = 0.95f;
    public const float CentreWeaponScale = 0.52f;

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var canvasObj = SceneArt.Open(scene);

        var manager = UiObject.Create(nameof(ViewManager), canvasObj);
        UiKit.Stretch(UiKit.Rect(manager));
        // The top bar sits under the lobby in the manager, so dialogs opened later cover it.
        var bar = host.Templates.Load(ViewManager.PrefabFolder + nameof(OptionBarView));
        if (bar != null)
        {
            host.Instantiate(bar, manager).SetActive(false);
        }

        var (root, view) = UiKit.ViewRoot<SelectView>();
        root.SetParent(manager, worldPositionStays: false);
        UiKit.Stretch(UiKit.Rect(root));
        var stage = FitToScreen.Create(root).SceneObject;
        BuildTop(host, stage, view);
        BuildCentre(host, stage, view);
        view._roleList = BuildList(host, stage, "RoleList", "125", left: true, WeaponOrRole.Role);
        view._weaponList = BuildList(host, stage, "WeaponList", "126", left: false, WeaponOrRole.Weapon);
        manager.AddComponent<ViewManager>();
    }

    private enum WeaponOrRole
    {
        Role,
        Weapon,
    }

    private static void BuildTop(GameHost host, SceneObject root, SelectView view)
    {
        var topLeft = new Vector2(0, 1);
        var money = UiKit.Panel(host, root, Vector2.Zero, new Vector2(400, 112), "PanelDark");
        money.SceneObject.Name = "Money";
        UiKit.Place(money.RectTransform, topLeft, new Vector2(40, -32), new Vector2(400, 112), new Vector2(0, 1));
        UiKit.Picture(host, money.SceneObject, "Coin", "Coin", new Vector2(-130, 0), new Vector2(84, 84));
        view._blackCardCount = UiKit.Label(money.SceneObject, "Count", "0", new Vector2(40, 2), new Vector2(250, 80), 56, UiKit.TitleColor, TextAlignment.MiddleLeft);

        // The name grows with its text; the rename button rides on its right edge.
        var nameObj = UiObject.Create("Name", root);
        var nameRect = UiKit.Place(UiKit.Rect(nameObj), new Vector2(0.5f, 1), new Vector2(-50, -88), new Vector2(300, 84));
        var nameText = nameObj.AddComponent<Text>();
        nameText.FontSize = 60;
        nameText.Color = UiKit.BodyColor;
        nameText.Alignment = TextAlignment.MiddleCenter;
        nameText.Wrap = false;
        nameText.RaycastTarget = false;
        view._nameText = nameText;
        view._nameTextFitter = nameObj.AddComponent<ContentSizeFitter>();
        view._nameTextFitter.HorizontalFit = FitMode.PreferredSize;
        UiKit.LocalLabel(root, "NameCaption", "128", new Vector2(0, -24), new Vector2(400, 40), 30, UiKit.TitleColor.WithAlpha(0.8f))
            .RectTransform.SetAnchor(new Vector2(0.5f, 1));
        var rename = UiKit.TextButton(host, nameObj, "ChangeName", "121", Vector2.Zero, new Vector2(190, 80));
        UiKit.Place(UiKit.Rect(rename.SceneObject), new Vector2(1, 0.5f), new Vector2(30, 0), new Vector2(190, 80), new Vector2(0, 0.5f));
        SetCaptionSize(rename, 32);
        view._changeName = rename;
        _ = nameRect;
        BuildRecords(host, root, view);
    }

    // The replays and the record, one over the other left of the options button: clear of the
    // rename button even beside a name of twelve wide characters.
    private static void BuildRecords(GameHost host, SceneObject root, SelectView view)
    {
        var records = UiObject.Create("Records", root);
        UiKit.Place(UiKit.Rect(records), new Vector2(1, 1), new Vector2(-310, -86), new Vector2(230, 148));
        records.AddComponent<FocusGroup>();
        view._replays = UiKit.TextButton(host, records, "Replays", "400", new Vector2(0, 38), new Vector2(230, 68));
        view._record = UiKit.TextButton(host, records, "Record", "401", new Vector2(0, -38), new Vector2(230, 68));
        SetCaptionSize(view._replays, 30);
        SetCaptionSize(view._record, 30);
    }

    // The centre column (the selected pair, the draws, the start), read by the keys as one
    // block between the two lists: its box runs from the stage's top to the start's bottom.
    private static readonly Vector2 CentreBox = new(640, 904);
    private static readonly Vector2 CentreAt = new(0, -62);

    private static void BuildCentre(GameHost host, SceneObject stageRoot, SelectView view)
    {
        var centre = UiObject.Create("Centre", stageRoot);
        UiKit.Centre(UiKit.Rect(centre), CentreAt, CentreBox);
        centre.AddComponent<FocusGroup>();
        var root = centre;
        // Places below are given from the stage's centre, as the rest of the lobby's are.
        Vector2 At(float x, float y) => new Vector2(x, y) - CentreAt;

        var stage = UiKit.Panel(host, root, At(0, 90), new Vector2(640, 600), "PanelDark");
        stage.SceneObject.Name = "Stage";
        stage.RaycastTarget = false;

        view.role = CentreImage(host, stage.SceneObject, "Role", new Vector2(-150, 140), CentreRoleScale);
        view.weapon = CentreImage(host, stage.SceneObject, "Weapon", new Vector2(160, 132), CentreWeaponScale);
        view.weapon.RectTransform.LocalAngle = -12f;
        view._details = BuildDetails(host, stage.SceneObject);

        var draws = new (string Name, string TextId, float X)[] { ("DrawARole", "122", -160), ("DrawAWeapon", "123", 160) };
        foreach (var (name, textId, x) in draws)
        {
            var button = UiKit.TextButton(host, root, name, textId, At(x, -296), new Vector2(300, 120));
            SetCaptionSize(button, 34);
            var caption = button.SceneObject.Find("Text")!.GetComponent<Text>()!;
            caption.RectTransform.AnchoredPosition = new Vector2(0, 18);
            caption.RectTransform.SizeDelta = new Vector2(280, 56);
            var price = UiObject.Create("Price", button.SceneObject);
            UiKit.Centre(UiKit.Rect(price), new Vector2(0, -26), new Vector2(280, 40));
            UiKit.Picture(host, price, "Coin", "Coin", new Vector2(-40, 0), new Vector2(34, 34));
            UiKit.Label(price, "Amount", SelectView.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(20, 0), new Vector2(100, 40), 30, UiKit.TitleColor);
            if (name == "DrawARole")
            {
                view._drawARole = button;
            }
            else
            {
                view._drawAWeapon = button;
            }
        }

        view._start = UiKit.TextButton(host, root, "Start", "120", At(110, -452), new Vector2(380, 124), primary: true);
        SetCaptionSize(view._start, 54);
        BuildArenaChoice(host, root, At(-210, -452));
    }

    /// <summary>Left of the start: the arena of the next match, its size and bots; a press steps to the next size.</summary>
    private static void BuildArenaChoice(GameHost host, SceneObject root, Vector2 at)
    {
        var size = new Vector2(220, 124);
        var button = UiKit.ButtonFace(host, root, "ArenaSize", "Button", at, size);
        UiKit.LocalLabel(button.SceneObject, "Caption", "340", new Vector2(0, 34), new Vector2(200, 32), 26, UiKit.TitleColor.WithAlpha(0.9f));
        button.SceneObject.AddComponent(new LobbyArenaChoice
        {
            _button = button,
            _name = UiKit.Label(button.SceneObject, "Text", string.Empty, new Vector2(0, 0), new Vector2(204, 42), 38, UiKit.ButtonTextColor),
            _detail = UiKit.Label(button.SceneObject, "Detail", string.Empty, new Vector2(0, -36), new Vector2(212, 30), 22, UiKit.BodyColor.WithAlpha(0.88f)),
        });
    }

    /// <summary>Under the two pictures: each one's description and two bars (speed and weight; length and weight).</summary>
    private static LobbyDetails BuildDetails(GameHost host, SceneObject stage)
    {
        var obj = UiObject.Create("Details", stage);
        UiKit.Stretch(UiKit.Rect(obj));
        var details = obj.AddComponent<LobbyDetails>();
        const float column = 158;
        details._roleDescription = Description(obj, "RoleDescription", -152);
        details._weaponDescription = Description(obj, "WeaponDescription", 152);
        details._speedBar = Bar(host, obj, "Speed", "320", -column, -150);
        details._massBar = Bar(host, obj, "Mass", "321", -column, -200);
        details._lengthBar = Bar(host, obj, "Length", "322", column, -150);
        details._weightBar = Bar(host, obj, "Weight", "323", column, -200);
        return details;
    }

    // The panel's drawn rim lies 18 units in from its edge: a full line of a 296-wide box,
    // centred 158 out, ran over it. 264 wide keeps a full line clear of the rim and of the
    // other column.
    private static Text Description(SceneObject parent, string name, float x)
    {
        var text = UiKit.Label(parent, name, string.Empty, new Vector2(x, -45), new Vector2(264, 120), 26, UiKit.BodyColor.WithAlpha(0.9f));
        text.Wrap = true;
        return text;
    }

    private static Image Bar(GameHost host, SceneObject parent, string name, string captionId, float x, float y)
    {
        var row = UiObject.Create(name, parent);
        UiKit.Centre(UiKit.Rect(row), new Vector2(x, y), new Vector2(290, 40));
        UiKit.LocalLabel(row, "Caption", captionId, new Vector2(-95, 0), new Vector2(100, 40), 24, UiKit.TitleColor.WithAlpha(0.85f), TextAlignment.MiddleRight);
        var frame = UiKit.Picture(host, row, "Frame", "BarFrame", new Vector2(55, 0), new Vector2(180, 34));
        frame.Type = ImageType.Sliced;
        var fill = UiKit.Picture(host, row, "Bar", "BarFill", new Vector2(55, 0), new Vector2(172, 26));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    private static Image CentreImage(GameHost host, SceneObject parent, string name, Vector2 position, float scale)
    {
        var obj = UiObject.Create(name, parent);
        var rect = UiKit.Centre(UiKit.Rect(obj), position, new Vector2(256, 256));
        rect.LocalScale = new Vector3(scale, scale, 1);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        _ = host;
        return image;
    }

    /// <summary>The lobby's fighter list, its pool of toggle entries under a heading, at the left or right edge of <paramref name="root"/> (the views sandbox shows one too).</summary>
    internal static UnlimitedScrollRect BuildRoleList(GameHost host, SceneObject root, string name, bool left) =>
        BuildList(host, root, name, "125", left, WeaponOrRole.Role);

    private static UnlimitedScrollRect BuildList(GameHost host, SceneObject root, string name, string headingId, bool left, WeaponOrRole kind)
    {
        const float top = -170;
        const float bottom = 36;
        var anchorX = left ? 0f : 1f;
        var x = left ? 36f : -36f;
        var frame = UiKit.Panel(host, root, Vector2.Zero, Vector2.One, "Panel");
        frame.SceneObject.Name = name;
        // The keys walk a list's entries together, and the arrows keep to its grid.
        frame.SceneObject.AddComponent<FocusGroup>();
        var frameRect = frame.RectTransform;
        frameRect.AnchorMin = new Vector2(anchorX, 0);
        frameRect.AnchorMax = new Vector2(anchorX, 1);
        frameRect.Pivot = new Vector2(anchorX, 0.5f);
        frameRect.OffsetMin = new Vector2(left ? x : x - ListWidth, bottom);
        frameRect.OffsetMax = new Vector2(left ? x + ListWidth : x, top);

        var heading = UiKit.LocalLabel(frame.SceneObject, "Heading", headingId, Vector2.Zero, new Vector2(ListWidth - 80, 60), 42, UiKit.TitleColor);
        UiKit.Place(heading.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(ListWidth - 80, 60));

        var viewportObj = UiObject.Create("Viewport", frame.SceneObject);
        var viewport = UiKit.Stretch(UiKit.Rect(viewportObj));
        viewport.OffsetMin = new Vector2(20, 24);
        viewport.OffsetMax = new Vector2(-20, -86);
        var hit = viewportObj.AddComponent<Image>();
        hit.Sprite = UiKit.Sprite(host, "White");
        hit.Color = new Color(0, 0, 0, 0.01f);
        viewportObj.AddComponent<RectMask>();

        var contentObj = UiObject.Create("Content", viewportObj);
        var content = UiKit.Rect(contentObj);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 800);
        content.AnchoredPosition = Vector2.Zero;

        var group = contentObj.AddComponent<ToggleGroup>();
        for (var i = 0; i < Columns * PoolRows; i++)
        {
            Entry(host, contentObj, "Entry" + i, group, kind);
        }

        var list = new UnlimitedScrollRect
        {
            _count = Columns,
            _iconSize = IconSize,
            _iconSpace = IconSpace,
            _endSpace = new Vector2(0, IconSpace.Y),
        };
        list.Content = content;
        list.Viewport = viewport;
        list.Horizontal = false;
        list.Vertical = true;
        list.Inertia = true;
        frame.SceneObject.AddComponent(list);
        return list;
    }

    private static void Entry(GameHost host, SceneObject content, string name, ToggleGroup group, WeaponOrRole kind)
    {
        var entry = UiObject.Create(name, content);
        UiKit.Place(UiKit.Rect(entry), new Vector2(0, 1), new Vector2(IconSpace.X, -IconSpace.Y), IconSize, new Vector2(0, 1));
        var face = entry.AddComponent<Image>();
        face.Sprite = UiKit.Sprite(host, "IconFrame");
        face.Type = ImageType.Sliced;

        var selected = UiObject.Create("Selected", entry);
        UiKit.Stretch(UiKit.Rect(selected));
        var selectedImage = selected.AddComponent<Image>();
        selectedImage.Sprite = UiKit.Sprite(host, "IconSelected");
        selectedImage.Type = ImageType.Sliced;
        selectedImage.RaycastTarget = false;

        var pictureObj = UiObject.Create("Sprite", entry);
        var picture = UiKit.Centre(UiKit.Rect(pictureObj), new Vector2(0, 30), new Vector2(128, 128));
        var scale = kind == WeaponOrRole.Role ? RoleIconScale : WeaponIconScale;
        picture.LocalScale = new Vector3(scale, scale, 1);
        if (kind == WeaponOrRole.Weapon)
        {
            picture.LocalAngle = -45f;
        }
        var pictureImage = pictureObj.AddComponent<Image>();
        pictureImage.RaycastTarget = false;

        // Above the frame's selection badge in the lower right corner.
        var label = UiKit.Label(entry, "Name", string.Empty, new Vector2(0, -62), new Vector2(IconSize.X - 24, 44), 30, UiKit.BodyColor);
        label.Wrap = false;

        var padlock = UiKit.Picture(host, entry, "Lock", "Lock", new Vector2(72, 72), new Vector2(64, 64));

        var toggle = entry.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Graphic = selectedImage;
        UiKit.StyleStates(toggle);
        toggle.Colors = new ColorBlock(new Color(1f, 1f, 1f), new Color(1f, 1f, 1f), new Color(0.8f, 0.8f, 0.85f), new Color(1f, 1f, 1f));
        toggle.Group = group;

        var dress = entry.AddComponent<EntryLock>();
        dress._toggle = toggle;
        dress._lock = padlock.SceneObject;
        dress._picture = pictureImage;
    }

    private static void SetCaptionSize(Button button, float size)
    {
        var caption = button.SceneObject.Find("Text")?.GetComponent<Text>();
        if (caption != null)
        {
            caption.FontSize = size;
        }
    }
}
