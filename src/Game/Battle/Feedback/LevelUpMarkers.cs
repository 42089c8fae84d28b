using TetherArena.Engine;

namespace Game.Battle.Feedback;

/// <summary>
/// The faded level-up markers of a match, kept switched off under this object for the next
/// rises (see <see cref="LevelUpMarker"/>); they go with the battle scene.
/// </summary>
public sealed class LevelUpMarkers : Component
{
    private readonly Stack<LevelUpMarker> _kept = new();

    /// <summary>Markers kept now.</summary>
    public int Count => _kept.Count;

    /// <summary>A kept marker, switched off and ready to be set, or null when none is left.</summary>
    internal LevelUpMarker? Take()
    {
        while (_kept.Count > 0)
        {
            var marker = _kept.Pop();
            // One whose object went (its scene, a destroy from elsewhere) cannot serve again.
            if (Exists(marker))
            {
                return marker;
            }
        }
        return null;
    }

    /// <summary>Switches a faded marker off and keeps it; false when this keeper is gone (the marker is then destroyed).</summary>
    internal bool Keep(LevelUpMarker marker)
    {
        if (!Exists(this))
        {
            return false;
        }
        var obj = marker.SceneObject;
        obj.SetActive(false);
        obj.SetParent(SceneObject, worldPositionStays: false);
        _kept.Push(marker);
        return true;
    }
}
