using System.Collections;
using System.Numerics;
using Game.Battle;
using Game.Framework;
using Game.Input;
using Game.Memory;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Autoplay;

/// <summary>
/// Plays the game by itself through the same input a person gives: fingers pressing buttons,
/// a held finger dragging the joystick, the weapon button, text typed into the name field. In
/// the title it presses start; in the lobby it names the fighter when there is no name, now and
/// then draws a fighter or weapon, picks among those it owns and starts; in the arena it hunts,
/// grows, fights and flees; on the end screen it takes one of the two awards, and so on.
/// </summary>
/// <remarks>
/// Lifecycle: made once on the host before the first scene (<see cref="Install"/>), so that its
/// input phase runs before the interface's and every finger it puts down is seen in the same
/// frame. Each frame: the last frame's fingers age, the script of the active scene takes one
/// step, the fingers are written into the host's input. A new scene starts a new script. After
/// each award taken it reports the match (<see cref="MatchFinished"/>) and, once
/// <see cref="MatchLimit"/> matches are played, asks the host to quit.
/// </remarks>
public sealed class AutoplayPilot : EngineModule
{
    /// <summary>The finger that holds the joystick; first in the list of touches, as the stick expects.</summary>
    public const int StickFinger = 0;

    /// <summary>The finger that presses buttons.</summary>
    public const int TapFinger = 1;

    private const string TitleSceneName = "Title";
    private const string LobbySceneName = "SelectRole";

    private readonly PilotFingers _fingers = new();
    private readonly Stack<IEnumerator> _script = new();
    private Scene? _scene;
    private BattlePilot? _battle;
    private PendingMatch? _pending;
    private Vector2 _stickOrigin;
    private int _moneyAtMatchStart;
    private double _matchStartedAt;
    private int _lobbyVisits;

    /// <summary>Ends the run (host quit) after this many matches; null plays on.</summary>
    public int? MatchLimit { get; set; }

    /// <summary>The seed the run was started with; it goes into the reports.</summary>
    public int Seed { get; set; }

    /// <summary>Matches whose award was taken.</summary>
    public int MatchesPlayed { get; private set; }

    /// <summary>The fingers as they stand (read by tests).</summary>
    public PilotFingers Fingers => _fingers;

    /// <summary>The last stick value the pilot aimed for (length 0 to 1).</summary>
    public Vector2 IntendedStick { get; private set; }

    /// <summary>The battle's decisions of the match running, or null outside a match.</summary>
    public BattlePilot? Battle => _battle;

    /// <summary>Told after each award is taken, with the match's report (money before and after included).</summary>
    public event Action<MatchReport>? MatchFinished;

    /// <summary>Makes (or returns) the host's pilot; call it before the first scene is built.</summary>
    public static AutoplayPilot Install(GameHost host, int? matchLimit = null, int seed = 0)
    {
        if (host.FindModule<EventSystem>() != null && host.FindModule<AutoplayPilot>() == null)
        {
            host.Log.Warning("The pilot joins after the interface: its presses reach the interface a frame late.");
        }
        var pilot = host.Module<AutoplayPilot>();
        pilot.MatchLimit = matchLimit;
        pilot.Seed = seed;
        return pilot;
    }

