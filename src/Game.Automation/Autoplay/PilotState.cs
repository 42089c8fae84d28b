namespace Game.Autoplay;

/// <summary>What a pilot's tactics decided for the frame: the first that holds of flee, fight, hunt, else roam.</summary>
internal enum PilotState
{
    Roam,
    Flee,
    Fight,
    Hunt,
}
