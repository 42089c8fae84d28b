using System.Numerics;
using Game.Framework;

namespace Game.Input;

/// <summary>One finger taken by a control: its id is its place in the platform's list of current touches.</summary>
public struct MultiPlatformTouch
{
    public int _fingerID;

    public MultiPlatformTouch(int fingerID) => _fingerID = fingerID;

    public readonly int FingerID => _fingerID;

    /// <summary>
    /// The screen position of this finger: the current touch that carries this finger id, else the
    /// touch at this place in the current touches; with neither the lookup fails (the caller's
    /// handler stops, as on a device without that touch).
    /// </summary>
    /// <remarks>
    /// Ids and places agree while fingers go down and up in order; when an earlier finger lifts,
    /// the later ones move up the list, and a stick read by place alone would read past its end
    /// (or another finger) for the rest of its drag.
    /// </remarks>
    public readonly Vector2 position
    {
        get
        {
            var touches = Runtime.Host.Input.Touches;
            foreach (var t in touches)
            {
                if (t.FingerId == _fingerID)
                {
                    return t.Position;
                }
            }
            return touches[_fingerID].Position;
        }
    }
}
