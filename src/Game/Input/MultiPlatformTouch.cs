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
    /// The screen position of the touch at this finger's place in the current touches; with no
    /// touch there the lookup fails (the caller's handler stops, as on a device without that touch).
    /// </summary>
    public readonly Vector2 position => Runtime.Host.Input.Touches[_fingerID].Position;
}
