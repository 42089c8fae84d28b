/*
 * Starts a headless host on a scene that holds one canvas, and turns pointer, touch and text
 * gestures into input state followed by a host step. The constructor registers the scene, starts
 * it and steps once, so the canvas is there before a test uses it. Click and Drag are built from
 * the single mouse calls, so they take several frames. Dispose ends the host.
 */
using System.Numerics;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

/// <summary>A headless host with one root canvas, and pointer gestures on screen points.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(new HostSettings { ScreenWidth = width, ScreenHeight = height });
        // Canvas is assigned when the scene is built, so registration has to come before Start,
        // and Root cannot be read earlier.
        Host.Scenes.Register("Ui", scene => Canvas = UiFactory.Canvas(scene, "Canvas"));
        Host.Start("Ui");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; private set; } = null!;

    public SceneObject Root => Canvas.SceneObject;

    public EventSystem Events => Host.Module<EventSystem>();

    /// <summary>Screen point (lower-left origin) of a point given in reference units from the screen centre.</summary>
    public Vector2 Screen(Vector2 fromCentre) =>
        new Vector2(Host.Input.ScreenWidth, Host.Input.ScreenHeight) * 0.5f + fromCentre * Canvas.ScaleFactor;

    public void MouseDown(Vector2 p)
    {
        Host.Input.SetMouse(p, true);
        Host.Step();
    }

    /// <summary>
    /// Keeps the button as it was: the same call hovers when the button is up and drags when it is
    /// down.
    /// </summary>
    public void MouseMove(Vector2 p)
    {
        Host.Input.SetMouse(p, Host.Input.MouseHeld);
        Host.Step();
    }

    public void MouseUp(Vector2 p)
    {
        Host.Input.SetMouse(p, false);
        Host.Step();
    }

    public void Click(Vector2 p)
    {
        MouseDown(p);
        MouseUp(p);
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        MouseDown(from);
        // Counting from 1 skips the start point, which the press already covered. With 10 steps
        // the first move is at 0.1 of the way and the last exactly at the target; the cast to
        // float avoids integer division.
        for (var i = 1; i <= steps; i++)
        {
            MouseMove(Vector2.Lerp(from, to, i / (float)steps));
        }
        if (release)
        {
            MouseUp(to);
        }
    }

    /// <summary>
    /// Replaces this finger's entry and carries the other fingers over with their last phase, so
    /// several touches can be held across calls. An ended finger stays in the list for one step, so
    /// that the frame sees its Ended phase, and is then taken out.
    /// </summary>
    public void Touch(int finger, Vector2 p, TouchPhase phase)
    {
        var others = Host.Input.Touches.Where(t => t.FingerId != finger && t.Phase != TouchPhase.Ended).ToList();
        others.Add(new Touch(finger, p, phase));
        Host.Input.SetTouches(others);
        Host.Step();
        if (phase == TouchPhase.Ended)
        {
            Host.Input.SetTouches(Host.Input.Touches.Where(t => t.FingerId != finger).ToList());
        }
    }

    public void Type(string text)
    {
        Host.Input.AddText(text);
        Host.Step();
        Host.Input.BeginFrame();
    }

    /// <summary>The graphic a press finds at every 16th pixel of a 1920×1080 screen.</summary>
    public static List<Graphic?> GridHits(CanvasModule canvases)
    {
        // Filled row by row from y = 0, with 68 rows of 120 points, 8160 entries in all. Misses
        // are kept as null so that two lists can be compared position by position.
        var hits = new List<Graphic?>();
        for (var y = 0; y < 1080; y += 16)
        {
            for (var x = 0; x < 1920; x += 16)
            {
                hits.Add(canvases.Raycast(new Vector2(x, y)));
            }
        }
        return hits;
    }

    public void Dispose() => Host.Dispose();
}
