using System.Numerics;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

/// <summary>A scene with a canvas and a view manager, the way the game's scenes hold their views.</summary>
internal static class ViewTestScene
{
    public const string Name = "ViewTest";

    /// <summary>Loads a canvas with a "ViewManager" under it; <paramref name="extra"/> adds objects under the manager first.</summary>
    public static ViewManager Start(HeadlessHost host, Action<SceneObject>? extra = null)
    {
        host.Scenes.Register(Name, scene =>
        {
            var canvas = UiObject.Create("Canvas");
            scene.Add(canvas);
            canvas.AddComponent<Canvas>();
            var manager = UiObject.Create("ViewManager", canvas);
            manager.Rect().Stretch();
            extra?.Invoke(manager);
            manager.AddComponent<ViewManager>();
        });
        host.Start(Name);
        host.Step();
        return ViewManager.Instance;
    }

    public static Vector2 ScreenCentre(Component c)
    {
        var rect = (RectTransform)c.Transform;
        return rect.LocalToScreenPoint(rect.Rect.Center);
    }

    /// <summary>A press and a release on a screen point, one frame each.</summary>
    public static void Click(HeadlessHost host, Vector2 point)
    {
        host.Input.SetMouse(point, true);
        host.Step();
        host.Input.SetMouse(point, false);
        host.Step();
    }

    public static void Click(HeadlessHost host, Component c) => Click(host, ScreenCentre(c));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, then releases.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        host.Input.SetMouse(from, true);
        host.Step();
        for (var i = 1; i <= frames; i++)
        {
            host.Input.SetMouse(Vector2.Lerp(from, to, i / (float)frames), true);
            host.Step();
        }
        if (release)
        {
            host.Input.SetMouse(to, false);
            host.Step();
        }
    }

    /// <summary>The interface sounds played so far on the recording device, by clip name, oldest first.</summary>
    public static List<string> UiSounds(GameFixture game)
    {
        var recording = game.Host.Module<AudioModule>().Recording!;
        return recording.Plays.Where(p => (p.Clip.ResourcePath ?? string.Empty).StartsWith("Audio/UISound/", StringComparison.Ordinal)).Select(p => p.Clip.Name).ToList();
    }
}
