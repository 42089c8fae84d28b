using Game.Views.Scenes;

namespace Game.Autoplay;

/// <summary>Looks at the title for a moment, then presses start.</summary>
public sealed class TitlePilot : ScenePilot
{
    public const float LookSeconds = 1.2f;

    private bool _pressed;

    public override void Update(Pilot pilot)
    {
        if (!_pressed && pilot.SceneTime >= LookSeconds)
        {
            _pressed = pilot.Tap(TitleScene.FindStartButton(pilot.Host));
        }
    }
}
