/*
 * Plays the requested matches on one headless host and gathers the figures into a SoakResult. Run
 * prepares the host, then either lets the game play itself or plays the battles directly. Two host
 * events do the bookkeeping in both modes: OnSceneLoaded counts a match when the battle scene is
 * left and sets a frame to measure at, and OnFrameEnded records endings and, once that frame is
 * reached, takes the bus and memory figures. After the shutdown Run compares the save file with
 * the records in memory and lists the failures. The counters belong to one run, so use a new
 * instance for each.
 */
using System.Diagnostics;
using Game;
using System.Text.Json.Nodes;
using Game.Autoplay;
using Game.Battle;
using Game.Diagnostics;
using Game.Framework;
using Game.Memory;
using Game.Views;
using TetherArena.Engine;
using TetherArena.Engine.Audio;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;

namespace TetherArena.Soak;

/// <summary>One soak: the host, the matches, the measurements after chosen matches, the checks at the end.</summary>
internal sealed class SoakRun : IMatchReportSink
{
    private const string TitleScene = "Title";

    private readonly int _matches;
    private readonly int _seed;
    private readonly string _dataDir;
    private readonly float _matchSeconds;
    private readonly bool _test;
    private readonly SoakResult _result;
    private readonly int _memoryFrom;
    private HeadlessHost _host = null!;
    /// <summary>
    /// Null until the first scene has loaded, so opening the first scene never counts as leaving a
    /// battle.
    /// </summary>
    private string? _previousScene;
    private const string LobbyScene = "SelectRole";
    private bool _autoplay;
    /// <summary>
    /// Set when a battle is left and cleared when the lobby opens, so a scene shown in between does
    /// not start a measurement. Without autoplay it is cleared in the same call that sets it.
    /// </summary>
    private bool _awaitingLobby;
    /// <summary>
    /// The frame from which the figures are due, or null while no measurement is pending.
    /// </summary>
    private long? _measureAtFrame;
    /// <summary>
    /// The end screen counted last. A screen stays up for many frames, and comparing references
    /// counts it once.
    /// </summary>
    private GameOverView? _countedView;

    public SoakRun(int matches, int seed, string dataDir, float matchSeconds, bool test)
    {
        _matches = matches;
        _seed = seed;
        _dataDir = dataDir;
        _matchSeconds = matchSeconds;
        _test = test;
        // A tenth of the matches, held between 2 and 20: 200 matches give 20, 50 give 5, and 10
        // give 2. Main refuses fewer than 2 matches, so this never lies beyond the last one.
        _memoryFrom = Math.Min(20, Math.Max(2, matches / 10));
        _result = new SoakResult { Seed = seed, MemoryFromMatch = _memoryFrom };
    }

    public SoakResult Run()
    {
        var clock = Stopwatch.StartNew();
        _host = new HeadlessHost(new HostSettings { Seed = _seed, DataDirectory = _dataDir });
        // A recording device would keep every play it hears: the soak measures the game, not it.
        _host.SetService<IAudioDevice>(new SilentAudioDevice());
        if (_test)
        {
            GameSettings.ApplyOverrides(isTest: true);
        }
        GameRegistry.RegisterAll(_host);
        _host.Scenes.SceneLoaded += OnSceneLoaded;
        _host.Log.ExceptionLogged += e =>
        {
            // The stack is part of the key, so the same exception thrown from two places is listed
            // as two kinds.
            var text = e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace;
            if (Environment.GetEnvironmentVariable("SOAK_TRACE") != null)
            {
                Console.Error.WriteLine($"{_host.Time.FixedTime:0.00}s {_host.Scenes.Active.Name} touches [{string.Join(", ", _host.Input.Touches)}] mouse {_host.Input.MousePosition} held {_host.Input.MouseHeld}: {e.Message}");
            }
            _result.ExceptionKinds[text] = _result.ExceptionKinds.GetValueOrDefault(text) + 1;
        };
        _host.FrameEnded += OnFrameEnded;

        // Decides the mode for the whole run, so it has to come after RegisterAll has registered
        // the scenes.
        var autoplay = _host.Scenes.IsRegistered(TitleScene);
        _autoplay = autoplay;
        if (autoplay)
        {
            // As the desktop app does for --autoplay --matches N.
            _host.SetService<IMatchReportSink>(this);
            MatchRecorder.Attach(_host, _matches);
            Pilot.Attach(_host);
        }
        _result.Mode = autoplay ? "autoplay from the title scene" : "battle scene played by the runner";
        if (autoplay)
        {
            PlayByAutoplay();
        }
        else
        {
            PlayBattles();
        }

        // The records are fetched before the shutdown but turned into JSON after it, so a change
        // the shutdown makes to these objects is part of the comparison with the save file.
        var manager = MemoryManager.Instance;
        var player = manager.playerMemory;
        var options = manager.optionMemory;
        _result.MoneyAtEnd = player.money;
        _result.Frames = _host.Time.FrameCount;
        _result.GameSeconds = Math.Round(_host.Time.FixedTime, 1);
        // The records are saved as the program ends: every object destroyed.
        _host.Shutdown();
        // Read after the shutdown, so errors logged while objects are destroyed count too.
        _result.ErrorsLogged = _host.Log.ErrorCount;
        _result.LastError = _host.Log.LastError;
        CheckSave(player.ToJson(), options.ToJson());
        Runtime.Detach(_host);
        _result.WallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 1);

