using System.Globalization;
using Game.Data;

namespace Game.Replays;

/// <summary>
/// The viewer's labels, from the text table in the language the player had when the viewer
/// opened (the replayed match itself runs in the language it was played in).
/// </summary>
public sealed class ReplayViewerTexts
{
    public const string Title = "500";
    public const string Pause = "501";
    public const string Play = "502";
    public const string Speed = "503";
    public const string Camera = "504";
    public const string FreeCamera = "505";
    public const string Leave = "506";
    public const string KeysHint = "507";
    public const string WatchReplay = "508";
    public const string Refused = "509";
    public const string Ended = "510";
    public const string Beaten = "511";
    public const string OtherVersion = "512";
    public const string OtherContent = "513";
    public const string Damaged = "514";
    public const string NoReplay = "515";

    /// <summary>Why a replay cannot be opened when its file or folder is gone (the system's own message is in its language, not the player's).</summary>
    public const string Gone = "516";

    public ReplayViewerTexts(LanguageType language) => Language = language;

    public LanguageType Language { get; }

    /// <summary>Text <paramref name="id"/> in the viewer's language, its placeholders filled.</summary>
    public string Get(string id, params object[] args) => Of(Language, id, args);

    /// <summary>Text <paramref name="id"/> in <paramref name="language"/>, its placeholders filled.</summary>
    public static string Of(LanguageType language, string id, params object[] args)
    {
        var data = LanguageDataStorage.Instance.Stored(id);
        var text = language.Pick(data.english, data.chinese);
        return args.Length == 0 ? text : string.Format(CultureInfo.InvariantCulture, text, args);
    }
}
