using System.Numerics;
using Game.Audio;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;

namespace Game.Battle.Feedback;

/// <summary>
/// Turns the match's events into what the player sees and hears: a struck fighter flashes and is
/// knocked back, a beaten one bursts and gets its line in the defeat feed, a rising level shows
/// over the fighter (with a sound for the player's own), and a blow that involves the player
/// brings a short hit pause and a small camera shake. It changes no rule.
/// </summary>
/// <remarks>Lifecycle: built with the battle scene; listens to <see cref="BattleEvents"/> from its creation until the scene goes.</remarks>
public sealed class BattleFeedback : Component
{
    /// <summary>Camera shake when the player is struck, and when the player's weapon strikes: world units, real seconds.</summary>
    public const float ShakeStruck = 0.55f;
    public const float ShakeStriking = 0.3f;
    public const float ShakeSeconds = 0.22f;

    public static readonly Color BurstColour = new(1f, 0.8f, 0.3f);

    private HitPause? _pause;
    private DefeatFeed? _feed;
    private KeptEffects<LevelUpMarker>? _markers;
    private KeptEffects<DefeatBurst>? _bursts;

    public DefeatFeed? Feed => _feed;

    /// <summary>Builds the feedback object and the defeat feed in the battle scene being built.</summary>
    public static BattleFeedback Build(Scene scene)
    {
        var obj = scene.CreateObject("BattleFeedback");
        obj.AddComponent<ThreatLabels>();
        var feedback = obj.AddComponent<BattleFeedback>();
        feedback._pause = obj.AddComponent<HitPause>();
        feedback._markers = obj.AddComponent<KeptEffects<LevelUpMarker>>();
        feedback._bursts = obj.AddComponent<KeptEffects<DefeatBurst>>();
        feedback._feed = DefeatFeed.Build(scene);
        return feedback;
    }

    protected override void OnCreate()
    {
        BattleEvents.Instance.FighterStruck += OnStruck;
        BattleEvents.Instance.LevelRose += OnLevelRose;
    }

    protected override void OnDestroyed()
    {
        BattleEvents.Instance.FighterStruck -= OnStruck;
        BattleEvents.Instance.LevelRose -= OnLevelRose;
    }

    private void OnStruck(Role struck, Weapon striker, bool beaten)
    {
        var at = struck.Position2D;
        if (beaten)
        {
            DefeatBurst.Spawn(Host, at, BurstColour, _bursts);
            if (_feed != null && Exists(_feed))
            {
                _feed.Add(striker.Owner?.Name ?? string.Empty, struck.Name ?? string.Empty);
            }
        }
        else
        {
            var p = striker.Transform.Position;
            struck.GetComponent<StrikeReaction>()?.Play(new Vector2(p.X, p.Y));
        }

        var player = GameManager.Instance.playerController;
        var playerStruck = player != null && struck == player;
        var playerStriking = player != null && striker.Owner == player;
        if (!playerStruck && !playerStriking)
        {
            return;
        }
        if (_pause != null && Exists(_pause))
        {
            _pause.Trigger();
        }
        var camera = Camera.Main(Host)?.GetComponent<CameraFollowing>();
        camera?.Shake(playerStruck ? ShakeStruck : ShakeStriking, ShakeSeconds);
    }

    private void OnLevelRose(Role role, int level)
    {
        LevelUpMarker.Spawn(role, level, _markers);
        if (role == GameManager.Instance.playerController)
        {
            AudioManager.Instance.PlayLevelUpSound(role.Transform.Position);
        }
    }
}
