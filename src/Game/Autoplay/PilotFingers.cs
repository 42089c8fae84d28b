using System.Numerics;
using TetherArena.Engine.Input;

namespace Game.Autoplay;

/// <summary>
/// The pilot's fingers on the screen. Each frame they are written into the host's input as the
/// current touches, as a device would report them: a finger begins, moves or rests, and ends
/// one frame before it disappears from the list.
/// </summary>
/// <remarks>
/// Finger 0 is kept first in the list: the joystick reads its finger by list position.
/// </remarks>
public sealed class PilotFingers
{
    private readonly List<Finger> _fingers = new();
    private readonly List<Touch> _touches = new();

    /// <summary>Whether the finger is on the screen (pressed and not lifted).</summary>
    public bool IsDown(int id) => Find(id) is { Phase: not TouchPhase.Ended };

    /// <summary>Whether any finger is on the screen or still being lifted.</summary>
    public bool Any => _fingers.Count > 0;

    /// <summary>Whether a finger other than <paramref name="id"/> is on the screen or being lifted.</summary>
    public bool AnyOtherThan(int id) => _fingers.Exists(f => f.Id != id);

    public Vector2? PositionOf(int id) => Find(id)?.Position;

    /// <summary>Ages the last frame's phases: lifted fingers go, new and moved ones rest.</summary>
    public void BeginFrame()
    {
        _fingers.RemoveAll(f => f.Phase == TouchPhase.Ended);
        foreach (var f in _fingers)
        {
            f.Phase = TouchPhase.Stationary;
        }
    }

    /// <summary>Puts a finger down (ignored while that finger is already down).</summary>
    public void Press(int id, Vector2 position)
    {
        if (Find(id) != null)
        {
            return;
        }
        _fingers.Add(new Finger { Id = id, Position = position, Phase = TouchPhase.Began });
        _fingers.Sort((a, b) => a.Id.CompareTo(b.Id));
    }

    /// <summary>Slides a finger that is down to a new place.</summary>
    public void MoveTo(int id, Vector2 position)
    {
        var f = Find(id);
        if (f == null || f.Phase == TouchPhase.Ended)
        {
            return;
        }
        if (f.Position != position)
        {
            f.Position = position;
            if (f.Phase != TouchPhase.Began)
            {
                f.Phase = TouchPhase.Moved;
            }
        }
    }

    /// <summary>Lifts a finger where it is: it ends this frame.</summary>
    public void Lift(int id)
    {
        var f = Find(id);
        if (f != null)
        {
            f.Phase = TouchPhase.Ended;
        }
    }

    public void LiftAll()
    {
        foreach (var f in _fingers)
        {
            f.Phase = TouchPhase.Ended;
        }
    }

    /// <summary>Writes the fingers as the current touches of <paramref name="input"/>.</summary>
    public void Apply(InputState input)
    {
        _touches.Clear();
        foreach (var f in _fingers)
        {
            _touches.Add(new Touch(f.Id, f.Position, f.Phase));
        }
        input.SetTouches(_touches);
    }

    private Finger? Find(int id) => _fingers.Find(f => f.Id == id);

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public TouchPhase Phase;
    }
}
