namespace Game.Audio;

/// <summary>
/// Where each kind of sound sits in the mix (0 to 1, on top of the player's volume settings),
/// balanced by ear and by a recording of a busy battle: the music under everything, the blows
/// between fighters loudest, the many monster hits lowest, so that a crowded fight stays clear
/// and the music can still be heard under it.
/// </summary>
public static class MixLevels
{
    public const float Music = 0.6f;
    public const float RoleHit = 0.85f;
    public const float WeaponHit = 0.6f;
    public const float MonsterHit = 0.4f;
    public const float Skill = 0.5f;
    public const float LevelUp = 0.7f;
    public const float Interface = 0.8f;

    /// <summary>How many voices of one clip may sound at once; one more of the same adds noise, not news.</summary>
    public const int VoicesPerClip = 2;
}
