using TetherArena.Engine;

namespace Game.Battle.Feedback;

/// <summary>
/// Effects of a match that have run their course (level-up markers, defeat bursts), kept
/// switched off for the next of their kind instead of a new object each time; they go with the
/// battle scene. The effect sets every field afresh when it is taken again.
/// </summary>
public sealed class KeptEffects<T> : Component
    where T : Component
{
    private readonly Stack<T> _kept = new();

    /// <summary>Effects kept now.</summary>
    public int Count => _kept.Count;

    /// <summary>A kept effect, switched off and ready to be set, or null when none is left.</summary>
    internal T? Take()
    {
        while (_kept.Count > 0)
        {
            var effect = _kept.Pop();
            // One whose object went (its scene, a destroy from elsewhere) cannot serve again.
            if (Exists(effect))
            {
                return effect;
            }
        }
        return null;
    }

    /// <summary>
    /// Switches an effect that has run its course off and keeps it (under this object when
    /// <paramref name="underKeeper"/>, else where it is); false when this keeper is gone, and the
    /// effect is then the caller's to destroy.
    /// </summary>
    internal bool Keep(T effect, bool underKeeper)
    {
        if (!Exists(this))
        {
            return false;
        }
        var obj = effect.SceneObject;
        obj.SetActive(false);
        if (underKeeper)
        {
            obj.SetParent(SceneObject, worldPositionStays: false);
        }
        _kept.Push(effect);
        return true;
    }
}
