namespace Game.Framework;

/// <summary>
/// The game's process-wide state: the message bus, the settings, and every singleton and data
/// table that has made its instance. Each generic base enrols its own reset once per concrete
/// type, so tests can start every run from a clean slate.
/// </summary>
internal static class GameStatics
{
    private static readonly List<Action> _resets = new();

    public static void Enrol(Action reset) => _resets.Add(reset);

    /// <summary>Forgets every instance, listener and setting: for tests, benchmarks and tools that make one host after another in one process. Nothing in the game or its program calls it.</summary>
    public static void ResetForTests()
    {
        EventCenter.ResetForTests();
        GameSettings.ResetForTests();
        foreach (var reset in _resets)
        {
            reset();
        }
    }
}
