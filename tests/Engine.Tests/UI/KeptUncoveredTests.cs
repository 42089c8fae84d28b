/*
 * Runs each named case on its own fixture, around a 200 by 200 stick image. A case first builds
 * its covers and returns an action, which the test holds back until the navigator has been asked
 * for its answer over three frames. After the action, the navigator's normal answer is compared
 * with the one from WorkedOut, which turns keeping off for a single call, both at once and after
 * each of two more frames. The answer at the end must differ from the one before the action, so a
 * case has to cover or uncover the stick for good.
 */
using System.Numerics;
using TetherArena.Engine.UI;

namespace TetherArena.Engine.Tests.UI;

/// <summary>
/// The navigator's kept answer to whether an element is uncovered (asked of the battle's stick
/// every frame) against the answer worked out afresh, after each kind of change that can turn
/// it. Each case builds its own small screen and checks that its change does turn the answer.
/// </summary>
public class KeptUncoveredTests
{
    // The stick's centre, from the screen's centre (its probes lie 50 pixels around it).
    private static readonly Vector2 At = new(-600, -300);
    /// <summary>
    /// 900 right of and 600 above the stick: a default cover here spans x from 180 to 420, well
    /// clear of the probes between -650 and -550.
    /// </summary>
    private static readonly Vector2 Far = new(300, 300);
    /// <summary>
    /// Reaches 120 each way from its centre, past the 50 of the probes, so one cover centred on the
    /// stick hides them all.
    /// </summary>
    private static readonly Vector2 Lid = new(240, 240);

    /// <summary>
    /// The position counts from the parent's centre. The default lies over the stick only under a
    /// parent centred on the screen; under a holder at At the cases pass zero, and under one at Far
    /// they pass At - Far.
    /// </summary>
    private static Image Cover(SceneObject parent, Vector2? at = null, Vector2? size = null) =>
        UiFactory.Image(parent, "Cover", at ?? At, size ?? Lid);

    private static RectTransform Holder(SceneObject parent, Vector2 at, Vector2? size = null) =>
        UiFactory.Empty(parent, "Holder", at, size ?? Lid);

    /// <summary>
    /// This canvas is in the root's scene from the start, unlike those that cases make without a
    /// scene and bring in later.
    /// </summary>
    private static Canvas SecondCanvas(UiFixture ui, int order) => UiFactory.Canvas(ui.Root.Scene!, "Second", order);

    // What a case builds around the stick, returning its change.
    private delegate Action Case(UiFixture ui, RectTransform stick);