    protected override void ProcessInput()
    {
        var input = Host.Input;
        if (Host.IsHeadless)
        {
            // Nothing else forgets the last frame's typing on a headless host.
            input.BeginFrame();
        }
        _fingers.BeginFrame();
        var scene = Host.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            SceneChanged(_scene?.Name, scene.Name);
            _scene = scene;
        }
        Run();
        _fingers.Apply(input);
    }

    private void SceneChanged(string? from, string to)
    {
        _script.Clear();
        _fingers.LiftAll();
        _battle = null;
        IntendedStick = Vector2.Zero;
        if (from == BattleContent.SceneName && _pending != null)
        {
            FinishMatch();
        }
        switch (to)
        {
            case TitleSceneName:
                _script.Push(TitleScript());
                break;
            case LobbySceneName:
                _script.Push(LobbyScript());
                break;
            case BattleContent.SceneName:
                _script.Push(BattleScript());
                break;
        }
    }

    private void Run()
    {
        // Each step runs the innermost script until it yields a frame; a script yields another
        // script to run it to its end first.
        for (var guard = 0; guard < 64 && _script.Count > 0; guard++)
        {
            var top = _script.Peek();
            if (!top.MoveNext())
            {
                _script.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                _script.Push(inner);
                continue;
            }
            return;
        }
    }

    // ---- gestures ----

    /// <summary>Waits <paramref name="frames"/> frames.</summary>
    private static IEnumerator Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Presses an element with the tap finger and lets go a few frames later at the same spot;
    /// waits (up to a while) for the element to show and be free of anything lying over it.
    /// </summary>
    private IEnumerator Tap(SceneObject? target, int patienceFrames = 300)
    {
        Vector2 point = default;
        var found = false;
        for (var i = 0; i < patienceFrames; i++)
        {
            if (!_fingers.IsDown(TapFinger) && !_fingers.AnyOtherThan(StickFinger) && ScreenTargets.TryFindPressPoint(Host, target, out point))
            {
                found = true;
                break;
            }
            yield return null;
        }
        if (!found)
        {
            yield break;
        }
        _fingers.Press(TapFinger, point);
        var hold = Host.Random.Range(2, 6);
        for (var i = 0; i < hold; i++)
        {
            yield return null;
        }
        _fingers.Lift(TapFinger);
        yield return null;
    }

    private IEnumerator Tap(Component? target, int patienceFrames = 300) => Tap(target?.SceneObject, patienceFrames);

    // ---- title ----

    private IEnumerator TitleScript()
    {
        yield return Wait(Host.Random.Range(30, 70));
        while (true)
        {
            yield return Wait(1);
            yield return Wait(60);
        }
    }

    // ---- lobby ----

    private IEnumerator LobbyScript()
    {
        _lobbyVisits++;
        yield return Wait(Host.Random.Range(40, 80));
    }

    internal GameHost PilotHost => Host;

    internal int LobbyVisits => _lobbyVisits;

    internal IEnumerator TapFor(Component? target) => Tap(target);

    internal IEnumerator TapFor(SceneObject? target) => Tap(target);

    internal IEnumerator WaitFor(int frames) => Wait(frames);

    /// <summary>Types <paramref name="text"/> into whatever has the keyboard, a character or two a frame.</summary>
    internal IEnumerator Type(string text)
    {
        var i = 0;
        while (i < text.Length)
        {
            var n = Math.Min(text.Length - i, Host.Random.Range(1, 3));
            Host.Input.AddText(text.Substring(i, n));
            i += n;
            yield return null;
        }
    }

    // ---- battle ----

    private IEnumerator BattleScript()
    {
        _moneyAtMatchStart = MemoryManager.Instance.playerMemory.Money;
        _matchStartedAt = Host.Time.FixedTime;
        _battle = new BattlePilot(Host.Random);
        var weaponCooldown = 0;
        while (!MatchReport.IsOver(Host))
        {
            var player = GameManager.Instance.playerController;
            var stick = JoyStick.Instance;
            if (player == null || !Component.Exists(player) || player.Weapon == null)
            {
                yield return null;
                continue;
            }
            var manager = GameManager.Instance;
            var (aim, press) = _battle.Decide(player, PoolManager.Instance.RoleList, PoolManager.Instance.MonsterList, manager._mapMin, manager._mapMax, Host.Time.DeltaTime);
            Steer(stick, aim);
            if (Environment.GetEnvironmentVariable("PILOT_DEBUG") != null && Host.Time.FrameCount % 120 == 0)
            {
                Console.WriteLine($"t={Host.Time.FixedTime - _matchStartedAt:0} mode={_battle.Mode} lv={player.Level} exp={player.Exp} vol={player.Weapon.Volume} pos={player.Position2D} aim={aim} stickValue={stick.Value2D} held={player.IsUnderArms} roles={PoolManager.Instance.RoleList.Count} fingers={_fingers.IsDown(0)},{_fingers.IsDown(1)}");
            }
            if (weaponCooldown > 0)
            {
                weaponCooldown--;
            }
            else if (press && _fingers.IsDown(StickFinger))
            {
                var view = Host.FindObjectOfType<GameView>();
                if (view?.WeaponButton is { } button && ScreenTargets.TryFindPressPoint(Host, button.SceneObject, out var p) && !_fingers.IsDown(TapFinger))
                {
                    _fingers.Press(TapFinger, p);
                    weaponCooldown = 3;
                }
            }
            if (_fingers.IsDown(TapFinger) && weaponCooldown <= 1)
            {
                _fingers.Lift(TapFinger);
            }
            yield return null;
        }
        yield return EndScreen();
    }

    /// <summary>Holds the stick finger down and slides it so the stick reads <paramref name="aim"/>.</summary>
    private void Steer(JoyStick stick, Vector2 aim)
    {
        if (aim.Length() > 1f)
        {
            aim = Vector2.Normalize(aim);
        }
        IntendedStick = aim;
        if (!_fingers.IsDown(StickFinger))
        {
            // A new press only while no other finger is down: the stick takes the one free touch.
            if (_fingers.Any || !ScreenTargets.TryFindPressPoint(Host, stick.SceneObject, out var origin))
            {
                return;
            }
            origin = StickOrigin(stick, origin);
            _stickOrigin = origin;
            _fingers.Press(StickFinger, origin);
            return;
        }
        var radius = stick.Radius;
        _fingers.MoveTo(StickFinger, _stickOrigin + aim * radius);
    }

    // Where a thumb rests: inside the stick's area, a pad's width from the screen's edges.
    private Vector2 StickOrigin(JoyStick stick, Vector2 fallback)
    {
        var width = Host.Input.ScreenWidth;
        var height = Host.Input.ScreenHeight;
        var p = new Vector2(width * 0.14f, height * 0.28f);
        var events = Host.Module<EventSystem>();
        var hit = events.Raycast(p);
        return hit != null && ReferenceEquals(EventSystem.FindHandler<IPointerDownHandler>(hit.SceneObject), stick.SceneObject) ? p : fallback;
    }

    private IEnumerator EndScreen()
    {
        _fingers.LiftAll();
        IntendedStick = Vector2.Zero;
        yield return Wait(Host.Random.Range(60, 120));
        var view = Host.FindObjectOfType<GameOverView>(includeInactive: true);
        if (view == null)
        {
            yield break;
        }
        // Most people take the bigger award.
        var multiple = Host.Random.Value < 0.7f;
        var button = multiple ? view._multipleAward : view._ok;
        _pending = new PendingMatch(MatchReport.FromHost(Host, Seed, _matchStartedAt), multiple ? view.Multiple : 1, _moneyAtMatchStart);
        // Heard after the view's own handler, so the award is credited by then.
        var taken = false;
        void Taken() => taken = true;
        button?.OnClick.AddListener(Taken);
        while (!taken)
        {
            yield return Tap(button);
            yield return Wait(2);
        }
        button?.OnClick.RemoveListener(Taken);
        if (!Host.Scenes.IsRegistered(LobbySceneName))
        {
            // Without a lobby the award button has nowhere to go: the next match starts here.
            FinishMatch();
            if (!Host.QuitRequested)
            {
                Host.Scenes.Load(BattleContent.SceneName);
            }
        }
        // Otherwise the match is reported once the lobby's loading begins.
    }

    private void FinishMatch()
    {
        var pending = _pending!;
        _pending = null;
        var report = pending.Report;
        report.Match = MatchesPlayed + 1;
        report.MoneyBefore = pending.MoneyBefore;
        report.MoneyAfter = MemoryManager.Instance.playerMemory.Money;
        report.MultipleTaken = pending.Multiple;
        MatchesPlayed++;
        MatchFinished?.Invoke(report);
        if (MatchLimit is { } limit && MatchesPlayed >= limit)
        {
            Host.RequestQuit();
        }
    }

    private sealed record PendingMatch(MatchReport Report, int Multiple, int MoneyBefore);
}