        if (_result.MatchesPlayed < _matches)
        {
            _result.Failures.Add($"only {_result.MatchesPlayed} of {_matches} matches were played");
        }
        if (_result.ErrorsLogged > 0)
        {
            _result.Failures.Add($"{_result.ErrorsLogged} error(s) logged, the first: {_result.FirstError}");
        }
        if (_result.BusChangesAtEnd.Count > 0)
        {
            _result.Failures.Add("the message bus's table changed: " + string.Join(", ", _result.BusChangesAtEnd.Select(c => c.Key + " " + c.Value)));
        }
        // The limit holds in both directions: a change of -6 % fails just as 6 % does, while
        // exactly 5 % passes.
        if (Math.Abs(_result.MemoryGrowthPercent) > 5)
        {
            _result.Failures.Add($"managed memory grew {_result.MemoryGrowthPercent:0.0} % from match {_memoryFrom} to match {_matches}");
        }
        if (!_result.SaveConsistent)
        {
            _result.Failures.Add("the save: " + _result.SaveCheck);
        }
        return _result;
    }

    /// <summary>The game plays itself from its title scene until it asks to end or has played the matches.</summary>
    private void PlayByAutoplay()
    {
        _host.Start(TitleScene);
        _result.MoneyAtStart = MemoryManager.Instance.playerMemory.money;
        // An upper bound in frames, so a game stuck in one scene cannot keep the loop running for
        // ever. With 600 seconds a match and 200 matches it allows 720 x 200 = 144,000 game
        // seconds, divided by the length of a frame.
        var limit = (long)((_matchSeconds + 120) * _matches / _host.Settings.FrameTime);
        // The last match's figures are taken in the lobby, a few frames after the game asked to end.
        while (((!_host.QuitRequested && _result.MatchesPlayed < _matches) || _awaitingLobby || _measureAtFrame != null) && _host.Time.FrameCount < limit)
        {
            _host.Step();
        }
    }

    /// <summary>The runner plays: a battle until the end screen shows, the plain award taken, the next battle.</summary>
    private void PlayBattles()
    {
        _host.Start(BattleContent.SceneName);
        _result.MoneyAtStart = MemoryManager.Instance.playerMemory.money;
        // Grows only by awards taken through the button, so the check after the loop notices an
        // award that was lost, credited twice or paid without a click.
        var expectedMoney = _result.MoneyAtStart;
        while (_result.MatchesPlayed < _matches)
        {
            var started = _host.Time.FixedTime;
            // The limit is in game time, so a slow build machine does not cut matches short.
            while (!MatchReport.IsOver(_host) && _host.Time.FixedTime - started < _matchSeconds)
            {
                _host.Step();
            }
            var view = _host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true);
            if (view is { HasShown: true, _ok: { } ok })
            {
                // Pressed the way a click reaches it: the button's listeners.
                ok.OnClick.Invoke();
                expectedMoney += view.Award;
            }
            else
            {
                // Reached when the wait ended without a shown end screen and its button, as at the
                // time limit. No award is expected for such a match.
                Count("time");
            }
            // Loading the battle from within the battle makes OnSceneLoaded count the match just
            // played, and that count is what ends the outer loop.
            _host.Scenes.Load(BattleContent.SceneName);
            _host.Step();
        }
        if (MemoryManager.Instance.playerMemory.money != expectedMoney)
        {
            _result.Failures.Add($"money is {MemoryManager.Instance.playerMemory.money}, the awards taken make {expectedMoney}");
        }
    }

    /// <summary>Each match the recorder reports: the award taken must have reached the money exactly once.</summary>
    public void Write(string jsonLine)
    {
        // Fields that are absent fall back to an award of 0, a multiple of 1 and money of 0. An
        // award of 50 taken twofold from 100 must leave 200; with no award the money must not
        // move.
        var node = JsonNode.Parse(jsonLine)!.AsObject();
        var award = (int?)node["award"] ?? 0;
        var multiple = (int?)node["multipleTaken"] ?? 1;
        var before = (int?)node["moneyBefore"] ?? 0;
        var after = (int?)node["moneyAfter"] ?? 0;
        if (after - before != award * multiple)
        {
            _result.Failures.Add($"match {node["match"]}: money {before} -> {after} for an award of {award} x{multiple}");
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (Environment.GetEnvironmentVariable("SOAK_TRACE") != null)
        {
            Console.Error.WriteLine($"{_host.Time.FixedTime:0.0}s: {scene.Name}");
        }
        // Leaving the battle is what counts as a match, whichever scene follows and however the
        // battle ended.
        if (_previousScene == BattleContent.SceneName)
        {
            _result.MatchesPlayed++;
            _awaitingLobby = true;
            if (_result.MatchesPlayed % 10 == 0)
            {
                // Progress goes to the error stream, which keeps it apart from the JSON that Main
                // prints on standard output.
                Console.Error.WriteLine($"match {_result.MatchesPlayed}: {_host.Time.FixedTime:0} game s, {_host.Log.ErrorCount} errors, {GC.GetTotalMemory(false) / 1024 / 1024} MB");
            }
        }
        // Measured in the lobby, a few frames after it opened (its lists and labels have
        // subscribed by then); the runner's own battles come straight back to the battle.
        if (_awaitingLobby && (scene.Name == LobbyScene || !_autoplay))
        {
            _awaitingLobby = false;
            // A scene loaded at frame 1000 is measured at the end of frame 1005 or the first frame
            // end after it.
            _measureAtFrame = _host.Time.FrameCount + 5;
        }
        // Updated last, because the check above needs the scene being left, not the one just
        // opened.
        _previousScene = scene.Name;
    }

    private void OnFrameEnded()
    {
        // With tracing on, prints the state of a battle every 1800 frames, which shows where a
        // match that does not end is stuck.
        if (Environment.GetEnvironmentVariable("SOAK_TRACE") != null && _host.Time.FrameCount % 1800 == 0 && _host.Scenes.Active.Name == BattleContent.SceneName)
        {
            var v = _host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true);
            var p = GameManager.Instance.playerController;
            Console.Error.WriteLine($"  {_host.Time.FixedTime:0}s: {PoolManager.Instance.GetSortedRoleList().Count} fighters, end screen {(v is { HasShown: true } ? "shown" : "not shown")} active {v?.SceneObject.ActiveInHierarchy}, player beaten {p?.Statistics.IsBeaten} level {p?.Level}");
        }
        // The first error is caught by sampling the log's last error at the first frame end where
        // the count is above zero; later errors leave it alone.
        if (_result.FirstError == null && _host.Log.ErrorCount > 0)
        {
            _result.FirstError = _host.Log.LastError;
        }
        // Each end screen once: its ending and its award.
        var view = _host.Scenes.Active.Name == BattleContent.SceneName ? _host.Scenes.FindObjectOfType<GameOverView>(includeInactive: true) : null;
        if (view is { HasShown: true } && !ReferenceEquals(view, _countedView))
        {
            _countedView = view;
            // With no player controller the comparison yields false, and the ending counts as
            // "won".
            var beaten = GameManager.Instance.playerController?.Statistics.IsBeaten == true;
            Count(beaten ? "beaten" : "won");
            _result.AwardsCredited += view.Award;
        }
        // Most frames stop here: either nothing is pending or the chosen frame has not come yet.
        if (_measureAtFrame is not { } at || _host.Time.FrameCount < at)
        {
            return;
        }
        // Cleared before measuring, so each request is served once.
        _measureAtFrame = null;
        var k = _result.MatchesPlayed;
        // The baseline is stored before the last-match block below reads it.
        if (k == 2)
        {
            foreach (var (key, count) in BusTable())
            {
                _result.BusAfterMatch2[key] = count;
            }
        }
        // The growth figure needs the first two cases; each tenth match is added for the report. A
        // run of 50 matches is measured after 5, 10, 20, 30, 40 and 50.
        if (k == _memoryFrom || k == _matches || k % 10 == 0)
        {
            _result.ManagedBytes[k] = ManagedBytesAfterCollection();
        }
        if (k == _matches)
        {
            var now = BusTable();
            // The union finds keys that vanished as well as new ones: three listeners at match 2
            // and no key now gives "3 → absent". A key left with no listeners reads "0", which
            // also differs from "absent".
            foreach (var key in now.Keys.Union(_result.BusAfterMatch2.Keys))
            {
                var was = _result.BusAfterMatch2.TryGetValue(key, out var w) ? w.ToString() : "absent";
                var @is = now.TryGetValue(key, out var n) ? n.ToString() : "absent";
                if (was != @is)
                {
                    _result.BusChangesAtEnd[key] = $"{was} → {@is}";
                }
            }
            var from = _result.ManagedBytes[_memoryFrom];
            // Growth relative to the earlier reading: 40,000,000 bytes rising to 41,000,000 gives
            // 2.5. A shrinking heap gives a negative figure.
            _result.MemoryGrowthPercent = Math.Round(100.0 * (_result.ManagedBytes[k] - from) / from, 2);
        }
    }

    private void Count(string ending) => _result.Endings[ending] = _result.Endings.GetValueOrDefault(ending) + 1;

    /// <summary>The bus's keys with the number of listeners under each.</summary>
    private static Dictionary<string, int> BusTable()
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, listeners) in EventCenter.mEventTable)
        {
            // Counts subscriptions, so a handler added twice counts as 2, and a key whose delegate
            // is null counts as 0.
            table[key] = listeners?.GetInvocationList().Length ?? 0;
        }
        return table;
    }

    private static long ManagedBytesAfterCollection()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second frees what they released. Otherwise garbage awaiting finalization would look like
        // growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>The save file, read afresh, holds exactly the records the game ended with, and nothing damaged beside them.</summary>
    private void CheckSave(string playerJson, string optionsJson)
    {
        var problems = new List<string>();
        var store = new KeyValueStore(_dataDir);
        if (store.LoadProblem != null)
        {
            problems.Add(store.LoadProblem);
        }
        var keys = store.Keys.ToList();
        // Compares in order, so a missing key, an extra key or a different order is each reported.
        if (!keys.SequenceEqual(new[] { "OptionMemory", "PlayerMemory" }))
        {
            problems.Add("keys " + string.Join(", ", keys));
        }
        foreach (var (key, json) in new[] { ("PlayerMemory", playerJson), ("OptionMemory", optionsJson) })
        {
            var stored = store.Get(key);
            string? read = null;
            try
            {
                // A missing key gives null and is not reported again here, as the key check above
                // already did so. A record that fails to decipher also stays null and skips the
                // comparison.
                read = stored == null ? null : DESEncrypt.DecryptRecord(stored);
            }
            catch (Exception e)
            {
                problems.Add($"{key} does not decipher: {e.Message}");
            }
            if (read != null && read != json)
            {
                problems.Add($"{key} holds {read}, the game ended with {json}");
            }
        }
        // Looks only at the top level of the data folder. The save file, names that begin with its
        // name plus the backup suffix, and the lock file are expected; other files are listed.
        var strays = Directory.GetFiles(_dataDir).Select(Path.GetFileName).Where(f => f != KeyValueStore.FileName && !f!.StartsWith(KeyValueStore.FileName + KeyValueStore.BackupSuffix, StringComparison.Ordinal) && f != DataFolderLock.FileName).ToList();
        if (strays.Count > 0)
        {
            problems.Add("stray files " + string.Join(", ", strays));
        }
        _result.SaveConsistent = problems.Count == 0;
        _result.SaveCheck = problems.Count == 0
            ? $"save.json loads with no problem and holds exactly the two records the game ended with ({new FileInfo(store.FilePath!).Length} bytes)"
            : string.Join("; ", problems);
    }
}
