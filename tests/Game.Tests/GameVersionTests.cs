/*
 * Reads the version from the build's props file and compares it with the game's constant, the
 * match report's JSON and the label on the title screen.
 */
using System.Xml.Linq;
using Game.Battle;
using Game.Framework;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests;

/// <summary>The one version number, written in Directory.Build.props, is what the game shows and reports.</summary>
public sealed class GameVersionTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private static string PropsVersion()
    {
        // The props file is looked for in the content folder's parent, so moving either one breaks
        // this path.
        var props = Path.Combine(Path.GetDirectoryName(GameFixture.RepositoryContent)!, "Directory.Build.props");
        // Single throws when the file has no Version element or more than one.
        return XDocument.Load(props).Descendants("Version").Single().Value;
    }

    [Fact]
    public void The_version_of_the_build_props_is_in_every_report_line_and_in_the_title_screens_upper_right_corner()
    {
        var version = PropsVersion();
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, GameVersion.Current);
        // The version must be the first property of the report, as only the start of the JSON is
        // compared.
        Assert.StartsWith("{\"version\":\"" + version + "\",", new MatchReport().ToJson(), StringComparison.Ordinal);

        _game.Host.Input.SetScreenSize(1280, 720);
        _game.Host.Start("Title");
        _game.Host.Step(2);
        var label = _game.Host.Scenes.FindObjectsOfType<Text>(includeInactive: false).Single(t => t.SceneObject.Name == "Version");
        Assert.Equal("v" + version, label.Value);
        var r = ((RectTransform)label.Transform).WorldRect;
        // World y grows upwards: on 1280 by 720 the label must lie wholly in the right half and
        // above y 600.
        Assert.True(r.XMax <= 1280 && r.X > 640 && r.YMax <= 720 && r.Y > 600, $"the version is not in the upper right corner: {r}");
        Assert.True(label.FontSize <= 30);
        Assert.Empty(_game.Errors);
    }
}
