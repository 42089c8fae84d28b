using System.Globalization;

namespace Game.Battle;

/// <summary>
/// The level texts of the battle: a fighter's label and a ranking row ("Lv.{0} {1}") and the
/// marker of a level just reached ("Lv.{0}"). Each text is made once and kept: levels change
/// many times a match, and the same few names meet the same few levels in every match.
/// </summary>
public static class LevelTexts
{
    // Levels kept per name; a text beyond it is made each time (no fighter gets so far).
    private const int KeptLevels = 256;

    // More names than this (a player renaming again and again) start the table afresh.
    private const int KeptNames = 512;

    private static readonly string?[] Shorts = new string?[KeptLevels];
    private static readonly Dictionary<string, string?[]> Lines = new(StringComparer.Ordinal);

    /// <summary>"Lv.{level} {name}".</summary>
    public static string Line(int level, string? name)
    {
        if ((uint)level >= KeptLevels || name == null)
        {
            return Format(level, name);
        }
        // Shared by every host: safe whichever thread asks.
        lock (Lines)
        {
            if (!Lines.TryGetValue(name, out var byLevel))
            {
                if (Lines.Count >= KeptNames)
                {
                    Lines.Clear();
                }
                Lines[name] = byLevel = new string?[KeptLevels];
            }
            return byLevel[level] ??= Format(level, name);
        }
    }

    /// <summary>"Lv.{level}".</summary>
    public static string Short(int level)
    {
        if ((uint)level >= KeptLevels)
        {
            return ShortFormat(level);
        }
        lock (Shorts)
        {
            return Shorts[level] ??= ShortFormat(level);
        }
    }

    internal static string Format(int level, string? name) => string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", level, name);

    internal static string ShortFormat(int level) => string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);
}
