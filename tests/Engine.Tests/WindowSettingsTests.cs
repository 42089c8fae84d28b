using TetherArena.Engine.Diagnostics;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Storage;

namespace TetherArena.Engine.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tetherarena-window-" + Guid.NewGuid().ToString("N"));

    public WindowSettingsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string File_ => Path.Combine(_dir, WindowSettings.FileName);

    [Fact]
    public void Size_position_fullscreen_sync_cap_and_markers_come_back_after_a_restart()
    {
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
        Assert.False(r.GetFlag("somethingElse"));
    }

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
        Assert.False(File.Exists(File_));
        Assert.Single(Directory.GetFiles(_dir, WindowSettings.FileName + ".unreadable-*"));
        Assert.True(s.Save());
        Assert.True(File.Exists(File_));
    }

    [Fact]
    public void Values_out_of_range_or_of_the_wrong_kind_fall_back_one_by_one()
    {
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
        Assert.True(host.WindowSettings.Save());
    }
}
