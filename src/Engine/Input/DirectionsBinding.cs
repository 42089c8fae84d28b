namespace TetherArena.Engine.Input;

/// <summary>
/// A held direction action (Steer, Navigate): a key and a pad button per direction, and whether
/// the pad's left stick drives it too.
/// </summary>
public sealed record DirectionsBinding(
    DirectionBinding Up, DirectionBinding Down, DirectionBinding Left, DirectionBinding Right, bool LeftStick)
{
    public bool Binds(Key key) => Up.Key == key || Down.Key == key || Left.Key == key || Right.Key == key;
}
