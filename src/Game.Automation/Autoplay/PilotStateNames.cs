namespace Game.Autoplay;

/// <summary>The names the log and the tests know a pilot's state by (<see cref="IBattleTactics.Mode"/>).</summary>
internal static class PilotStateNames
{
    public static string Name(this PilotState state) => state switch
    {
        PilotState.Flee => "flee",
        PilotState.Fight => "fight",
        PilotState.Hunt => "hunt",
        _ => "roam",
    };
}
