/*
 * Runs a headless host with a one-object scene whose KeyWatcher counts updates and frames with
 * input, which shows the tests how many game frames ran and what they heard. Driver is plugged in
 * through host.FrameDriver and runs a fixed number of game frames for each window frame. The
 * storage test uses no driver: it swaps stores on a live host and compares the save file's bytes
 * before and after.
 */
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Input;
using TetherArena.Engine.Storage;

namespace TetherArena.Engine.Tests;

/// <summary>
/// A window frame runs the frame driver's game frames in place of one of real time; while the
/// devices are muted the game's frames hear nothing the devices wrote; a store set aside keeps
/// the game's writes off the save file until it is given back, the shutdown first.
/// </summary>
public class FrameDriverTests
{
    private sealed class KeyWatcher : Component
    {
        public int Updates;
        public int SpaceHeard;

        protected internal override void OnUpdate()
        {
            Updates++;
            // Input counts whether it arrives as a held key or through the action bindings, so
            // muting has to cover both routes.
            if (Host.Input.IsHeld(Key.Space) || Host.Actions.WasPressed(Host.Input.Bindings.Weapon))
            {
                SpaceHeard++;
            }
        }
    }

    private sealed class Driver(int framesPerWindowFrame) : IFrameDriver
    {
        public int WindowFrames;

        public void DriveWindowFrame(GameHost host, float realDelta)
        {
            WindowFrames++;
            // Devices are polled once per window frame, ahead of the game frames, even when none
            // will run.
            host.PollDevices();
            for (var i = 0; i < framesPerWindowFrame; i++)
            {
                // The real time is shared out: 1/60 s over three frames gives 1/180 s each. With
                // zero frames the loop body, and so the division, is not reached.
                host.RunFrame(realDelta / framesPerWindowFrame);
            }
            // Clearing first keeps the overlay at one rectangle after ten window frames instead of
            // ten.
            host.Overlay.Clear();
            host.Overlay.Rect(0, default, new System.Numerics.Vector2(10, 10), TetherArena.Engine.Rendering.Color.White);
        }
    }

    private static (HeadlessHost Host, KeyWatcher Watcher) Start()
    {
        var host = new HeadlessHost();
        KeyWatcher? watcher = null;
        // The watcher is assigned when host.Start builds the scene, so it is set by the time it is
        // returned.
        host.Scenes.Register("S", scene => watcher = scene.CreateObject("W").AddComponent<KeyWatcher>());
        host.Start("S");
        return (host, watcher!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_window_frame_runs_the_drivers_frames_and_none_while_paused(int perWindowFrame)
    {
        var (host, watcher) = Start();
        using var _ = host;
        var driver = new Driver(perWindowFrame);
        host.FrameDriver = driver;
        for (var i = 0; i < 10; i++)
        {
            host.RunWindowFrame(1f / 60f);
        }
        // With three frames per window frame this expects 10 window frames, 30 updates and a frame
        // count of 30.
        Assert.Equal((10, 10 * perWindowFrame, 10L * perWindowFrame), (driver.WindowFrames, watcher.Updates, host.Time.FrameCount));
        Assert.Equal(1, host.Overlay.Count);

        host.Pause();
        host.RunWindowFrame(1f / 60f);
        // The count stays at ten because a paused host does not call the driver.
        Assert.Equal(10, driver.WindowFrames);

        // Without a driver: one frame of real time, and no overlay left over.
        host.Resume();
        host.FrameDriver = null;
        host.RunWindowFrame(1f / 60f);
        Assert.Equal(10 * perWindowFrame + 1, watcher.Updates);
        Assert.Equal(0, host.Overlay.Count);
    }

    [Fact]
    public void Muted_devices_reach_no_frame_and_stay_the_drivers_to_read()
    {
        var (host, watcher) = Start();
        using var _ = host;
        host.DevicesMuted = true;
        // The key goes down while muted and is not let go, so the first unmuted frame must hear it
        // without a new key event.
        host.DeviceInput.KeyDown(Key.Space);
        host.Step(5);
        Assert.Equal(0, watcher.SpaceHeard);
        Assert.True(host.DeviceInput.IsHeld(Key.Space));

        host.DevicesMuted = false;
        host.Step(1);
        Assert.Equal(1, watcher.SpaceHeard);
    }

    [Fact]
    public void A_store_set_aside_keeps_the_save_file_as_it_was_and_the_shutdown_gives_it_back()
    {
        var folder = Directory.CreateTempSubdirectory("tetherarena-aside-").FullName;
        try
        {
            SetAsideThenShutDown(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void SetAsideThenShutDown(string folder)
    {
        var store = KeyValueStore.OpenExclusive(folder);
        var host = new HeadlessHost(new HostSettings(), store);
        store.Set("money", "10");
        store.Save();
        // Taken after Save, so these bytes hold the value 10 and serve as the reference.
        var saved = File.ReadAllBytes(store.FilePath!);
        var changes = 0;
        host.StorageChanged += () => changes++;

        host.SetStorageAside(new KeyValueStore());
        Assert.True(host.IsStorageSetAside);
        host.Storage.Set("money", "999");
        host.Storage.Save();
        // The temporary store has no file path, so the Save above had no file to write to.
        Assert.Null(host.Storage.FilePath);

        // Ending the run gives the store back before anything saves.
        host.Shutdown();
        Assert.False(host.IsStorageSetAside);
        Assert.Same(store, host.Storage);
        Assert.Equal("10", store.Get("money"));
        Assert.Equal(saved, File.ReadAllBytes(store.FilePath!));
        // One change for setting the store aside, one for the shutdown giving it back.
        Assert.Equal(2, changes);
    }
}
