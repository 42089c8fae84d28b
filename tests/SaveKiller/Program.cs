using System.Globalization;
using Game;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.Hosting;

namespace TetherArena.SaveKiller;

/// <summary>
/// A game that does nothing but save, for the crash test that kills it: it loads the two saved
/// records from a data folder, reports what it found, then saves generation after generation
/// until it is killed (or has saved the number of generations it was asked for).
/// </summary>
/// <remarks>
/// Generation k writes money k, a name and an owned-weapon list whose lengths vary with k (so
/// the file's length changes from save to save), then saves both records the way the game does
/// at its end: the player record, then the options record with <c>realOtherVolume</c> k / 100000 (volumes are kept from 0 to 1). Lines on
/// standard output: "loaded P O FIRSTRUN ERRORS BACKUPS" once, then "begin k" and "done k"
/// around every generation; or "in-use" alone (exit status 3) when another copy holds the folder.
/// With <c>--stuck</c> alone it is a game whose frame loop hangs instead (<see cref="StuckLoop"/>).
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == StuckLoop.Argument)
        {
            return StuckLoop.Run();
        }
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: SaveKiller DATA_DIR CONTENT_ROOT [GENERATIONS]");
            return 2;
        }
        var generations = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : int.MaxValue;
        var host = new HeadlessHost(new HostSettings { DataDirectory = args[0], ContentRoot = args[1], Seed = 1 });
        if (host.Storage.FolderInUse != null)
        {
            // Another copy holds the folder: the game's own refusal, in one line.
            Console.Error.WriteLine(host.Storage.FolderInUse);
            Console.WriteLine("in-use");
            return 3;
        }
        var firstRun = false;
        host.Log.MessageLogged += (message, _, _) => firstRun |= message == "存档不存在";
        GameRegistry.RegisterAll(host);

        var manager = MemoryManager.Instance;
        var player = manager.playerMemory;
        var p = Generation(player);
        var o = OptionsGeneration(manager.optionMemory);
        var backups = host.Storage.Keys.Count(k => k.Contains(".damaged-", StringComparison.Ordinal));
        Console.WriteLine($"loaded {p} {o} {firstRun} {host.Log.ErrorCount} {backups}");

        var start = Math.Max(p, o);
        for (long n = 1, k = start + 1; n <= generations; n++, k++)
        {
            Console.WriteLine($"begin {k}");
            Fill(player, (int)k);
            manager.optionMemory.realOtherVolume = k / GenerationScale;
            manager.SaveMemory();
            Console.WriteLine($"done {k}");
        }
        return 0;
    }

    // Volumes are kept from 0 to 1 on load, so the options record counts in small steps.
    private const float GenerationScale = 100_000f;

    /// <summary>The generation a loaded options record holds, or -1 for a first-run record (volume 1).</summary>
    public static int OptionsGeneration(OptionMemory options) =>
        options.realOtherVolume >= 1f ? -1 : (int)MathF.Round(options.realOtherVolume * GenerationScale);

    /// <summary>The generation a loaded player record holds, or -1 when it is not one this program wrote.</summary>
    public static int Generation(PlayerMemory player)
    {
        var k = player.money;
        var expected = new PlayerMemory();
        Fill(expected, k);
        return player.ToJson() == expected.ToJson() ? k : -1;
    }

    private static void Fill(PlayerMemory player, int k)
    {
        player.money = k;
        player.playerName = "run-" + k.ToString(CultureInfo.InvariantCulture) + new string('x', k % 37);
        player.roleID = PlayerMemory.FirstRoleID;
        player.weaponID = PlayerMemory.FirstWeaponID;
        player.ownRoleIDList = new List<string> { PlayerMemory.FirstRoleID };
        player.ownWeaponIDList = Enumerable.Repeat(PlayerMemory.FirstWeaponID, 1 + k % 5).ToList();
    }
}
