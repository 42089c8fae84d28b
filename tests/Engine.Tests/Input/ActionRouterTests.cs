/*
 * Checks in which order a router offers an action to its handlers and where it stops. The handlers
 * in the first test share one log and write their name whenever they are asked, so the log is the
 * path the action took. A handler that answers true ends the walk, and Deliver returns whether one
 * did.
 */
using TetherArena.Engine.Input;

namespace TetherArena.Engine.Tests.Input;

public sealed class ActionRouterTests
{
    private enum Act
    {
        Back,
        Other,
    }

    private sealed class Handler(string name, List<string> log, bool willing) : IActionHandler<Act>
    {
        public bool Willing { get; set; } = willing;

        public bool OnAction(Act action)
        {
            // Logged before the answer is known, so a handler that declines still shows on the
            // route.
            log.Add(name);
            return Willing && action == Act.Back;
        }
    }

    [Fact]
    public void An_action_goes_to_the_topmost_willing_handler_dialogs_over_screens_over_the_world_the_latest_first()
    {
        var log = new List<string>();
        var router = new ActionRouter<Act>();
        var world = new Handler("world", log, willing: true);
        var bar = new Handler("bar", log, willing: true);
        var first = new Handler("first dialog", log, willing: true);
        var second = new Handler("second dialog", log, willing: false);
        // Added in an order unlike the route: the layer decides, then the latest on a layer.
        router.Add(first, ActionLayer.Dialog);
        router.Add(world, ActionLayer.World);
        router.Add(bar, ActionLayer.Screen);
        router.Add(second, ActionLayer.Dialog);

        Assert.True(router.Deliver(Act.Back));
        // The second dialog joined its layer last and is asked first; it declines, the first
        // dialog takes the action, and bar and world are not asked.
        Assert.Equal(["second dialog", "first dialog"], log);

        log.Clear();
        router.Remove(first);
        Assert.True(router.Deliver(Act.Back));
        Assert.Equal(["second dialog", "bar"], log);

        log.Clear();
        bar.Willing = false;
        world.Willing = false;
        Assert.False(router.Deliver(Act.Back));
        // With no taker left the walk reaches the lowest layer and Deliver returns false.
        Assert.Equal(["second dialog", "bar", "world"], log);
    }

    [Fact]
    public void A_handler_that_leaves_while_it_takes_the_action_does_not_break_the_delivery()
    {
        var router = new ActionRouter<Act>();
        var log = new List<string>();
        var below = new Handler("below", log, willing: true);
        router.Add(below, ActionLayer.Screen);
        var leaving = new Leaving(router);
        router.Add(leaving, ActionLayer.Dialog);

        Assert.True(router.Deliver(Act.Back));
        Assert.Equal(["below"], log);
        Assert.Equal([below], router.Route);
    }

    private sealed class Leaving(ActionRouter<Act> router) : IActionHandler<Act>
    {
        public bool OnAction(Act action)
        {
            // Changes the router's handlers while Deliver is still walking them, then declines, so
            // the walk has to go on to the handler below.
            router.Remove(this);
            return false;
        }
    }
}
