using Game;

namespace TetherArena.Game.Tests.Architecture;

/// <summary>
/// The game's folders stand in layers, each using only those below it, except for the few
/// uses upward that its design gives, written here with their reasons. Every loop between
/// folders therefore runs through one of them: a new loop needs a new line below, in review.
/// </summary>
public sealed class FolderCycleTests
{
    /// <summary>The folders from the bottom up.</summary>
    private static readonly string[] Layers =
    [
        "Framework",               // the attached host, settings, singletons, the message bus
        "Data",                    // the content's tables
        "Memory",                  // the saved records
        "Audio",
        "UI",                      // the view base and manager, the save notice
        "Input",                   // the stick, the keyboard's steering, the controls hint
        "Replays",                 // the battle's inputs, recording and playing matches
        "Battle",
        "History",
        "Diagnostics",
        "UnlimitedScrollRectIcon", // the lobby's list entries
        "Views",                   // the screens, their templates and scenes
        FolderDependencies.Root,   // the entry point and the content check
    ];

    /// <summary>The uses upward the design gives, each with why.</summary>
    private static readonly (string From, string To, string Why)[] Upward =
    [
        ("Framework", "Data", "the settings' default language is the text tables' LanguageType"),
        ("Data", "Memory", "a table's names and texts are in the language the saved options choose"),
        ("Memory", "UI", "the records' keeper shows what became of a save on screen (SaveNotice), in every scene"),
        ("UI", "Battle", "a question over a running match holds it: the view base asks whether a match runs"),
        ("Replays", "Battle", "a replay sets the match up and hands its recorded weapon presses to the player's fighter"),
        ("Replays", "History", "the kept replays are listed with their matches' history lines, and a history line names its replay"),
        ("Replays", "Views", "watching a replay goes to its match through the loading scene"),
        ("Battle", "Views", "the match opens its HUD, top bar and end screen; the strike rule closes the HUD"),
        ("UnlimitedScrollRectIcon", "Views", "a lobby entry tells the lobby it was picked"),
    ];

    private static readonly Dictionary<(string From, string To), List<string>> Edges =
        FolderDependencies.Of(typeof(GameRegistry).Assembly);

    [Fact]
    public void The_folders_use_only_those_below_them_but_for_the_written_uses_upward()
    {
        var unplaced = Edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Except(Layers).ToList();
        Assert.True(unplaced.Count == 0, "Folders without a layer (add them to Layers): " + string.Join(", ", unplaced));

        var allowed = Upward.Select(u => (u.From, u.To)).ToHashSet();
        var newUpward = Edges
            .Where(e => Array.IndexOf(Layers, e.Key.From) < Array.IndexOf(Layers, e.Key.To) && !allowed.Contains(e.Key))
            .Select(e => $"{e.Key.From} -> {e.Key.To}: {string.Join("; ", e.Value.Distinct().Take(4))}")
            .ToList();
        Assert.True(newUpward.Count == 0, "Uses upward that close a loop between folders:\n" + string.Join("\n", newUpward));

        // The list stays true: a use that went away leaves it.
        var gone = Upward.Where(u => !Edges.ContainsKey((u.From, u.To))).Select(u => $"{u.From} -> {u.To}").ToList();
        Assert.True(gone.Count == 0, "Written uses upward that no longer exist (remove them): " + string.Join(", ", gone));
    }

    [Fact]
    public void The_reading_finds_uses_in_bodies_signatures_and_generic_arguments()
    {
        // A use inside a method body only (GameView presses through BattleInputs), a generic
        // argument of a called method (the view base's FindObjectOfType<GameManager>), and a
        // base type (a view derives from AbstractView).
        Assert.Contains(Edges[("Views", "Replays")], u => u.StartsWith("Game.Views.GameView uses Game.Replays.BattleInputs", StringComparison.Ordinal));
        Assert.Contains(Edges[("UI", "Battle")], u => u == "Game.UI.AbstractView uses Game.Battle.GameManager");
        Assert.Contains(Edges[("Views", "UI")], u => u == "Game.Views.ConfirmView uses Game.UI.AbstractView");
        Assert.DoesNotContain(("History", "Views"), Edges.Keys);
    }
}
