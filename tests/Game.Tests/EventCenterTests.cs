/*
 * Pins down the contract of the static message bus: handlers are kept per string key, run in the
 * order added, and must match the signature already held under that key. The handlers A, B and
 * Text write to one list, so each test reads order, count and payload from what was heard. Several
 * tests broadcast again after a refused call, to show that the refusal left the table as it was.
 * Exact exception texts are compared, so rewording a message in the bus breaks these tests.
 */
using Game.Framework;

namespace TetherArena.Game.Tests;

public sealed class EventCenterTests : IDisposable
{
    /// <summary>
    /// The listener table is static and would carry over between tests; building and disposing the
    /// fixture resets it, so each test starts with no listeners.
    /// </summary>
    private readonly GameFixture _game = new();
    private readonly List<string> _heard = new();

    public void Dispose() => _game.Dispose();

    private void A() => _heard.Add("A");

    private void B() => _heard.Add("B");

    private void Text(string s) => _heard.Add("text:" + s);

    [Fact]
    public void Handlers_run_in_the_order_added_and_a_twice_added_one_runs_twice()
    {
        EventCenter.AddListener("MONEY_CHANGE", A);
        EventCenter.AddListener("MONEY_CHANGE", B);
        EventCenter.AddListener("MONEY_CHANGE", A);
        EventCenter.Broadcast("MONEY_CHANGE");
        // Adding does not look for duplicates, so A is heard once for each time it was added.
        Assert.Equal(new[] { "A", "B", "A" }, _heard);

        // One removal takes the last copy away and leaves the first.
        _heard.Clear();
        EventCenter.RemoveListener("MONEY_CHANGE", A);
        EventCenter.Broadcast("MONEY_CHANGE");
        Assert.Equal(new[] { "A", "B" }, _heard);
    }

    [Fact]
    public void A_broadcast_nobody_hears_does_nothing()
    {
        EventCenter.Broadcast("CHANGE_VOLUMEeffect", 0.5f);
        EventCenter.Broadcast("CHANGE_VOLUMEall");
        // A key without listeners is neither an error nor created by the broadcast, with or
        // without an argument.
        Assert.Empty(EventCenter.mEventTable);
    }

    [Fact]
    public void A_suffixed_key_reaches_only_its_own_listeners()
    {
        EventCenter.AddListener("SELECTVIEW_GET_ROLE0003", A);
        EventCenter.AddListener("SELECTVIEW_GET_ROLE0004", B);
        EventCenter.AddListener("SELECTVIEW_GET_ROLE", B);
        // The name and suffix join to "SELECTVIEW_GET_ROLE0003", which is matched whole: the bare
        // key and the one ending in 0004 both hold B, and B is not heard.
        EventCenter.Broadcast(nameof(GameEvent.SELECTVIEW_GET_ROLE) + "0003");
        Assert.Equal(new[] { "A" }, _heard);
    }

    [Fact]
    public void Payloads_reach_the_handler()
    {
        EventCenter.AddListener<string>("CHANGE_NAME", Text);
        EventCenter.AddListener<float, int>("pair", (f, i) => _heard.Add($"{f}/{i}"));
        // Six arguments are summed so that one number shows they all arrived: 1 + 2 + 3 + 4 + 5 +
        // 6 = 21.
        EventCenter.AddListener<int, int, int, int, int, int>("six", (a, b, c, d, e, f) => _heard.Add($"{a + b + c + d + e + f}"));
        EventCenter.Broadcast("CHANGE_NAME", "Ann");
        EventCenter.Broadcast("pair", 0.5f, 3);
        EventCenter.Broadcast("six", 1, 2, 3, 4, 5, 6);
        Assert.Equal(new[] { "text:Ann", "0.5/3", "21" }, _heard);
    }

