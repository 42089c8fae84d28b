namespace Game.Memory;

/// <summary>
/// The names an <see cref="ArenaSize"/> is saved and typed under ("small", "normal", "large",
/// "huge"): the options record and the command line read them, so they are written once here.
/// </summary>
public static class ArenaSizeNames
{
    /// <summary>Every size in the order the lobby steps through them.</summary>
    public static IReadOnlyList<ArenaSize> All { get; } = new[] { ArenaSize.Small, ArenaSize.Normal, ArenaSize.Large, ArenaSize.Huge };

    /// <summary>The name the options record keeps a size under.</summary>
    public static string SavedName(ArenaSize size) => size switch
    {
        ArenaSize.Small => "small",
        ArenaSize.Large => "large",
        ArenaSize.Huge => "huge",
        _ => "normal",
    };

    /// <summary>The size a saved or typed name stands for (any case); false for a name no size has.</summary>
    public static bool TryParse(string? name, out ArenaSize size)
    {
        foreach (var s in All)
        {
            if (string.Equals(SavedName(s), name?.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                size = s;
                return true;
            }
        }
        size = ArenaSize.Normal;
        return false;
    }
}
