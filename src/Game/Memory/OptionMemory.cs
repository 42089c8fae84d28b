using System.Text.Json.Serialization;
using Game.Battle;
using Game.Data;
using Game.Framework;

namespace Game.Memory;

/// <summary>
/// The options record: the language, four volume sliders (0 to 1) and the lobby's arena size. The volume a sound plays
/// at is its channel slider times the master slider. Every write is announced on the bus; the
/// record itself is saved only on its first creation and when the game ends.
/// </summary>
public class OptionMemory : AbstractMemory<OptionMemory>
{
    public const string ChannelAll = "all";
    public const string ChannelBgm = "bgm";
    public const string ChannelEffect = "effect";
    public const string ChannelOther = "other";

    public LanguageType language;

    public float realAllVolume = 1f;

    public float realBGMVolume = 1f;

    public float realEffectSoundVolume = 1f;

    public float realOtherVolume = 1f;

    /// <summary>
    /// The arena of the player's next match, chosen in the lobby: saved by name, and only when it
    /// is not Normal, so a record that never had one is written as it always was (and a save
    /// without it is Normal).
    /// </summary>
    [JsonConverter(typeof(ArenaSizeJsonConverter))]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public ArenaSize arenaSize = ArenaSize.Normal;

    /// <summary>The bus key a channel's volume changes are announced under ("CHANGE_VOLUMEbgm").</summary>
    public static string VolumeKey(string channel) => nameof(GameEvent.CHANGE_VOLUME) + channel;

    [JsonIgnore]
    public LanguageType Language
    {
        get => language;
        set
        {
            language = value;
            EventCenter.Broadcast(nameof(GameEvent.CHANGE_LANGUAGE));
        }
    }

    /// <summary>The master slider; listeners of "all" get no value and re-read the products.</summary>
    [JsonIgnore]
    public float AllVolume
    {
        get => realAllVolume;
        set
        {
            realAllVolume = value;
            EventCenter.Broadcast(VolumeKey(ChannelAll));
        }
    }

    /// <summary>Reads the music volume (slider times master); writes the music slider.</summary>
    [JsonIgnore]
    public float BgmVolume
    {
        get => realBGMVolume * realAllVolume;
        set
        {
            realBGMVolume = value;
            EventCenter.Broadcast(VolumeKey(ChannelBgm), BgmVolume);
        }
    }

    /// <summary>Reads the battle-effect volume (slider times master); writes the effect slider.</summary>
    [JsonIgnore]
    public float EffectSoundVolume
    {
        get => realEffectSoundVolume * realAllVolume;
        set
        {
            realEffectSoundVolume = value;
            EventCenter.Broadcast(VolumeKey(ChannelEffect), EffectSoundVolume);
        }
    }

    /// <summary>Reads the other-sounds volume (slider times master); writes the other slider.</summary>
    [JsonIgnore]
    public float OtherVolume
    {
        get => realOtherVolume * realAllVolume;
        set
        {
            realOtherVolume = value;
            EventCenter.Broadcast(VolumeKey(ChannelOther), OtherVolume);
        }
    }

    public override void InitMemory() => SetDefaultFields();

    protected override void AfterLoad()
    {
    }

    /// <summary>The arena chosen in the lobby; announces <c>CHANGE_ARENA_SIZE</c>.</summary>
    [JsonIgnore]
    public ArenaSize ArenaSize
    {
        get => arenaSize;
        set
        {
            arenaSize = value;
            EventCenter.Broadcast(nameof(GameEvent.CHANGE_ARENA_SIZE));
        }
    }

    /// <summary>A language the game does not have becomes the first-run language; a volume out of 0 to 1 is brought into it (one that is not a number at all becomes 1); an arena size the game does not have becomes Normal.</summary>
    protected override bool Repair()
    {
        var changed = false;
        if (!Enum.IsDefined(language))
        {
            language = MemoryManager.Instance.defaultLanguage;
            changed = true;
        }
        changed |= RepairVolume(ref realAllVolume);
        changed |= RepairVolume(ref realBGMVolume);
        changed |= RepairVolume(ref realEffectSoundVolume);
        changed |= RepairVolume(ref realOtherVolume);
        if (!Enum.IsDefined(arenaSize))
        {
            Runtime.Log.Warning("The saved arena size is not one the game has; the normal arena is used.");
            arenaSize = ArenaSize.Normal;
            changed = true;
        }
        return changed;
    }

    private static bool RepairVolume(ref float volume)
    {
        var repaired = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        if (repaired.Equals(volume))
        {
            return false;
        }
        volume = repaired;
        return true;
    }

    protected override void SetDefaultFields()
    {
        language = MemoryManager.Instance.defaultLanguage;
        realAllVolume = 1f;
        realBGMVolume = 1f;
        realEffectSoundVolume = 1f;
        realOtherVolume = 1f;
        arenaSize = ArenaSize.Normal;
    }
}
