/*
 * Feeds hostile input to the game running on a headless host and checks three things: what was
 * logged as an error, what the player's record holds, and what a restarted run reads back. Most
 * tests work on the GameFixture in _game; the award test disposes of it and plays in a BattleBed,
 * which has a fixture of its own. Input is queued on Host.Input and takes effect when Host.Step
 * runs frames, so the order of queueing and stepping matters throughout. MemoryManager.Instance is
 * read again after a Restart, because the comparison is with what was loaded and not with what was
 * in memory.
 */
using System.Globalization;
using System.Numerics;
using Game.Memory;
using Game.Views;
using TetherArena.Engine.Input;
using TetherArena.Engine.UI;
using TetherArena.Game.Tests.Views;
using Xunit.Abstractions;

namespace TetherArena.Game.Tests;

/// <summary>
/// Input no player should send, sent anyway: strange names typed and pasted into the rename
/// dialog, keys and presses mashed, the screen shrunk to one pixel. Nothing crashes, nothing
/// reaches the save that does not load back the same.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so one row's
    /// save never leaks into another. Loops inside a test do share it.
    /// </summary>
    private readonly GameFixture _game = new();

    public BadInputTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Stands in for the system clipboard once registered as the IClipboard service, so a paste
    /// reads Text and the machine's own clipboard is left alone. Text is null until a test sets it.
    /// </summary>
    private sealed class Clipboard : IClipboard
    {
        public string? Text;

        public string? GetText() => Text;

        public void SetText(string text) => Text = text;
    }

    /// <summary>
    /// Each row is a label for messages and the raw name. "abcdefghijk🙂" is 11 letters and a
    /// surrogate pair, 13 chars in all, so a cut after the 12th char would leave half an emoji.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "control characters", "\u0000\u0001\t\n\u0007\u007f\u0085Ann\u0008\u001b" },
        { "right-to-left marks", "\u200F\u202Eevil\u202C\u200E" },
        { "emoji", "🙂🐉👨‍👩‍👧🏳️‍🌈" },
        { "emoji at the limit", "abcdefghijk🙂" },
        { "lone high surrogate", "ab\uD83Dcd" },
        { "lone high surrogate at the end", "abcd\uD83D" },
        { "lone low surrogate", "ab\uDE00cd" },
        { "combining marks", "e\u0301\u0301\u0301\u0301\u0301" },
        { "byte-order mark and separators", "\uFEFFa\u2028b\u2029c" },
        { "JSON and format characters", "\"\\{0}{1}%s</>" },
        { "ten thousand letters", new string('x', 10_000) },
        { "ten thousand Chinese characters", new string('名', 10_000) },
        { "five thousand emoji", string.Concat(Enumerable.Repeat("🙂", 5_000)) },
        { "bot name with a mark", "阿飞\u200F" },
        { "blanks", "     " },
    };

    /// <summary>
    /// With discovery enumeration off, the rows are made when the test runs instead of being
    /// serialised into separate test cases. Lone surrogates have no valid UTF-8 form, and the
    /// longest names would swell the test list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names), DisableDiscoveryEnumeration = true)]
    public void A_strange_name_typed_or_pasted_never_crashes_and_loads_back_as_saved(string kind, string name)
    {
        // Both passes share one fixture: the pasted pass starts from the save that the typed pass
        // left after its Restart. The scene, the clipboard and the dialog are therefore set up
        // again inside the loop.
        foreach (var paste in new[] { false, true })
        {
            var manager = ViewTestScene.Start(_game.Host);
            var clipboard = new Clipboard();
            _game.Host.SetService<IClipboard>(clipboard);
            var rename = manager.GetView<ChangeNameView>()!;
            rename.Show(null, Array.Empty<object>());
            ViewTestScene.Click(_game.Host, rename._nameField);
            if (paste)
            {
                clipboard.Text = name;
                _game.Host.Input.KeyDown(Key.LeftControl);
                _game.Host.Input.TapKey(Key.V);
                // The frame has to run while Control is still down; releasing it first would turn
                // the paste into a plain V.
                _game.Host.Step();
                _game.Host.Input.KeyUp(Key.LeftControl);
            }
            else
            {
                _game.Host.Input.AddText(name);
            }
            // Lets the field take in the text before the confirm button is clicked.
            _game.Host.Step();
            ViewTestScene.Click(_game.Host, rename._confirm);
            _game.Host.Step(2);

            var what = $"{kind} ({(paste ? "pasted" : "typed")})";
            Assert.True(!_game.Errors.Any(), $"{what}: {string.Join(" | ", _game.Errors)}");
            // Checked whether the dialog took the name or refused it: after a refusal the record
            // still holds an earlier name, which must meet the same rules.
            var saved = MemoryManager.Instance.playerMemory.PlayerName;
            // Length counts UTF-16 units, so 🙂 uses up two of the limit.
            Assert.True(saved.Length <= ChangeNameView.NameLimit, $"{what}: {saved.Length} characters");
            // char.IsControl covers U+0000 to U+001F and U+007F to U+009F. Direction marks such as
            // U+200F and the separators U+2028 and U+2029 are outside it, so this line does not
            // forbid them.
            Assert.DoesNotContain(saved, char.IsControl);
            Assert.True(IsWellFormed(saved), $"{what}: a lone surrogate reached the name");
            // A dialog still active is reported as a refusal. This goes to the test output for
            // reading and is not asserted, since either outcome is allowed.
            _output.WriteLine($"{what}: \"{Escape(saved)}\" {(rename.SceneObject.ActiveSelf ? "refused" : "taken")}");

            // What was saved loads back the same in the next run.
            _game.Restart();
            Assert.Equal(saved, MemoryManager.Instance.playerMemory.PlayerName);
            Assert.Empty(_game.Errors);
            Assert.DoesNotContain(_game.Host.Storage.Keys, k => k.Contains(".damaged-", StringComparison.Ordinal));
        }
    }

    private static bool IsWellFormed(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]))
                {
                    return false;
                }
                // Steps over the low half of a complete pair; otherwise the next turn would take
                // it for a lone one.
                i++;
            }
            else if (char.IsLowSurrogate(s[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static string Escape(string s) => string.Concat(s.Select(c => c < 32 || c > 126 ? "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) : c.ToString()));

    [Fact]
    public void The_screen_shrunk_to_one_pixel_and_back_with_every_dialog_open_breaks_nothing()
    {
        var manager = ViewTestScene.Start(_game.Host);
        manager.GetView<ChangeNameView>()!.Show(null, Array.Empty<object>());
        manager.GetView<ConfirmView>()!.Show(null, new object[] { "Leave?" });
        manager.GetView<TipView>()!.Show(null, new object[] { "A tip" });
        manager.GetView<WaitingView>()!.Show(null, Array.Empty<object>());
        // Covers both sides tiny, each side tiny alone, and an empty screen. 1920 by 1080 must
        // stay last, because the checks after the loop measure against it.
        foreach (var (w, h) in new[] { (1, 1), (1, 1080), (1920, 1), (0, 0), (1920, 1080) })
        {
            _game.Host.Input.SetScreenSize(w, h);
            _game.Host.Step(3);
            ViewTestScene.Click(_game.Host, new Vector2(w / 2f, h / 2f));
        }
        Assert.Empty(_game.Errors);
        // Laid out again at full size: the confirm button sits on the screen once more.
        var confirm = manager.GetView<ConfirmView>()!;
        var centre = ViewTestScene.ScreenCentre(confirm._confirm);
        Assert.InRange(centre.X, 0, 1920);
        Assert.InRange(centre.Y, 0, 1080);
        Assert.False(float.IsNaN(centre.X) || float.IsNaN(centre.Y));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Presses_on_both_award_buttons_in_a_row_credit_the_award_once(bool sameFrame, bool multipleFirst)
    {
        // BattleBed creates its own GameFixture, and the game's managers are reached through
        // static instances, so this one goes first. The class's Dispose calls it again at the end,
        // so GameFixture.Dispose must bear a second call.
        _game.Dispose();
        // One bot of the set-up's own, so that the award counts against one bot: rank 1 earns 100.
        using var bed = new Battle.BattleBed(bots: 1);
        var view = bed.WinAgainstTheOneBot();
        Assert.Equal(100, view.Award);
        bed.Step(2);
        // Read after the win and before any press, so the difference at the end comes from the
        // buttons alone.
        var money = MemoryManager.Instance.playerMemory.Money;
        // The first button pressed decides the sum: 100 for the plain one, 100 times view.Multiple
        // for the other. Later presses must add nothing.
        var expected = money + (multipleFirst ? view.Award * view.Multiple : view.Award);
        var first = multipleFirst ? view._multipleAward! : view._ok!;
        var second = multipleFirst ? view._ok! : view._multipleAward!;

        // Invoking OnClick directly skips the pointer handling and runs no frame in between, so
        // the handlers themselves have to turn the repeats away. The other branch goes through
        // real touches, two frames a tap.
        if (sameFrame)
        {
            // Fingers on both buttons, and a double tap, before the frame ends.
            first.OnClick.Invoke();
            first.OnClick.Invoke();
            second.OnClick.Invoke();
        }
        else
        {
            // A double click on one, then a press on the other, each a frame apart, for as long as the screen stays.
            foreach (var button in new[] { first, first, second })
            {
                bed.Tap(button);
            }
        }
        bed.Step(5);

        Assert.Equal(expected, MemoryManager.Instance.playerMemory.Money);
        Assert.Empty(bed.Game.Errors);
        // The first press leaves through the loading scene, as every change of scene does.
        Assert.Equal("Loading", bed.Host.Scenes.Active.Name);
        Assert.Equal("SelectRole", global::Game.Views.Loading.Instance.loadSceneName);
    }

    /// <summary>The scenes a mashing player can reach, the game's own loader first where it exists.</summary>
    private static readonly string[] MashScenes = { "Title", "SelectRole", "Loading", global::Game.Battle.BattleContent.SceneName, global::Game.Views.Sandbox.ViewsSandbox.SceneName };

    [Fact]
    public void Keys_mashed_and_every_button_pressed_while_scenes_change_crash_nothing_and_keep_the_save_whole()
    {
        var host = _game.Host;
        var traces = new List<string>();
        // Keeps the first three exceptions with their stacks, for the failure message at the end.
        host.Log.MessageLogged += (message, stack, kind) =>
        {
            if (kind is TetherArena.Engine.Diagnostics.LogKind.Exception && traces.Count < 3)
            {
                traces.Add(message + "\n" + stack);
            }
        };
        var scenes = MashScenes.Where(host.Scenes.IsRegistered).ToList();
        // The fixed seed makes a failing run repeatable. The draws form one sequence, so adding,
        // removing or reordering a random.Next call changes what follows, including which buttons
        // get reached, and the coverage check below depends on that.
        var random = new Random(4242);
        var keys = Enum.GetValues<Key>();
        host.Start(scenes[0]);
        var presses = 0;
        var keysMashed = 0;
        var sceneChanges = 0;
        var wasHeld = false;
        // Both sets are keyed by scene and object name, so buttons sharing a name within a scene
        // count as one. pressed holds those the pointer was aimed at.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pressed = new HashSet<string>(StringComparer.Ordinal);
        for (var frame = 0; frame < 1500; frame++)
        {
            host.Input.BeginFrame();
            // Zero to three keys a frame. Down and up are drawn without regard to the key's state,
            // so a key may go down twice or come up without having been down.
            for (var k = random.Next(4); k > 0; k--)
            {
                var key = keys[random.Next(keys.Length)];
                if (random.Next(2) == 0)
                {
                    host.Input.KeyDown(key);
                }
                else
                {
                    host.Input.KeyUp(key);
                }
                keysMashed++;
            }
            if (random.Next(5) == 0)
            {
                host.Input.AddText(((char)random.Next(32, 127)).ToString());
            }
            // A press on a button of whatever is on screen now, or anywhere; released a frame later or not.
            var buttons = host.Scenes.FindObjectsOfType<Button>();
            foreach (var b in buttons)
            {
                seen.Add(host.Scenes.Active.Name + "/" + b.SceneObject.Name);
            }
            var at = new Vector2(random.Next(1920), random.Next(1080));
            // When there are buttons, two frames in three aim at one of them; the rest keep the
            // random point.
            if (buttons.Count > 0 && random.Next(3) > 0)
            {
                var b = buttons[random.Next(buttons.Count)];
                pressed.Add(host.Scenes.Active.Name + "/" + b.SceneObject.Name);
                at = ViewTestScene.ScreenCentre(b);
            }
            // The window reports a held mouse as finger 0 too: so does this.
            var held = random.Next(2) == 0;
            host.Input.SetMouse(at, held);
            var touches = new List<Touch>();
            // The phase follows from this frame and the last: newly held is Began, still held is
            // Moved, just let go is Ended, and idle in both sends no touch. Held, held, free gives
            // Began, Moved, Ended.
            if (held)
            {
                touches.Add(new Touch(0, at, wasHeld ? TouchPhase.Moved : TouchPhase.Began));
            }
            else if (wasHeld)
            {
                touches.Add(new Touch(0, at, TouchPhase.Ended));
            }
            host.Input.SetTouches(touches);
            wasHeld = held;
            presses++;
            // About one frame in 40, so some 37 changes in 1500 frames. Keys and the pointer are
            // not released first, so a press can begin in one scene and end in another.
            if (random.Next(40) == 0)
            {
                host.Scenes.Load(scenes[random.Next(scenes.Count)]);
                sceneChanges++;
            }
            host.Step();
        }
        _output.WriteLine($"{presses} pointer frames, {keysMashed} keys, {sceneChanges} scene changes over {string.Join(", ", scenes)}; " +
            $"{pressed.Count} of the {seen.Count} buttons seen were pressed");

        var errors = _game.Errors.Distinct().ToList();
        // Every button that showed up was pressed at least once.
        Assert.Equal(seen.Count, pressed.Count);
        Assert.True(errors.Count == 0, $"{errors.Count} distinct errors: " + string.Join(" | ", errors.Take(5)) + "\n" + string.Join("\n\n", traces));
        // The mashing may have earned or spent money, so the amount is compared with itself across
        // the restart and not with a fixed figure.
        var money = MemoryManager.Instance.playerMemory.Money;
        _game.Restart();
        Assert.Empty(_game.Errors);
        Assert.Equal(money, MemoryManager.Instance.playerMemory.Money);
        Assert.DoesNotContain(_game.Host.Storage.Keys, k => k.Contains(".damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_finger_that_stays_down_when_an_earlier_one_lifts_is_still_found_by_its_id()
    {
        var input = _game.Host.Input;
        // The stick's finger went down second (id 1); the weapon button's finger (id 0) lifts.
        input.SetTouches(new[] { new Touch(0, new Vector2(1500, 200), TouchPhase.Ended), new Touch(1, new Vector2(300, 300), TouchPhase.Moved) });
        Assert.Equal(new Vector2(300, 300), new global::Game.Input.MultiPlatformTouch(1).position);
        // Finger 1 is now the sole entry, at index 0. A lookup that used the id as an index would
        // run past the end here, though it would have passed the step before.
        input.SetTouches(new[] { new Touch(1, new Vector2(320, 310), TouchPhase.Moved) });
        Assert.Equal(new Vector2(320, 310), new global::Game.Input.MultiPlatformTouch(1).position);
        // A stick pressed by finger 0 while finger 1 rests on the screen takes finger 0, not the
        // last untaken one.
        input.SetTouches(new[] { new Touch(0, new Vector2(300, 300), TouchPhase.Began), new Touch(1, new Vector2(1500, 200), TouchPhase.Stationary) });
        var touches = global::Game.Input.TouchManager.Instance;
        // Without an id the last finger in the list is given, here 1; the next line asks for 0 by
        // id and must get it although 1 was handed out first.
        Assert.Equal(1, touches.GetFinger().FingerID);
        Assert.Equal(0, touches.GetFinger(0).FingerID);
        // With no touch at all (a mouse) the lookup still fails and the handler stops.
        input.ClearTouches();
        Assert.Throws<ArgumentOutOfRangeException>(() => new global::Game.Input.MultiPlatformTouch(0).position);
    }
}
