/*
 * Checks that window settings survive a restart, that damaged files and single bad values fall
 * back to defaults, and that a kept window is fitted to the displays present. xUnit creates the
 * class anew for each test and theory row, so the constructor gives each its own temporary folder
 * and Dispose deletes it. The settings are reached either by WindowSettings.Load on File_ or
 * through a HeadlessHost whose data directory is that folder; both lead to the same file.
 */
using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;

namespace TetherArena.Engine.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tetherarena-window-" + Guid.NewGuid().ToString("N"));

    public WindowSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The trailing underscore matters: a property named File would hide System.IO.File, which the
    /// tests call by its short name.
    /// </summary>
    private string File_ => Path.Combine(_dir, WindowSettings.FileName);

    [Fact]
    public void A_write_that_fails_is_logged_and_leaves_no_temporary_file_behind()
    {
        // A folder where the file goes: the temporary file is written, its rename fails.
        Directory.CreateDirectory(File_);
        var settings = WindowSettings.Load(File_);
        var log = new Log();
        var warnings = new List<string>();
        // Attached before Save, since only messages logged from here on are collected.
        log.MessageLogged += (message, _, kind) =>
        {
            if (kind == LogKind.Warning)
            {
                warnings.Add(message);
            }
        };
        settings.Width = 1600;

        Assert.False(settings.Save(log));

        Assert.Contains(warnings, w => w.Contains("could not be written", StringComparison.Ordinal));
        // The one entry left is the folder made above, so the temporary file was removed after the
        // failed rename.
        Assert.Equal(new[] { File_ }, Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void Size_position_fullscreen_sync_cap_and_markers_come_back_after_a_restart()
    {
        // The block disposes the first host before the second one starts, so the values read later
        // come from the file and not from a live object.
        using (var host = new HeadlessHost(new HostSettings { DataDirectory = _dir }))
        {
            var s = host.WindowSettings;
            Assert.Equal(File_, s.FilePath);
            s.Width = 1600;
            s.Height = 900;
            s.X = 40;
            s.Y = 60;
            s.Fullscreen = true;
            s.VerticalSync = false;
            s.FrameCap = 144;
            s.PauseWhenInactive = false;
            s.SetFlag("controlsHintShown", true);
            Assert.True(s.Save());
        }
        // Plain JSON, readable by a person, beside the save.
        Assert.Contains("\"fullscreen\": true", File.ReadAllText(File_));

        using var again = new HeadlessHost(new HostSettings { DataDirectory = _dir });
        var r = again.WindowSettings;
        Assert.Equal((1600, 900, 40, 60), (r.Width, r.Height, r.X!.Value, r.Y!.Value));
        Assert.True(r.Fullscreen);
        Assert.False(r.VerticalSync);
        Assert.Equal(144, r.FrameCap);
        Assert.False(r.PauseWhenInactive);
        Assert.True(r.GetFlag("controlsHintShown"));
        // A flag that was never set reads as false and does not throw.
        Assert.False(r.GetFlag("somethingElse"));
    }

    /// <summary>
    /// Four kinds of damage: broken syntax, valid JSON whose root is not an object, an empty file,
    /// and a key given twice. Each condemns the whole file, unlike a single bad value, which only
    /// loses itself.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"width\": 800, \"width\": 900}")]
    public void A_damaged_file_gives_the_defaults_and_is_moved_aside(string content)
    {
        File.WriteAllText(File_, content);
        var log = new Log();
        var s = WindowSettings.Load(File_, log);
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (s.Width, s.Height));
        Assert.Null(s.X);
        Assert.False(s.Fullscreen);
        Assert.True(s.VerticalSync);
        Assert.True(s.PauseWhenInactive);
        Assert.NotNull(s.LoadProblem);
        // The bad file is renamed and not deleted, so its content can still be looked at, and its
        // old path is free for the Save below to write a new file.
        Assert.False(File.Exists(File_));
        Assert.Single(Directory.GetFiles(_dir, WindowSettings.FileName + ".unreadable-*"));
        Assert.True(s.Save());
        Assert.True(File.Exists(File_));
    }

    [Fact]
    public void Values_out_of_range_or_of_the_wrong_kind_fall_back_one_by_one()
    {
        // Good and bad values are mixed to show that each is judged alone. Height 800 and the
        // false sync, which differs from its default of true, are kept; the negative width, the
        // text for fullscreen and the frame cap of 99999 go back to their defaults; flag b is
        // dropped for being a number. None of this counts as a load problem.
        File.WriteAllText(File_, """{"width": -5, "height": 800, "x": 10, "fullscreen": "yes", "frameCap": 99999, "verticalSync": false, "flags": {"a": true, "b": 3}}""");
        var s = WindowSettings.Load(File_);
        Assert.Null(s.LoadProblem);
        Assert.Equal(WindowSettings.DefaultWidth, s.Width);
        Assert.Equal(800, s.Height);
        // A position needs both coordinates.
        Assert.Null(s.X);
        Assert.False(s.Fullscreen);
        Assert.Equal(0, s.FrameCap);
        Assert.False(s.VerticalSync);
        Assert.True(s.GetFlag("a"));
        Assert.False(s.Flags.ContainsKey("b"));
    }

    [Fact]
    public void A_host_without_a_data_folder_keeps_the_settings_in_memory()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.WindowSettings.FilePath);
        host.WindowSettings.SetFlag("x", true);
        // With no file path there is nothing to write, and Save still reports success.
        Assert.True(host.WindowSettings.Save());
    }

    /// <summary>Kept placement "w,h,x,y" (x and y empty when none) on displays "x,y,w,h;...", and the placement the window opens with.</summary>
    [Theory]
    [InlineData("3840,2160,,", "0,0,1920,1080", "1920,1048,,")]
    [InlineData("1280,720,100,100", "0,0,1920,1080", "1280,720,100,100")]
    [InlineData("1280,720,2500,300", "0,0,1920,1080", "1280,720,640,300")]
    [InlineData("3840,2160,0,0", "0,0,1920,1080", "1920,1048,0,32")]
    [InlineData("1280,720,-5000,-5000", "0,0,1920,1080", "1280,720,0,32")]
    [InlineData("2000,1200,2000,100", "0,0,1920,1080;1920,0,2560,1440", "2000,1200,2000,100")]
    [InlineData("2000,1200,4000,1000", "0,0,1920,1080;1920,0,2560,1440", "2000,1200,2480,240")]
    [InlineData("2560,1440,2000,0", "0,0,1366,768;1920,0,2560,1440", "2560,1408,1920,32")]
    [InlineData("1280,720,100,100", "", "1280,720,100,100")]
    public void A_kept_window_is_fitted_to_the_display_it_opens_on(string kept, string displays, string expected)
    {
        // Splitting keeps empty parts, so "3840,2160,," gives four parts and the last two become
        // null. Dropping the empty ones would put p[2] out of range.
        static WindowPlacement Parse(string text)
        {
            var p = text.Split(',');
            return new WindowPlacement(int.Parse(p[0]), int.Parse(p[1]), p[2].Length > 0 ? int.Parse(p[2]) : null, p[3].Length > 0 ? int.Parse(p[3]) : null);
        }
        // Here empty entries are removed, so a row without displays gives an empty list; int.Parse
        // would throw on the empty text.
        var screens = displays.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => d.Split(',').Select(int.Parse).ToArray())
            .Select(d => new TetherArena.Engine.Rendering.RectInt(d[0], d[1], d[2], d[3]))
            .ToList();

        // In the rows a window keeps 32 pixels clear at the display's top: 3840x2160 at 0,0 on
        // 1920x1080 becomes 1920x1048 at 0,32. One reaching over an edge is pulled back: 1280 wide
        // at x 2500 goes to 1920 - 1280 = 640. On the second display, 2000x1200 at 4000,1000 goes
        // to x 1920 + 2560 - 2000 = 2480 and y 1440 - 1200 = 240. Without displays the placement
        // is unchanged.
        Assert.Equal(Parse(expected), Parse(kept).FitTo(screens));
    }
}
