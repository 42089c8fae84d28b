using Game.Replays;
using Game.UI;

namespace Game.Views;

/// <summary>How the lobby's dialogs open a replay: through the game's viewer; a refusal shows as a tip and the dialog stays, an opened replay closes it.</summary>
public static class ReplayWatching
{
    /// <summary>True when the viewer opened <paramref name="file"/>; nothing happens when the game has no viewer.</summary>
    public static bool Watch(AbstractView from, string file)
    {
        if (from.Host.Service<ReplayViewing>() is not { } viewing)
        {
            return false;
        }
        var refusal = viewing.Watch(file);
        if (refusal != null)
        {
            ViewManager.Instance.GetView<TipView>()?.Show(null, new object[] { refusal });
            return false;
        }
        from.Close(null, null);
        return true;
    }
}