    [Fact]
    public void Adding_another_signature_is_refused_and_the_earlier_listeners_stay()
    {
        EventCenter.AddListener("CHANGE_VOLUMEbgm", A);
        // The first listener fixes the key's signature as one without arguments, so a float
        // handler is refused. The types appear in the message by their runtime names, hence Single
        // and not float.
        var e = Assert.Throws<EventCenter.ListenerException>(() => EventCenter.AddListener<float>("CHANGE_VOLUMEbgm", _ => { }));
        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type CHANGE_VOLUMEbgm. Current listeners have type CallbackE and listener being added has type CallbackE<Single>",
            e.Message);
        // Had the refused add replaced or cleared the entry, A would not be heard here.
        EventCenter.Broadcast("CHANGE_VOLUMEbgm");
        Assert.Equal(new[] { "A" }, _heard);
    }

    [Fact]
    public void Broadcasting_other_argument_types_is_refused_and_the_listeners_stay()
    {
        EventCenter.AddListener<string>("CHANGE_NAME", Text);
        // Unlike a key nobody listens to, a key with listeners of another signature throws. An int
        // and no argument at all are both refused where a string is expected.
        var e = Assert.Throws<EventCenter.BroadcastException>(() => EventCenter.Broadcast("CHANGE_NAME", 3));
        Assert.Equal("Broadcasting message \"CHANGE_NAME\" but listeners have a different signature than the broadcaster.", e.Message);
        Assert.Throws<EventCenter.BroadcastException>(() => EventCenter.Broadcast("CHANGE_NAME"));
        EventCenter.Broadcast("CHANGE_NAME", "x");
        Assert.Equal(new[] { "text:x" }, _heard);
    }

    [Fact]
    public void Removing_reports_an_unknown_key_and_a_wrong_signature_and_ignores_a_stranger()
    {
        EventCenter.AddListener("MONEY_CHANGE", A);
        // A handler never added, with the right signature: nothing happens.
        EventCenter.RemoveListener("MONEY_CHANGE", B);
        // B was not in the list, so its removal must leave A in place and the key known.
        EventCenter.Broadcast("MONEY_CHANGE");
        Assert.Equal(new[] { "A" }, _heard);

        // The signature is checked before the handler is looked for: Text was never added either,
        // yet this throws where removing B was ignored.
        var wrong = Assert.Throws<EventCenter.ListenerException>(() => EventCenter.RemoveListener<string>("MONEY_CHANGE", Text));
        Assert.Equal(
            "Attempting to remove listener with inconsistent signature for event type MONEY_CHANGE. Current listeners have type CallbackE and listener being removed has type CallbackE<String>",
            wrong.Message);

        // The last removal drops the key, so a second one does not know it.
        EventCenter.RemoveListener("MONEY_CHANGE", A);
        Assert.False(EventCenter.mEventTable.ContainsKey("MONEY_CHANGE"));
        var unknown = Assert.Throws<EventCenter.ListenerException>(() => EventCenter.RemoveListener("MONEY_CHANGE", A));
        Assert.Equal("Attempting to remove listener for type \"MONEY_CHANGE\" but Messenger doesn't know about this event type.", unknown.Message);
    }

    [Fact]
    public void A_null_handler_leaves_an_empty_key_that_refuses_broadcasts_and_removals()
    {
        // The cast picks the overload without arguments, which a bare null could not do. Combining
        // nothing with null gives null, so the key is in the table with no delegate behind it.
        EventCenter.AddListener("CHANGE_LANGUAGE", (CallbackE)null!);
        Assert.True(EventCenter.mEventTable.ContainsKey("CHANGE_LANGUAGE"));
        // A missing key would be passed over in silence; a key holding null is treated as a
        // mismatch and throws.
        Assert.Throws<EventCenter.BroadcastException>(() => EventCenter.Broadcast("CHANGE_LANGUAGE"));
        var e = Assert.Throws<EventCenter.ListenerException>(() => EventCenter.RemoveListener("CHANGE_LANGUAGE", A));
        Assert.Equal("Attempting to remove listener with for event type \"CHANGE_LANGUAGE\" but current listener is null.", e.Message);
    }

    [Fact]
    public void A_failing_handler_ends_the_broadcast_and_changes_during_one_apply_to_the_next()
    {
        // The handlers form one delegate, and an exception leaves its invocation at once, so A,
        // added after the failing one, is not reached and the caller gets the exception.
        EventCenter.AddListener("k", () => throw new InvalidOperationException("boom"));
        EventCenter.AddListener("k", A);
        Assert.Throws<InvalidOperationException>(() => EventCenter.Broadcast("k"));
        Assert.Empty(_heard);

        // Delegates are immutable: adding B stores a new one in the table while the running
        // broadcast goes on with the old.
        EventCenter.AddListener("m", () =>
        {
            _heard.Add("first");
            EventCenter.AddListener("m", B);
        });
        EventCenter.Broadcast("m");
        Assert.Equal(new[] { "first" }, _heard);
        EventCenter.Broadcast("m");
        // The second broadcast runs the lambda and the B added during the first. It also adds
        // another B, which only a third broadcast would run.
        Assert.Equal(new[] { "first", "first", "B" }, _heard);
    }

    [Fact]
    public void Cleanup_spares_permanent_keys_only()
    {
        EventCenter.AddListener("MONEY_CHANGE", A);
        EventCenter.AddListener("CHANGE_NAME", (CallbackE<string>)Text);
        EventCenter.AddListener("CHANGE_LANGUAGE", B);
        // The mark belongs to the key, not to a handler, and must be set before Cleanup to have an
        // effect.
        EventCenter.MarkAsPermanent("CHANGE_NAME");
        EventCenter.Cleanup();
        Assert.Equal(new[] { "CHANGE_NAME" }, EventCenter.mEventTable.Keys);
        EventCenter.Broadcast("CHANGE_NAME", "kept");
        Assert.Equal(new[] { "text:kept" }, _heard);

        // Permanence guards against Cleanup only: removing by key still drops it, and an unknown
        // key is ignored, where RemoveListener would throw.
        EventCenter.RemoveAllListener("CHANGE_NAME");
        EventCenter.RemoveAllListener("not there");
        Assert.Empty(EventCenter.mEventTable);
    }

    [Fact]
    public void The_table_printout_writes_one_line_per_key()
    {
        EventCenter.AddListener("MONEY_CHANGE", A);
        EventCenter.AddListener<float>("CHANGE_VOLUMEbgm", _ => { });
        // The printout goes to the game's log, so messages from the fixture's start must be
        // cleared first or they would be compared too.
        _game.Messages.Clear();
        EventCenter.PrEstringEventTable();
        Assert.Equal(
            new[] { "\t\t\tMONEY_CHANGE\t\tCallbackE", "\t\t\tCHANGE_VOLUMEbgm\t\tCallbackE<Single>" },
            _game.Messages.Select(m => m.Message));
    }
}
