using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>
/// One item of an <see cref="UnlimitedScrollRect"/>: a plain object with an id that is bound to
/// an entry object of the list's pool while it is in view, and fills that entry from its data.
/// </summary>
/// <remarks>
/// The list calls <see cref="SetIcon"/> whenever it hands the item an entry object and
/// <see cref="UnLoad"/> when it takes it away, when the item is removed, and when the list is
/// destroyed; an item may therefore be unloaded without ever having been bound, or twice.
/// </remarks>
public abstract class AbstractIcon
{
    protected RectTransform? _currTransform;

    protected string _id;

    protected AbstractIcon(string id) => _id = id;

    /// <summary>The entry object the item is bound to, or null.</summary>
    public RectTransform? CurrTransform => _currTransform;

    public string ID => _id;

    /// <summary>Binds the item to <paramref name="entry"/> and shows it; a subclass calls this first, then fills the entry.</summary>
    public virtual void SetIcon(RectTransform entry)
    {
        if (_currTransform != null)
        {
            UnLoad();
        }
        _currTransform = entry;
        entry.SceneObject.SetActive(true);
    }

    /// <summary>Forgets the binding; a subclass calls this and undoes what its <see cref="SetIcon"/> wired.</summary>
    public virtual void UnLoad() => _currTransform = null;
}
