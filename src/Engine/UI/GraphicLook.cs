namespace TetherArena.Engine.UI;

/// <summary>
/// What a graphic's own commands are made from besides its placement and colour: its picture
/// or text and the settings that shape them. Two equal looks draw the same commands.
/// </summary>
/// <remarks>
/// <see cref="Source"/> is compared by <see cref="object.Equals(object)"/>: a text by its
/// characters, a sprite by identity (sprites are set up when loaded and not changed after).
/// </remarks>
internal readonly record struct GraphicLook(object? Source, float Amount, float Size, int Mode, int Flags, int Caret);
