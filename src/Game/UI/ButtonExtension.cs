using Game.Audio;
using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>The one way views wire their buttons, so that every click plays the click sound first.</summary>
public static class ButtonExtension
{
    /// <summary>Adds a run-time click listener that plays "Click" and then runs <paramref name="action"/>.</summary>
    public static void AddOnClickListenerWithEffectSound(this Button button, Action action)
    {
        button.OnClick.AddListener(() =>
        {
            AudioManager.Instance.PlayUISound(UISoundType.Click);
            action();
        });
    }
}
