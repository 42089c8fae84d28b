namespace TetherArena.FeelCheck;

/// <summary>What one measured match gave.</summary>
public sealed class MatchFigures
{
    public int Seed { get; init; }

    /// <summary>"beaten", "won" or "time" (still standing when the time ran out).</summary>
    public string Ended { get; set; } = "time";

    /// <summary>Game seconds the player stayed in the match.</summary>
    public double Survival { get; set; }

    /// <summary>The player's rank: the fighters left when it was beaten, 1 for a win.</summary>
    public int Rank { get; set; }

    /// <summary>Game seconds at which the first bot reached the top of the level ladder; null: none did.</summary>
    public double? FirstBotAtTop { get; set; }

    public int PlayerThrows { get; set; }

    /// <summary>How far each of the player's throws flew (from where it left to its farthest point before the recall), in weapon lengths.</summary>
    public List<double> PlayerFlights { get; set; } = new();

    /// <summary>The same for the bots' throws.</summary>
    public List<double> BotFlights { get; set; } = new();

    /// <summary>The level of the fighter that beat the player, when one did.</summary>
    public int? BeatenByLevel { get; set; }

    /// <summary>Bots beaten in the match's first 10 s (by anyone).</summary>
    public int BotsBeatenEarly { get; set; }

    public int Errors { get; set; }
}
