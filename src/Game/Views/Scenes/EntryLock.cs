using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace Game.Views.Scenes;

/// <summary>
/// Dresses a lobby list entry by its toggle: a padlock and a dark silhouette of the picture
/// while the toggle cannot be used (the item is not owned).
/// </summary>
public sealed class EntryLock : Component
{
    private static readonly Color Silhouette = new(0.1f, 0.11f, 0.16f, 0.95f);

    internal Toggle _toggle = null!;
    internal SceneObject _lock = null!;
    internal Image _picture = null!;

    protected override void OnLateUpdate()
    {
        var locked = !_toggle.Interactable;
        if (_lock.ActiveSelf != locked)
        {
            _lock.SetActive(locked);
        }
        _picture.Color = locked ? Silhouette : Color.White;
    }
}
