using System.Numerics;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;
using Game.UI;

namespace Game.Views.Scenes;

/// <summary>Pieces the title, loading and lobby scenes share: their opening, the backdrop and a posed fighter.</summary>
internal static class SceneArt
{
    public static readonly Color Night = new(0.07f, 0.09f, 0.16f);
    public static readonly Color Glow = new(0.13f, 0.2f, 0.33f, 0.55f);

    /// <summary>
    /// The start every screen scene shares: the records' owner, then a canvas over the backdrop
    /// (returned). The owner comes first, so the records are loaded before anything reads them,
    /// and a first run started in any of these scenes (a scene chosen on the command line)
    /// creates the records before any screen reads or hears them. When the owner exists already,
    /// this one removes itself.
    /// </summary>
    public static SceneObject Open(Scene scene)
    {
        scene.Add(new SceneObject(nameof(MemoryManager))).AddComponent<MemoryManager>();
        var canvasObj = UiObject.Create("Canvas");
        scene.Add(canvasObj);
        canvasObj.AddComponent<Canvas>();
        Background(scene.Host, canvasObj);
        return canvasObj;
    }

    /// <summary>A full-screen night-blue backdrop with a soft lighter band across the middle; catches no presses.</summary>
    public static void Background(GameHost host, SceneObject parent)
    {
        var back = UiKit.Backdrop(host, parent, Night);
        back.SceneObject.Name = "Background";
        back.RaycastTarget = false;
        var band = UiObject.Create("Band", back.SceneObject);
        var bandRect = UiKit.Stretch(UiKit.Rect(band));
        bandRect.AnchorMin = new Vector2(0, 0.28f);
        bandRect.AnchorMax = new Vector2(1, 0.72f);
        var bandImage = band.AddComponent<Image>();
        bandImage.Sprite = UiKit.Sprite(host, "White");
        bandImage.Color = Glow;
        bandImage.RaycastTarget = false;
    }

    /// <summary>A fighter picture with its weapon leaning beside it.</summary>
    public static void Fighter(GameHost host, SceneObject parent, string role, string weapon, Vector2 position, float lean, bool flip = false)
    {
        var group = UiKit.Centre(UiKit.Rect(UiObject.Create(role, parent)), position, new Vector2(420, 420));
        var side = flip ? -1f : 1f;
        var weaponImage = Sprite(host, group.SceneObject, "Weapon", "Textures/Sprites/Weapon", weapon, new Vector2(side * 130, 20), 0.72f);
        weaponImage.RectTransform.LocalAngle = -lean * 1.6f;
        Sprite(host, group.SceneObject, "Role", "Textures/Sprites/Role", role, new Vector2(-side * 20, -40), 1.05f);
    }

    private static Image Sprite(GameHost host, SceneObject parent, string name, string folder, string sprite, Vector2 position, float scale)
    {
        var obj = UiObject.Create(name, parent);
        var rect = UiKit.Centre(UiKit.Rect(obj), position, Vector2.One);
        var image = obj.AddComponent<Image>();
        image.Sprite = host.Sprites.Find(folder, sprite + ".png");
        image.SetNativeSize();
        image.RaycastTarget = false;
        rect.LocalScale = new Vector3(scale, scale, 1);
        return image;
    }
}
