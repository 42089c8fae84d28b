using TetherArena.Engine.Hosting;
using TetherArena.Engine.Input;

namespace TetherArena.Engine.Tests.Input;

public sealed class InputActionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Takes the actions it is told to and notes every one it is offered, with whether the arrows were still free then.</summary>
    private sealed class Taker(params InputAction[] takes) : IActionHandler<InputAction>
    {
        public List<InputAction> Offered { get; } = new();

        public bool Willing { get; set; } = true;

        public bool OnAction(InputAction action)
        {
            Offered.Add(action);
            return Willing && Array.IndexOf(takes, action) >= 0;
        }
    }

    private void Frame(Action<InputState> press)
    {
        press(_host.Input);
        _host.Step();
        _host.Input.BeginFrame();
    }

    [Fact]
    public void Each_frame_s_actions_go_to_the_topmost_willing_handler_and_an_input_one_took_is_no_other_action_s()
    {
        var dialog = new Taker(InputAction.Back);
        var world = new Taker(InputAction.Steer, InputAction.Weapon, InputAction.Back);
        var focus = new Taker(InputAction.Submit, InputAction.Navigate);
        _host.Actions.Add(focus, ActionLayer.Focus);
        _host.Actions.Add(world, ActionLayer.World);
        _host.Actions.Add(dialog, ActionLayer.Dialog);
        var pad = _host.Input.Gamepad;
        pad.SetConnected(true);

        // Held actions every frame, pressed ones on their press, in the stated order.
        Frame(i => i.KeyDown(Key.Escape));
        Assert.Equal(new[] { InputAction.Steer, InputAction.Back, InputAction.Navigate }, dialog.Offered);
        Assert.Equal(new[] { InputAction.Steer, InputAction.Navigate }, world.Offered);
        Assert.Equal(new[] { InputAction.Navigate }, focus.Offered);
        Assert.True(_host.Actions.WasTaken(InputAction.Steer));
        Assert.False(_host.Actions.IsFree(Key.Right));

        // The pad's A throws while the world takes Weapon, and presses the focus when it does not.
        focus.Offered.Clear();
        Frame(_ => pad.ButtonDown(GamepadButton.A));
        Assert.DoesNotContain(InputAction.Submit, focus.Offered);
        pad.ButtonUp(GamepadButton.A);
        world.Willing = false;
        Frame(_ => pad.ButtonDown(GamepadButton.A));
        Assert.Contains(InputAction.Submit, focus.Offered);
        Assert.True(_host.Actions.IsFree(Key.Right));

        // Known for the frame it was taken in only: the next frame asks again.
        _host.Step();
        Assert.False(_host.Actions.WasTaken(InputAction.Steer));
    }

    /// <summary>Notes what the frame's Steer was, as seen from the fixed steps and from the updates.</summary>
    private sealed class Reader : Component
    {
        public List<bool> InFixedSteps { get; } = new();

        public List<bool> InUpdates { get; } = new();

        protected internal override void OnFixedUpdate() => InFixedSteps.Add(Host.Actions.WasTaken(InputAction.Steer));

        protected internal override void OnUpdate() => InUpdates.Add(Host.Actions.WasTaken(InputAction.Steer));
    }

    [Fact]
    public void What_was_taken_is_known_in_every_update_of_its_frame_and_forgotten_before_the_next_frame_delivers()
    {
        _host.Scenes.Register("Test", _ => { });
        _host.Start("Test");
        var reader = _host.CreateObject("Reader").AddComponent<Reader>();
        _host.Actions.Add(new Taker(InputAction.Steer), ActionLayer.World);
        _host.Step(10);
        Assert.All(reader.InUpdates, Assert.True);
        // The fixed steps run before the frame's delivery: last frame's Steer is not this frame's.
        Assert.NotEmpty(reader.InFixedSteps);
        Assert.All(reader.InFixedSteps, Assert.False);
    }
}
