/*
 * Feeds argument arrays to the command line parser and checks what comes out: the launch options
 * handed to the game, and the window settings kept on the parsed line itself. The three tests
 * cover values that were given, values left out, and input that must be refused with an exception.
 */
namespace TetherArena.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_launch_options()
    {
        // Mixes both spellings, "--frames=300" and "--seconds 2.5". The seed of -7 shows that a
        // value may begin with a single dash, while "--scene --headless" is refused further down.
        var line = CommandLine.Parse(new[]
        {
            "--headless", "--scene", "Game", "--seconds", "2.5", "--frames=300", "--seed", "-7", "--data-dir", "/tmp/d",
            "--screenshot", "shot.png", "--fps", "--test", "--language", "en", "--report", "r.json", "--autoplay", "--novice",
            "--matches", "3", "--size", "1920x1080", "--no-vsync", "--fps-cap", "90",
            "--monsters", "0", "--bots", "40", "--map", "200x150", "--arena", "Large",
        });
        var o = line.Options;
        Assert.False(line.Help);
        Assert.True(o.Headless);
        Assert.Equal("Game", o.Scene);
        Assert.Equal(2.5f, o.Seconds);
        Assert.Equal(300, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.Equal("shot.png", o.ScreenshotFile);
        Assert.True(o.ShowFps);
        Assert.True(o.Test);
        Assert.Equal("en", o.Language);
        Assert.Equal("r.json", o.ReportFile);
        Assert.True(o.Autoplay);
        Assert.True(o.Novice);
        Assert.Equal(3, o.Matches);
        Assert.Equal((1920, 1080), (line.WindowWidth, line.WindowHeight));
        Assert.False(line.VerticalSync);
        Assert.True(line.SizeGiven);
        Assert.Equal(90, line.FrameCap);
        // Zero monsters is a real choice and must stay 0; an option left out gives null instead.
        Assert.Equal((0, 40), (o.Monsters, o.Bots));
        Assert.Equal(Game.Memory.ArenaSize.Large, o.Arena);
        // Follows the arena one step further, into the overrides built from the options for a
        // battle.
        Assert.Equal(Game.Memory.ArenaSize.Large, DesktopApp.BattleOverridesOf(o).Arena);
        Assert.Equal((200f, 150f), (o.MapWidth, o.MapHeight));
        // A single number sets both sides, so 120 means 120 by 120. The width is read from one
        // spelling and the height from the other.
        Assert.Equal((120f, 120f), (CommandLine.Parse(new[] { "--map", "120" }).Options.MapWidth, CommandLine.Parse(new[] { "--map=120" }).Options.MapHeight));
    }

    [Fact]
    public void Nothing_given_leaves_every_value_to_the_game()
    {
        // Null means the option was not given, which lets the game tell that apart from a chosen
        // zero or false. The window size has a default instead, so SizeGiven records whether the
        // user asked for it.
        var line = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(line.Options.Scene);
        Assert.Null(line.Options.Seed);
        Assert.Null(line.Options.Test);
        Assert.Null(line.Options.Language);
        Assert.False(line.Options.Headless);
        Assert.Equal((1280, 720), (line.WindowWidth, line.WindowHeight));
        Assert.False(line.SizeGiven);
        Assert.Null(line.FrameCap);
        Assert.Null(line.Options.Monsters);
        Assert.Null(line.Options.Bots);
        Assert.Null(line.Options.MapWidth);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        Assert.True(CommandLine.Parse(new[] { "--version" }).Version);
        Assert.False(line.Version);
    }

    /// <summary>
    /// The rows cover unknown names, missing values, text that is not a number, numbers out of
    /// range, a value given to a plain switch, and a stray word without dashes.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene")]
    [InlineData("--scene", "--headless")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "abc")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "1.5")]
    [InlineData("--seed", "x")]
    [InlineData("--language", "fr")]
    [InlineData("--matches", "0")]
    [InlineData("--size", "1920")]
    [InlineData("--size", "0x100")]
    [InlineData("--headless=yes")]
    [InlineData("--fps-cap", "-1")]
    [InlineData("--fps-cap", "5000")]
    [InlineData("--monsters", "-1")]
    [InlineData("--bots", "many")]
    [InlineData("--arena", "giant")]
    [InlineData("--map", "0")]
    [InlineData("--map", "100x")]
    [InlineData("--map", "Infinity")]
    [InlineData("game")]
    public void Unknown_options_and_bad_values_are_refused_with_a_reason(params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }
}
