/*
 * Pairs MonoGame's key values with the engine's own in one table, built once when the type is
 * first initialised and shared by its readers.
 */
using TetherArena.Engine.Input;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace TetherArena.Engine.Window;

/// <summary>The keyboard keys the engine knows, as MonoGame names them.</summary>
internal static class KeyMap
{
    public static readonly (Keys Device, Key Engine)[] Pairs = Build();

    private static (Keys, Key)[] Build()
    {
        var list = new List<(Keys, Key)>();
        // Adding i works only while both enums number the run consecutively: i = 2 gives Keys.C
        // and must land on the engine's C. Reordering Key's letters, digits or function keys would
        // mispair them without an error.
        for (var i = 0; i < 26; i++)
        {
            list.Add((Keys.A + i, Key.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            list.Add((Keys.D0 + i, Key.D0 + i));
        }
        for (var i = 0; i < 12; i++)
        {
            list.Add((Keys.F1 + i, Key.F1 + i));
        }
        // Paired by hand because names can differ, as Back and Backspace do; a key missing here
        // and above has no entry.
        list.AddRange(new (Keys, Key)[]
        {
            (Keys.Space, Key.Space), (Keys.Enter, Key.Enter), (Keys.Escape, Key.Escape), (Keys.Tab, Key.Tab),
            (Keys.Back, Key.Backspace), (Keys.Delete, Key.Delete),
            (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
            (Keys.Home, Key.Home), (Keys.End, Key.End), (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown),
            (Keys.OemPlus, Key.Plus), (Keys.OemMinus, Key.Minus),
            (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
            (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
            (Keys.LeftAlt, Key.LeftAlt), (Keys.RightAlt, Key.RightAlt),
        });
        return list.ToArray();
    }
}