    /// <summary>
    /// What stands before the returned lambda is set-up and runs before the first frame; the lambda
    /// is the change under test. A step put on the wrong side would leave the answer unturned and
    /// fail the case. Keys must differ, since a repeated one replaces the earlier case.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a cover moves onto the stick"] = (ui, _) => { var c = Cover(ui.Root, Far); return () => c.RectTransform.AnchoredPosition = At; },
        ["a cover grows over the stick"] = (ui, _) => { var c = Cover(ui.Root, new Vector2(-600, 200), new Vector2(100, 100)); return () => c.RectTransform.SizeDelta = new Vector2(1400, 1400); },
        ["a cover's anchors spread over the screen"] = (ui, _) =>
        {
            // With a size of zero the rectangle is just the span between its anchors: empty at
            // first, and as large as the root once they run from (0, 0) to (1, 1).
            var c = Cover(ui.Root, Far, Vector2.Zero);
            return () => { c.RectTransform.AnchorMin = Vector2.Zero; c.RectTransform.AnchorMax = Vector2.One; c.RectTransform.AnchoredPosition = Vector2.Zero; };
        },
        ["a cover's pivot moves it off"] = (ui, _) => { var c = Cover(ui.Root); return () => c.RectTransform.Pivot = new Vector2(-0.5f, -0.5f); },
        ["a cover turns off the stick"] = (ui, _) => { var c = CornerCover(ui); return () => c.LocalAngle = 90f; },
        ["a cover is scaled off the stick"] = (ui, _) => { var c = CornerCover(ui); return () => c.LocalScale = new Vector3(0.2f, 0.2f, 1f); },
        ["a cover's parent moves it over"] = (ui, _) => { var h = Holder(ui.Root, Far); Cover(h.SceneObject, Vector2.Zero); return () => h.AnchoredPosition = At; },
        ["a plain object carries a cover over"] = (ui, _) =>
        {
            // A bare scene object between the root and the cover, moved through its Transform and
            // not an anchored position. The cover starts 900 to the right, and the shift of -900
            // brings it onto the stick.
            var plain = new SceneObject("Plain");
            plain.SetParent(ui.Root, worldPositionStays: false);
            Cover(plain, At + new Vector2(900, 0));
            return () => plain.Transform.LocalPosition = new Vector3(-900, 0, 0);
        },
        ["a canvas under a plain object is carried over"] = (ui, _) =>
        {
            // Here what moves is above the canvas itself. The second canvas is made without a
            // scene and enters it through its parent, which is already there.
            var plain = new SceneObject("Carrier");
            ui.Root.Scene!.Add(plain);
            var second = UiFactory.Canvas("Second", 5);
            second.SceneObject.SetParent(plain, worldPositionStays: false);
            Cover(second.SceneObject, At + new Vector2(900, 0));
            return () => plain.Transform.LocalPosition = new Vector3(-900, 0, 0);
        },
        ["a hidden cover is shown"] = (ui, _) => { var c = Cover(ui.Root); c.SceneObject.SetActive(false); return () => c.SceneObject.SetActive(true); },
        ["a cover is switched on"] = (ui, _) => { var c = Cover(ui.Root); c.Enabled = false; return () => c.Enabled = true; },
        ["a picture starts catching presses"] = (ui, _) => { var c = Cover(ui.Root); c.RaycastTarget = false; return () => c.RaycastTarget = true; },
        ["a cover stops catching presses"] = (ui, _) => { var c = Cover(ui.Root); return () => c.RaycastTarget = false; },
        ["a picture is added over the stick"] = (ui, _) => { var h = Holder(ui.Root, At); return () => h.SceneObject.AddComponent<Image>(); },
        ["a group stops letting presses through"] = (ui, _) => { var g = LettingThrough(ui); return () => g.BlocksRaycasts = true; },
        ["a group letting presses through is switched off"] = (ui, _) => { var g = LettingThrough(ui); return () => g.Enabled = false; },
        ["a group letting presses through is destroyed"] = (ui, _) => { var g = LettingThrough(ui); return () => ui.Host.Destroy(g); },
        ["a group letting presses through is added"] = (ui, _) => { var h = Holder(ui.Root, At); Cover(h.SceneObject, Vector2.Zero); return () => h.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; },
        ["a mask is added away from a cover"] = (ui, _) => { var h = Holder(ui.Root, Far, new Vector2(100, 100)); Cover(h.SceneObject, At - Far); return () => h.SceneObject.AddComponent<RectMask>(); },
        ["a canvas made aside joins the screen"] = (ui, _) =>
        {
            // The canvas and its cover are complete but in no scene, so they cannot hide the stick
            // until the change adds them.
            var aside = UiFactory.Canvas("Aside", 5);
            Cover(aside.SceneObject);
            return () => ui.Root.Scene!.Add(aside.SceneObject);
        },
        ["a mask stops hiding a cover"] = (ui, _) => { var m = Masked(ui); return () => m.Enabled = false; },
        ["a mask grows over the stick"] = (ui, _) => { var m = Masked(ui); return () => m.SceneObject.Rect().SizeDelta = new Vector2(3000, 3000); },
        ["a cover comes in front"] = (ui, stick) => { var c = Cover(ui.Root); stick.SceneObject.SetAsLastSibling(); return () => c.SceneObject.SetAsLastSibling(); },
        ["a canvas comes above"] = (ui, _) => { var s = SecondCanvas(ui, -1); Cover(s.SceneObject); return () => s.SortingOrder = 5; },
        ["a nested canvas gives up its own order"] = (ui, _) =>
        {
            // As large as the screen and centred on it, so the cover's default position still
            // falls on the stick.
            var h = Holder(ui.Root, Vector2.Zero, new Vector2(1920, 1080));
            var nested = h.SceneObject.AddComponent<Canvas>();
            nested.OverrideSorting = true;
            // Puts the cover below the stick's canvas. Once the override is dropped it is ordered
            // with the root's elements, where it comes after the stick and so in front of it.
            nested.SortingOrder = -5;
            Cover(h.SceneObject);
            return () => nested.OverrideSorting = false;
        },
        ["a new canvas over the stick"] = (ui, _) => () => Cover(SecondCanvas(ui, 5).SceneObject),
        ["a canvas over the stick is switched off"] = (ui, _) => { var s = SecondCanvas(ui, 5); Cover(s.SceneObject); return () => s.Enabled = false; },
        ["a cover is destroyed"] = (ui, _) => { var c = Cover(ui.Root); return () => ui.Host.Destroy(c.SceneObject); },
        ["a cover's picture is destroyed"] = (ui, _) => { var c = Cover(ui.Root); return () => ui.Host.Destroy(c); },
        ["an object holding a cover moves in"] = (ui, _) =>
        {
            // Made outside the scene; the change both attaches it and moves it onto the stick,
            // with no frame between.
            var loose = UiObject.Create("Loose");
            Cover(loose, Vector2.Zero);
            return () => { loose.SetParent(ui.Root, worldPositionStays: false); loose.Rect().AnchoredPosition = At; };
        },
        ["the stick moves under a cover"] = (ui, stick) => { Cover(ui.Root, Far); stick.SceneObject.SetAsFirstSibling(); return () => stick.AnchoredPosition = Far; },
        ["the stick is hidden"] = (ui, stick) => () => stick.SceneObject.SetActive(false),
        ["the screen narrows under a cover"] = (ui, _) =>
        {
            var c = Cover(ui.Root, Vector2.Zero, new Vector2(1400, 600));
            // Fixed to the lower right corner, so from the screen's centre its left edge is at
            // half the width less 1400. At a width of 1920 that is -440, right of the probes; at
            // 1000 it is -900, left of them, and the stick is covered.
            c.RectTransform.AnchorMin = c.RectTransform.AnchorMax = c.RectTransform.Pivot = new Vector2(1, 0);
            c.RectTransform.AnchoredPosition = Vector2.Zero;
            return () => ui.Host.Input.SetScreenSize(1000, 1080);
        },
    };

    // A cover turning and scaling about its lower left corner, which lies under the stick's lower left probe.
    private static RectTransform CornerCover(UiFixture ui)
    {
        // With the pivot at its corner the cover runs from 120 below and left of the stick's
        // centre to 120 above and right of it. A quarter turn swings it wholly to one side of that
        // corner, and a scale of 0.2 leaves 48 pixels, ending 72 short of the centre while the
        // probes are only 50 away.
        var c = Cover(ui.Root, At - new Vector2(120, 120)).RectTransform;
        c.Pivot = Vector2.Zero;
        return c;
    }

    // A cover in a group that lets presses through.
    private static CanvasGroup LettingThrough(UiFixture ui)
    {
        // The cover is in front but lets presses through, so the stick starts uncovered; the cases
        // turn this by making the group block or by taking its effect away.
        var h = Holder(ui.Root, At);
        var group = h.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Cover(h.SceneObject, Vector2.Zero);
        return group;
    }

    // A cover over the stick inside a small mask away from it.
    private static RectMask Masked(UiFixture ui)
    {
        var h = Holder(ui.Root, Far, new Vector2(100, 100));
        var mask = h.SceneObject.AddComponent<RectMask>();
        // At - Far is (-900, -600), which puts the cover back on the stick while the mask, from
        // 250 to 350 across, clips it away there.
        Cover(h.SceneObject, At - Far);
        return mask;
    }

    public static TheoryData<string> Changes => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_answer_equals_the_answer_worked_out_after_each_change(string change)
    {
        using var ui = new UiFixture();
        // Created before the case runs, so covers later added to the root are in front of it as
        // later siblings. Cases that need the reverse reorder them.
        var stick = UiFactory.Image(ui.Root, "Stick", At, new Vector2(200, 200)).RectTransform;
        var act = Cases[change](ui, stick);
        var navigator = ui.Events.Navigator;
        for (var frame = 0; frame < 3; frame++)
        {
            ui.Host.Step();
            // The answer is dropped; asking in each frame gives the navigator one to keep before
            // the change.
            navigator.IsUncovered(stick.SceneObject);
        }
        var before = WorkedOut(navigator, stick);
        Assert.Equal(before, navigator.IsUncovered(stick.SceneObject));

        act();
        // At once (no layout pass between), then the frames after.
        var after = WorkedOut(navigator, stick);
        Assert.Equal(after, navigator.IsUncovered(stick.SceneObject));
        for (var frame = 0; frame < 2; frame++)
        {
            ui.Host.Step();
            // Worked out anew in each frame, so the last check compares the settled answer with
            // the one from before the change.
            after = WorkedOut(navigator, stick);
            Assert.Equal(after, navigator.IsUncovered(stick.SceneObject));
        }
        // A change that left the answer as it was would let an outdated kept answer pass, so such
        // a case fails here.
        Assert.NotEqual(before, after);
    }

    private static bool WorkedOut(FocusNavigator navigator, RectTransform stick)
    {
        // Off for this one question only, then on again, so that the test's own next question goes
        // through the kept answer.
        navigator.KeepsUncovered = false;
        var answer = navigator.IsUncovered(stick.SceneObject);
        navigator.KeepsUncovered = true;
        return answer;
    }
}
