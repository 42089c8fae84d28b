using System.Globalization;
using Game.Battle;
using Game.Data;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;

namespace Game;

/// <summary>
/// Reads all of the game's content once before play and says what is wrong with it, each fault
/// naming its file: the tables and their values, the texts, the pictures and their settings,
/// the shapes beside them. The game plays only on content that passes: broken content found
/// in the middle of a match gives blank labels, matches that never end or worse.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Every text id the game shows, fetched by its code or carried by its screens' labels: a
    /// row that a careless update of the text table dropped would give a blank label, or stop
    /// the screen that asks for it. Kept equal to the ids of the shipped table by a test.
    /// </summary>
    public static readonly IReadOnlyList<string> GameTextIds = Ranges(
        (11, 28), (100, 102), (110, 111), (120, 128), (130, 138), (140, 144), (150, 154), (160, 162),
        (200, 204), (300, 301), (310, 311), (320, 323), (340, 348), (400, 415), (417, 433), (500, 517));

    /// <summary>Every problem found in the content of the host the game is attached to, in the order met; empty when there is none.</summary>
    public static IReadOnlyList<string> Run(GameHost host)
    {
        var problems = new List<string>();
        void Try(Action check)
        {
            try
            {
                check();
            }
            catch (InvalidDataException e)
            {
                problems.Add(e.Message);
            }
        }

        Try(() => CheckRoles(problems));
        Try(() => CheckWeapons(problems));
        Try(() => CheckMonsters(problems, BattleSceneSettings.Load(host, ArenaSize.Normal).MonsterCount));
        Try(() => CheckLevels(problems));
        Try(() => CheckBotNames(problems, BattleSceneSettings.Load(host, ArenaSize.Normal).AiRoleCount));
        Try(() => CheckTexts(problems));
        foreach (var folder in SpriteFolders(host))
        {
            Try(() => host.Sprites.LoadFolder(folder));
            Try(() => host.Sprites.CheckWhole(folder));
        }
        Try(BattleShapes.CheckAll);
        return problems;
    }

    private static IEnumerable<string> SpriteFolders(GameHost host)
    {
        const string root = "Textures/Sprites";
        var dir = host.Content.FullPath(root);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }
        return Directory.GetDirectories(dir).Select(d => root + "/" + Path.GetFileName(d)).Order(StringComparer.Ordinal);
    }

    private static void CheckRoles(List<string> problems)
    {
        var table = RoleDataStorage.Instance;
        foreach (var role in table.Records)
        {
            Positive(problems, table.ResourcePath, $"fighter \"{role.id}\"", "velocity", role.velocity);
            Positive(problems, table.ResourcePath, $"fighter \"{role.id}\"", "mass", role.mass);
            BothNames(problems, table.ResourcePath, $"fighter \"{role.id}\"", role.chineseName, role.englishName);
        }
        Has(problems, table.ResourcePath, table.Records.Select(r => r.id), PlayerMemory.FirstRoleID, "the fighter every player starts with");
    }

    private static void CheckWeapons(List<string> problems)
    {
        var table = WeaponDataStorage.Instance;
        foreach (var weapon in table.Records)
        {
            Positive(problems, table.ResourcePath, $"weapon \"{weapon.id}\"", "density", weapon.density);
            BothNames(problems, table.ResourcePath, $"weapon \"{weapon.id}\"", weapon.chineseName, weapon.englishName);
        }
        Has(problems, table.ResourcePath, table.Records.Select(w => w.id), PlayerMemory.FirstWeaponID, "the weapon every player starts with");
    }

    private static void CheckMonsters(List<string> problems, int monsterCount)
    {
        var table = MonsterDataStorage.Instance;
        var monsters = table.Records.ToList();
        if (monsters.Count == 0 && monsterCount > 0)
        {
            problems.Add($"{table.ResourcePath}: the table has no monsters, and a match has {monsterCount}.");
        }
        foreach (var m in monsters)
        {
            // Below 1 a monster's hit points can never settle: it respawns again and again, without end.
            if (m.maxHP < 1)
            {
                problems.Add($"{table.ResourcePath}: monster \"{m.id}\": \"maxHP\" is {m.maxHP}; it must be at least 1.");
            }
            if (!float.IsFinite(m.minHP))
            {
                problems.Add($"{table.ResourcePath}: monster \"{m.id}\": \"minHP\" is {Show(m.minHP)}; it must be a number.");
            }
            Positive(problems, table.ResourcePath, $"monster \"{m.id}\"", "minVolume", m.minVolume);
            Positive(problems, table.ResourcePath, $"monster \"{m.id}\"", "maxVolume", m.maxVolume);
        }
    }

    private static void CheckLevels(List<string> problems)
    {
        var table = FightingLevelDataStorage.Instance;
        var levels = table.Records.ToList();
        if (levels.Count == 0)
        {
            problems.Add($"{table.ResourcePath}: the level ladder has no levels.");
        }
        for (var i = 0; i < levels.Count; i++)
        {
            var expected = (i + 1).ToString(CultureInfo.InvariantCulture);
            if (levels[i].id != expected)
            {
                // Fighters look their level up by its number: a gap or a shuffle leaves some level without a record.
                problems.Add($"{table.ResourcePath}: element {i} has the id \"{levels[i].id}\"; the ladder must run \"1\", \"2\", \"3\"... without gaps, so it must be \"{expected}\".");
                break;
            }
        }
        foreach (var level in levels)
        {
            // A size of 0 makes a weapon that can never strike: matches that never end.
            Positive(problems, table.ResourcePath, $"level \"{level.id}\"", "volume", level.volume);
            if (level.exp < 0)
            {
                problems.Add($"{table.ResourcePath}: level \"{level.id}\": \"exp\" is {level.exp}; it must not be negative.");
            }
        }
    }

    private static void CheckBotNames(List<string> problems, int botCount)
    {
        var table = BotNameDataStorage.Instance;
        var names = table.Records.ToList();
        if (botCount > 0 && names.Count == 0)
        {
            problems.Add($"{table.ResourcePath}: the table has no bot names, and a match has {botCount} bots.");
        }
        foreach (var name in names)
        {
            BothNames(problems, table.ResourcePath, $"bot name \"{name.id}\"", name.chineseName, name.englishName);
        }
    }

    private static void CheckTexts(List<string> problems)
    {
        var table = LanguageDataStorage.Instance;
        var texts = table.Records.ToList();
        foreach (var text in texts)
        {
            if (string.IsNullOrWhiteSpace(text.chinese) || string.IsNullOrWhiteSpace(text.english))
            {
                problems.Add($"{table.ResourcePath}: text \"{text.id}\" needs both \"chinese\" and \"english\"; {(string.IsNullOrWhiteSpace(text.english) ? "\"english\"" : "\"chinese\"")} is missing or empty.");
            }
        }
        foreach (var id in GameTextIds)
        {
            Has(problems, table.ResourcePath, texts.Select(t => t.id), id, "a text the game shows");
        }
    }

    private static string[] Ranges(params (int First, int Last)[] ranges) =>
        ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static void Positive(List<string> problems, string file, string subject, string member, float value)
    {
        if (!float.IsFinite(value) || value <= 0)
        {
            problems.Add($"{file}: {subject}: \"{member}\" is {Show(value)}; it must be a number above 0.");
        }
    }

    private static void BothNames(List<string> problems, string file, string subject, string chinese, string english)
    {
        if (string.IsNullOrWhiteSpace(chinese) || string.IsNullOrWhiteSpace(english))
        {
            problems.Add($"{file}: {subject} needs both \"chineseName\" and \"englishName\".");
        }
    }

    private static void Has(List<string> problems, string file, IEnumerable<string> ids, string id, string what)
    {
        if (!ids.Contains(id, StringComparer.Ordinal))
        {
            problems.Add($"{file}: there is no \"{id}\", {what}.");
        }
    }

    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
