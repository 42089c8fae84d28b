using Game.Battle;
using Game.Data;
using Game.Memory;
using TetherArena.Engine;

namespace Game.Replays;

/// <summary>
/// Plays a replay on a host the game is registered on: sets the match up from the replay's
/// header (fighter, weapon, name and language as copies, never saved; the run's overrides; the
/// random numbers and clocks as they were when the battle was built), then runs every recorded
/// frame with its recorded length and inputs. The same code then plays the same match.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly GameHost _host;
    private readonly Replay _replay;
    private readonly object _holder = new();
    private int _next;

    private ReplayPlayer(GameHost host, Replay replay)
    {
        _host = host;
        _replay = replay;
    }

    public Replay Replay => _replay;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _next;

    /// <summary>Whether every frame up to the report has been played.</summary>
    public bool IsDone => _next >= _replay.ReportFrames;

    /// <summary>The host's fixed-step time when the match's first frame had run: where the report counts its times from.</summary>
    public double StartedAt { get; private set; }

    /// <summary>
    /// Why <paramref name="replay"/> cannot be played on <paramref name="host"/>'s build and
    /// content, in words for the player (in <paramref name="language"/>); null when it can.
    /// </summary>
    public static string? Refusal(GameHost host, Replay replay, LanguageType language = LanguageType.ENGLISH)
    {
        var version = Framework.GameVersion.Current;
        if (replay.Header.GameVersion != version)
        {
            return ReplayViewerTexts.Of(language, ReplayViewerTexts.OtherVersion, replay.Header.GameVersion, version);
        }
        var content = ContentHash.Of(host.Content.RootDirectory);
        if (replay.Header.ContentHash != content)
        {
            return ReplayViewerTexts.Of(language, ReplayViewerTexts.OtherContent, replay.Header.ContentHash, content);
        }
        return null;
    }

    /// <summary>Sets the match up and builds the battle; refuses with <see cref="ReplayFormatException"/> what <see cref="Refusal"/> refuses.</summary>
    public static ReplayPlayer Start(GameHost host, Replay replay)
    {
        if (Refusal(host, replay) is { } refusal)
        {
            throw new ReplayFormatException(refusal);
        }
        var player = new ReplayPlayer(host, replay);
        var h = replay.Header;
        var memory = MemoryManager.Instance;
        // Copies for the match's set-up to read; nothing here saves them.
        memory.playerMemory.roleID = h.RoleId;
        memory.playerMemory.weaponID = h.WeaponId;
        memory.playerMemory.playerName = h.PlayerName;
        memory.optionMemory.language = (LanguageType)h.Language;
        // The run's own overrides come back once the battle is built: a replay's arena and counts
        // must not reach the matches played after it (nor the lobby's arena button).
        var runOverrides = host.Service<BattleOverrides>();
        host.SetService(new BattleOverrides { Arena = h.Arena, Monsters = h.Monsters, Bots = h.Bots, MapWidth = h.MapWidth, MapHeight = h.MapHeight });
        var inputs = BattleInputs.Of(host);
        inputs.RestoreBeforeBuilding = player.Restore;
        inputs.Play(null);
        try
        {
            host.Start(BattleContent.SceneName);
        }
        finally
        {
            inputs.RestoreBeforeBuilding = null;
            host.SetService(runOverrides ?? new BattleOverrides());
        }
        return player;
    }

    /// <summary>Plays the next recorded frame; false when none is left.</summary>
    public bool Step()
    {
        if (IsDone || _host.IsShutDown)
        {
            // The replay keeps the inputs (and the end screen inert) until it is stopped.
            return false;
        }
        var frame = _replay.Frames[_next];
        // A dialog held the match in this frame: the replay holds it the same way.
        if (frame.Has(ReplayFrameFlags.Held))
        {
            _host.HoldGame(_holder);
        }
        else
        {
            _host.ReleaseGame(_holder);
        }
        BattleInputs.Of(_host).Play(frame);
        _host.RunFrame(frame.Step);
        if (_next == 0)
        {
            StartedAt = _host.Time.FixedTime;
        }
        _next++;
        return true;
    }

    /// <summary>Plays every frame up to the report.</summary>
    public void PlayToEnd()
    {
        while (Step())
        {
        }
    }

    /// <summary>Gives the inputs back to the devices (the match goes on live from where the replay stands).</summary>
    public void Stop()
    {
        _host.ReleaseGame(_holder);
        BattleInputs.Of(_host).StopPlaying();
    }

    private void Restore()
    {
        _host.Random.SetState(_replay.Header.RandomState);
        _host.Time.Restore(_replay.Header.Clock);
    }
}
