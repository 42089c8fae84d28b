using System.Numerics;
using Game.Battle;
using TetherArena.Engine;

namespace Game.Autoplay;

/// <summary>What a pilot's player decides in the arena each frame: the stick and the weapon button.</summary>
public interface IBattleTactics
{
    /// <summary>Runs from nobody (a match that drags on must end); a player who never gets bold ignores it.</summary>
    bool Bold { get; set; }

    /// <summary>What the last decision was, for the log and tests: "flee", "fight", "hunt" or "roam".</summary>
    string Mode { get; }

    /// <summary>The stick's value (length 0 to 1) and whether to press the weapon button now. The fighters and monsters come as the match's own views, not behind their interface: walking them every frame boxes nothing.</summary>
    (Vector2 Stick, bool PressWeapon) Decide(PlayerController player, ListView<Role> roles, ListView<Monster> monsters, Vector2 mapMin, Vector2 mapMax, float dt);

    /// <summary>Told that the weapon button could not be pressed: the press may be tried again.</summary>
    void PressLost();
}
