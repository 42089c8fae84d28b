namespace Game.Memory;

/// <summary>The ids of the texts that tell the player about their save (content/Config/Language.json).</summary>
public static class MemoryTexts
{
    /// <summary>The progress could not be written; the game goes on and retries.</summary>
    public const string SaveFailed = "24";

    /// <summary>A save succeeded after failures.</summary>
    public const string SavedAgain = "25";

    /// <summary>A damaged or missing record was taken from an earlier save.</summary>
    public const string Restored = "26";

    /// <summary>A damaged record could not be restored and was started afresh.</summary>
    public const string Reset = "27";

    /// <summary>Stored values the game no longer knows were set back to known ones.</summary>
    public const string Repaired = "28";
}
