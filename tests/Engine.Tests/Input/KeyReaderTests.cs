using TetherArena.Engine.Input;

namespace TetherArena.Engine.Tests.Input;

/// <summary>
/// The keyboard is read once a frame. On a slow machine (a software-drawn window runs at 15 to
/// 20 frames a second at 1920x1080) a quick tap goes down and up between two reads: the key
/// events the window saw still make it a press of that frame.
/// </summary>
public sealed class KeyReaderTests
{
    private static void Frame(KeyReader reader, InputState input, bool active, params (Key Key, bool Down)[] keys)
    {
        input.BeginFrame();
        foreach (var (key, down) in keys)
        {
            reader.Apply(input, key, down, active);
        }
        reader.EndRead();
    }

    [Fact]
    public void A_tap_between_two_reads_is_a_press_and_a_release_of_that_frame_and_no_more()
    {
        var reader = new KeyReader();
        var input = new InputState();
        Frame(reader, input, true, (Key.Escape, false));

        reader.NoteDown(Key.Escape);
        Frame(reader, input, true, (Key.Escape, false));
        Assert.True(input.WasPressed(Key.Escape));
        Assert.True(input.WasReleased(Key.Escape));
        Assert.False(input.IsHeld(Key.Escape));

        Frame(reader, input, true, (Key.Escape, false));
        Assert.False(input.WasPressed(Key.Escape));
    }

    [Fact]
    public void A_held_key_is_pressed_once_and_released_once_whatever_the_events_say()
    {
        var reader = new KeyReader();
        var input = new InputState();
        reader.NoteDown(Key.Up);
        Frame(reader, input, true, (Key.Up, true));
        Assert.True(input.WasPressed(Key.Up) && input.IsHeld(Key.Up) && !input.WasReleased(Key.Up));

        // Key repeat sends more down events while the key stays held.
        reader.NoteDown(Key.Up);
        Frame(reader, input, true, (Key.Up, true));
        Assert.False(input.WasPressed(Key.Up));
        Assert.True(input.IsHeld(Key.Up));

        Frame(reader, input, true, (Key.Up, false));
        Assert.True(input.WasReleased(Key.Up));
        Assert.False(input.WasPressed(Key.Up));
    }

    [Fact]
    public void A_window_in_the_background_takes_no_taps()
    {
        var reader = new KeyReader();
        var input = new InputState();
        reader.NoteDown(Key.Enter);
        Frame(reader, input, false, (Key.Enter, false));
        Assert.False(input.WasPressed(Key.Enter));
        // What was noted then does not come back once the window is in front again.
        Frame(reader, input, true, (Key.Enter, false));
        Assert.False(input.WasPressed(Key.Enter));
    }
}
