using System.Numerics;
using Game.UI;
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
        var canvasObj = SceneArt.Open(scene);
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
