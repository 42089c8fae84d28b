namespace Game.Framework;

/// <summary>
/// The announcements of the message bus. A bus key is a value's name as text, alone or followed
/// directly by a suffix (an item id, or a volume channel word: "all", "bgm", "effect", "other").
/// </summary>
public enum GameEvent
{
    MONEY_CHANGE = 0,
    PLAYER_WEAPON_STATE_CHANGE = 1,
    SELECTVIEW_GET_WEAPON = 2,
    SELECTVIEW_GET_ROLE = 3,
    CONTEST_EXP_CHANGE = 4,
    CHANGE_NAME = 5,
    CHANGE_VOLUME = 6,
    CHANGE_LANGUAGE = 7,

    /// <summary>The arena size chosen in the lobby changed (no argument; listeners re-read it).</summary>
    CHANGE_ARENA_SIZE = 8,
}
