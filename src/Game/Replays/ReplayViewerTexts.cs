using System.Globalization;
using Game.Data;

namespace Game.Replays;

/// <summary>
/// The viewer's labels, from the text table in the language the player had when the viewer
/// opened (the replayed match itself runs in the language it was played in).
/// </summary>
public sealed class ReplayViewerTexts
{
    public const string Title = "400";
    public const string Pause = "401";
    public const string Play = "402";
    public const string Speed = "403";
    public const string Camera = "404";
    public const string FreeCamera = "405";
    public const string Leave = "406";
    public const string KeysHint = "407";
    public const string WatchReplay = "408";
    public const string Refused = "409";
    public const string Ended = "410";
    public const string Beaten = "411";
    public const string OtherVersion = "412";
    public const string OtherContent = "413";
    public const string Damaged = "414";
    public const string NoReplay = "415";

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
