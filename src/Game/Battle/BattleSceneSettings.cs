using System.Numerics;
using System.Text.Json;
using Game.Framework;
using TetherArena.Engine;
using Game.Memory;

namespace Game.Battle;

/// <summary>
/// The battle scene's settings file "Scenes/Game": the counts, the map rectangle and the spawn
/// distances of a match, for example
/// <c>{"monsterCount":100,"aiRoleCount":10,"mapMin":[-45,-45],"mapMax":[45,45]}</c>. A missing
/// file or member keeps the default; a member of the wrong kind or out of range is logged and
/// keeps the default. The command line's <c>--monsters</c>, <c>--bots</c> and <c>--map</c>
/// (a <see cref="BattleOverrides"/> service) override the file for one run.
/// </summary>
public static class BattleSceneSettings
{
    public const string ResourcePath = "Scenes/Game";

    /// <summary>The most monsters or bots a settings file may ask for (the set-up would take minutes beyond).</summary>
    public const int MaxCount = 100_000;

    /// <summary>The widest map a settings file may ask for.</summary>
    public const float MaxMapSize = 100_000f;

    /// <summary>
    /// The options of a match on <paramref name="host"/>: its content's settings file, made into
    /// the chosen arena (<see cref="ChosenArena"/>), then the run's own counts and map.
    /// </summary>
    public static BattleSceneOptions Load(GameHost host) => Load(host, ChosenArena(host), host.Log.Error);

    /// <summary>The options of a match in <paramref name="arena"/>, with the run's counts and map; reads no saved record (the content check uses it before anything is loaded).</summary>
    public static BattleSceneOptions Load(GameHost host, ArenaSize arena) => Load(host, arena, host.Log.Error);

    /// <summary>What <see cref="Load(GameHost)"/> will give for the next match, without reporting the file's problems again (the lobby shows it).</summary>
    public static BattleSceneOptions Preview(GameHost host) => Load(host, ChosenArena(host), reportError: null);

    private static BattleSceneOptions Load(GameHost host, ArenaSize arena, Action<string>? reportError)
    {
        var options = ArenaSizes.Apply(Parse(host.Content.LoadText(ResourcePath), reportError), arena);
        if (host.Service<BattleOverrides>() is { } launch)
        {
            Vector2? size = launch.MapWidth is { } w ? new Vector2(w, launch.MapHeight ?? w) : null;
            options = options.WithOverrides(launch.Monsters, launch.Bots, size);
        }
        return options;
    }

    /// <summary>The arena of the next match: the run's (the command line's or a replay's), else the one saved in the options.</summary>
    public static ArenaSize ChosenArena(GameHost host) =>
        host.Service<BattleOverrides>()?.Arena ?? Memory.MemoryManager.Instance.optionMemory.arenaSize;

    /// <summary>Options from the text of a settings file (null: no file); problems go to <paramref name="reportError"/>.</summary>
    public static BattleSceneOptions Parse(string? json, Action<string>? reportError = null)
    {
        var defaults = BattleSceneOptions.Default;
        using var doc = SettingsFile.OpenObject(json, ResourcePath, reportError);
        if (doc == null)
        {
            return defaults;
        }
        var root = doc.RootElement;
        var reader = new Reader(root, reportError);
        var options = defaults with
        {
            MonsterCount = reader.Count("monsterCount", defaults.MonsterCount),
            AiRoleCount = reader.Count("aiRoleCount", defaults.AiRoleCount),
            WallMargin = reader.Distance("wallMargin", defaults.WallMargin),
            WallThickness = reader.Distance("wallThickness", defaults.WallThickness),
            PlayerStartGap = reader.Distance("playerStartGap", defaults.PlayerStartGap),
            SpawnClearance = reader.Distance("spawnClearance", defaults.SpawnClearance),
            PlayerClearance = reader.Distance("playerClearance", defaults.PlayerClearance),
            CameraFollowRate = reader.Distance("cameraFollowRate", defaults.CameraFollowRate),
            StrikeRepeatTime = reader.Distance("strikeRepeatTime", defaults.StrikeRepeatTime),
        };
        var min = reader.Point("mapMin", defaults.MapMin);
        var max = reader.Point("mapMax", defaults.MapMax);
        if (min.X < max.X && min.Y < max.Y && max.X - min.X <= MaxMapSize && max.Y - min.Y <= MaxMapSize)
        {
            options = options with { MapMin = min, MapMax = max };
        }
        else
        {
            reportError?.Invoke($"{ResourcePath}: \"mapMin\" {min} is not below and left of \"mapMax\" {max} (or the map is wider than {MaxMapSize}); the default map is used.");
        }
        return options;
    }

    /// <summary>Reads one member after another, reporting each bad one.</summary>
    private readonly struct Reader(JsonElement root, Action<string>? reportError)
    {
        public int Count(string name, int fallback)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                return fallback;
            }
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n is >= 0 and <= MaxCount)
            {
                return n;
            }
            reportError?.Invoke($"{ResourcePath}: \"{name}\" is not a whole number from 0 to {MaxCount}; the default {fallback} is used.");
            return fallback;
        }

        public float Distance(string name, float fallback)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                return fallback;
            }
            if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) && f >= 0 && f <= MaxMapSize)
            {
                return f;
            }
            reportError?.Invoke($"{ResourcePath}: \"{name}\" is not a number from 0 to {MaxMapSize}; the default {fallback} is used.");
            return fallback;
        }

        public Vector2 Point(string name, Vector2 fallback)
        {
            if (!root.TryGetProperty(name, out var e))
            {
                return fallback;
            }
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
                && e[0].ValueKind == JsonValueKind.Number && e[0].TryGetSingle(out var x) && float.IsFinite(x) && MathF.Abs(x) <= MaxMapSize
                && e[1].ValueKind == JsonValueKind.Number && e[1].TryGetSingle(out var y) && float.IsFinite(y) && MathF.Abs(y) <= MaxMapSize)
            {
                return new Vector2(x, y);
            }
            reportError?.Invoke($"{ResourcePath}: \"{name}\" is not a pair of numbers [x, y]; the default is used.");
            return fallback;
        }
    }
}
