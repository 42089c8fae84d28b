/*
 * Checks that an object marked as kept while the scene's build callback is still running gets its
 * create call once and its destroy call at shutdown. The witness component logs both callbacks,
 * and the log is compared after one frame and again after the host has shut down.
 */
using TetherArena.Engine.Hosting;

namespace TetherArena.Engine.Tests;

public class KeptObjectTests
{
    private sealed class Witness : Component
    {
        public readonly List<string> Calls = new();

        protected internal override void OnCreate() => Calls.Add("create");

        protected internal override void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void An_object_kept_while_its_scene_is_built_is_created_with_the_scene_and_destroyed_at_shutdown()
    {
        var host = new HeadlessHost(new HostSettings { UseSystemFonts = false });
        Witness? witness = null;
        host.Scenes.Register("S", s =>
        {
            var o = s.CreateObject("Kept");
            witness = o.AddComponent<Witness>();
            s.Host.KeepAcrossScenes(o);
        });
        host.Start("S");
        host.Step();
        Assert.Equal(new[] { "create" }, witness!.Calls);

        host.Shutdown();
        Assert.Equal(new[] { "create", "destroyed" }, witness.Calls);
    }
}
