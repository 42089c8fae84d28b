namespace Game.Autoplay;

/// <summary>What the pilot does in one kind of scene; a new one is made for every scene it enters.</summary>
public abstract class ScenePilot
{
    /// <summary>Runs once a frame while no tap is under way.</summary>
    public abstract void Update(Pilot pilot);
}
