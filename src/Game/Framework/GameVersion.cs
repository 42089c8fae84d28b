using System.Reflection;

namespace Game.Framework;

/// <summary>
/// The game's version, as the build wrote it into the game's assembly (set once, in the
/// repository's Directory.Build.props).
/// </summary>
public static class GameVersion
{
    /// <summary>"1.0.0".</summary>
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
