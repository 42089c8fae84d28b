/*
 * Asks KeyValueStore for its default folder twice with the same temporary program folder, first
 * without the marker file and then with it. The order matters, since the marker stays once
 * written.
 */
using TetherArena.Engine.Storage;

namespace TetherArena.Engine.Tests;

/// <summary>Where the save goes when no folder is given: the platform's place, or beside a portable copy.</summary>
public sealed class DataPlaceTests : IDisposable
{
    /// <summary>
    /// The space in the name means the lookup is also tried on a path that contains one.
    /// </summary>
    private readonly string _program = Path.Combine(Path.GetTempPath(), "ta program " + Guid.NewGuid().ToString("N"));

    public DataPlaceTests() => Directory.CreateDirectory(_program);

    public void Dispose() => Directory.Delete(_program, recursive: true);

    [Fact]
    public void A_marker_beside_the_executable_keeps_the_save_beside_it_and_without_it_the_save_goes_to_the_users_place()
    {
        var installed = KeyValueStore.DefaultDirectoryFor("TetherArena", _program);
        Assert.False(installed.StartsWith(_program, StringComparison.Ordinal), installed);
        Assert.Equal("TetherArena", Path.GetFileName(installed));
        if (OperatingSystem.IsLinux())
        {
            // A value that is empty or not an absolute path is passed over in favour of
            // .local/share under the user's home.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)
                ? x
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            Assert.Equal(Path.Combine(xdg, "TetherArena"), installed);
        }

        // The marker is empty: its presence alone decides.
        File.WriteAllText(Path.Combine(_program, KeyValueStore.PortableMarker), "");
        Assert.Equal(Path.Combine(_program, "data"), KeyValueStore.DefaultDirectoryFor("TetherArena", _program));
    }
}
