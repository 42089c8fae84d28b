using System.Numerics;
using Game.Memory;
using Game.UI;
using Game.Views.Templates;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views.Scenes;

/// <summary>
/// The scene "Loading": the waiting overlay (from the view manager) and, above it, the progress
/// bar that <see cref="LoadingView"/> fills while the next scene loads.
/// </summary>
public static class LoadingScene
{
    public static readonly Vector2 BarSize = new(1000, 56);

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        // The records' owner comes first, as in the title: a first run started here (a scene
        // chosen on the command line) creates the records before any screen reads or hears them.
        // When the owner exists already, this one removes itself.
        scene.Add(new SceneObject(nameof(MemoryManager))).AddComponent<MemoryManager>();
        var canvasObj = UiObject.Create("Canvas");
        scene.Add(canvasObj);
        canvasObj.AddComponent<Canvas>();
        SceneArt.Background(host, canvasObj);
        var manager = UiObject.Create(nameof(ViewManager), canvasObj);
        UiKit.Stretch(UiKit.Rect(manager));
        manager.AddComponent<ViewManager>();

        // Its own canvas above the overlay, so the bar shows through it.
        var barCanvas = UiObject.Create("BarCanvas");
        scene.Add(barCanvas);
        barCanvas.AddComponent<Canvas>().SortingOrder = 10;
        var stage = FitToScreen.Create(barCanvas).SceneObject;
        UiKit.LocalLabel(stage, "Loading", "110", new Vector2(0, -290), new Vector2(800, 70), 44, UiKit.TitleColor);
        var frame = UiKit.Picture(host, stage, "BarFrame", "BarFrame", new Vector2(0, -370), BarSize);
        frame.Type = ImageType.Sliced;
        var fillObj = UiObject.Create("Bar", frame.SceneObject);
        UiKit.Stretch(UiKit.Rect(fillObj));
        var bar = fillObj.AddComponent<Image>();
        bar.Sprite = UiKit.Sprite(host, "BarFill");
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        bar.RaycastTarget = false;

        var view = scene.Add(new SceneObject(nameof(LoadingView))).AddComponent<LoadingView>();
        view._bar = bar;
    }
}
