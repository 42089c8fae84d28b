using System.Numerics;
using Game.Battle;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Autoplay;

/// <summary>
/// Plays the whole game through the interface, as a person would: presses start on the title,
/// names the fighter, sometimes draws and picks among what it owns in the lobby, fights in the
/// arena with the joystick and the weapon button, and takes one of the awards at the end.
/// </summary>
/// <remarks>
/// Lifecycle: made once by <see cref="Attach"/> and kept across scenes; it writes its touches
/// each frame when the host has read the devices, and decides what to do next in its update.
/// </remarks>
public sealed class Pilot : Component
{
    private readonly PointerScript _hands = new();
    private RandomSource _random = new(1);
    private Scene? _scene;
    private double _sceneStart;
    private ScenePilot? _current;

    /// <summary>The pilot's touches and typing.</summary>
    public PointerScript Hands => _hands;

    public RandomSource Random => _random;

    /// <summary>Who the pilot plays the arena like.</summary>
    public PilotStyle Style { get; private set; }

    /// <summary>The pilot's own work (its touches and decisions), reported apart from the game's.</summary>
    public TetherArena.Engine.Diagnostics.CostMeter Cost { get; } = new();

    /// <summary>Game seconds since the current scene began.</summary>
    public float SceneTime => (float)(Host.Time.Time - _sceneStart);

    /// <summary>What the pilot does in the current scene (none before its first update there).</summary>
    internal ScenePilot? Current => _current;

    /// <summary>Names given so far (one per run is enough, but a rename can be refused).</summary>
    internal int NamesTried { get; set; }

    public static Pilot Attach(GameHost host, PilotStyle style = PilotStyle.Skilled)
    {
        var obj = host.Scenes.Persistent.CreateObject(nameof(Pilot));
        var pilot = obj.AddComponent<Pilot>();
        pilot._random = new RandomSource(host.Settings.Seed ^ 0x5eed);
        pilot.Style = style;
        return pilot;
    }

    protected override void OnCreate() => Host.InputPolled += Apply;

    protected override void OnDestroyed() => Host.InputPolled -= Apply;

    // Without devices nobody starts the input's frame: the pilot is the device then.
    private void Apply(TetherArena.Engine.Input.InputState input)
    {
        var mark = Cost.Begin();
        if (Host.IsHeadless)
        {
            input.BeginFrame();
        }
        _hands.Apply(input);
        Cost.End(mark);
    }

    protected override void OnUpdate()
    {
        var mark = Cost.Begin();
        Decide();
        Cost.End(mark);
    }

    private void Decide()
    {
        var scene = Host.Scenes.Active;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneStart = Host.Time.Time;
            _hands.Release();
            _current = scene.Name switch
            {
                "Title" => new TitlePilot(),
                Login.LobbySceneName => new LobbyPilot(),
                BattleContent.SceneName => new BattlePilot(),
                _ => null,
            };
        }
        if (!_hands.IsTapping)
        {
            _current?.Update(this);
        }
    }

    /// <summary>The screen point at the middle of an interface element.</summary>
    public static Vector2 Centre(Component c) => Centre((RectTransform)c.Transform);

    public static Vector2 Centre(RectTransform rect) => rect.LocalToScreenPoint(rect.Rect.Center);

    /// <summary>
    /// Taps a control when a finger can reach it: on screen, shown, and not covered by anything
    /// that would take the press instead (its middle if free, else another free spot of it).
    /// False when it cannot be pressed now; the caller tries again later.
    /// </summary>
    public bool Tap(Component? c) => c != null && Tap(c.SceneObject);

    public bool Tap(RectTransform? rect) => rect?.SceneObject != null && Tap(rect.SceneObject);

    private bool Tap(SceneObject target)
    {
        if (!ScreenTargets.TryFindPressPoint(Host, target, out var point))
        {
            return false;
        }
        _hands.Tap(point);
        return true;
    }
}
