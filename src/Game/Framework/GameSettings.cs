using System.Text.Json;
using Game.Data;

namespace Game.Framework;

/// <summary>
/// The game's own settings, read from the content file "Settings"
/// (<c>{"passPhrase":"QuietRiverStones","isTest":false,"defaultLanguage":0}</c>). A missing file or
/// member keeps the default; a member of the wrong kind is logged and keeps the default. The
/// desktop program's command line overrides them through <see cref="ApplyOverrides"/> (test
/// build on or off, the default language, another pass phrase) before the first scene starts.
/// </summary>
public sealed class GameSettings
{
    public const string ResourcePath = "Settings";

    public const string DefaultPassPhrase = "QuietRiverStones";

    private static GameSettings? _current;
    private static bool? _isTestOverride;
    private static LanguageType? _languageOverride;
    private static string? _passPhraseOverride;

    /// <summary>The pass phrase of the saved records: saves can be read back only under the phrase that wrote them.</summary>
    public string PassPhrase { get; set; } = DefaultPassPhrase;

    /// <summary>Test build: more first-run money, and the log is shown.</summary>
    public bool IsTest { get; set; }

    /// <summary>The language of a first run, and always the language of bot names.</summary>
    public LanguageType DefaultLanguage { get; set; } = LanguageType.SIMPLIFIED_CHINESE;

    /// <summary>
    /// The settings in use: read from the attached host's content on first use (then the
    /// command-line overrides applied), unless set before. Before a host is attached it gives
    /// the defaults with the overrides, without keeping them.
    /// </summary>
    public static GameSettings Current
    {
        get
        {
            if (_current != null)
            {
                return _current;
            }
            if (!Runtime.IsAttached)
            {
                return WithOverrides(new GameSettings());
            }
            return _current = WithOverrides(Load());
        }
        set => _current = value;
    }

    /// <summary>
    /// Values given on the command line, over the settings file; a null keeps the file's value.
    /// They hold for the whole run, whether the settings were read already or are read later.
    /// </summary>
    public static GameSettings ApplyOverrides(bool? isTest = null, LanguageType? defaultLanguage = null, string? passPhrase = null)
    {
        _isTestOverride = isTest ?? _isTestOverride;
        _languageOverride = defaultLanguage ?? _languageOverride;
        _passPhraseOverride = passPhrase ?? _passPhraseOverride;
        if (_current != null)
        {
            WithOverrides(_current);
        }
        return Current;
    }

    /// <summary>A language named on the command line: "zh" or "en" (any case); null for anything else.</summary>
    public static LanguageType? ParseLanguage(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "zh" or "0" => LanguageType.SIMPLIFIED_CHINESE,
        "en" or "1" => LanguageType.ENGLISH,
        _ => null,
    };

    internal static void ResetForTests()
    {
        _current = null;
        _isTestOverride = null;
        _languageOverride = null;
        _passPhraseOverride = null;
    }

    private static GameSettings WithOverrides(GameSettings settings)
    {
        settings.IsTest = _isTestOverride ?? settings.IsTest;
        settings.DefaultLanguage = _languageOverride ?? settings.DefaultLanguage;
        settings.PassPhrase = _passPhraseOverride ?? settings.PassPhrase;
        return settings;
    }

    /// <summary>Reads the settings file of the attached host's content.</summary>
    public static GameSettings Load() => Parse(Runtime.Host.Content.LoadText(ResourcePath), Runtime.Log.Error);

    /// <summary>Settings from the text of a settings file (null: no file); problems go to <paramref name="reportError"/>.</summary>
    public static GameSettings Parse(string? json, Action<string>? reportError = null)
    {
        var settings = new GameSettings();
        using var doc = SettingsFile.OpenObject(json, ResourcePath, reportError);
        if (doc == null)
        {
            return settings;
        }
        var root = doc.RootElement;
        if (root.TryGetProperty("passPhrase", out var pass))
        {
            if (pass.ValueKind == JsonValueKind.String)
            {
                settings.PassPhrase = pass.GetString()!;
            }
            else
            {
                reportError?.Invoke("Settings: \"passPhrase\" is not a string; the default is used.");
            }
        }
        if (root.TryGetProperty("isTest", out var test))
        {
            if (test.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                settings.IsTest = test.GetBoolean();
            }
            else
            {
                reportError?.Invoke("Settings: \"isTest\" is not true or false; the default is used.");
            }
        }
        if (root.TryGetProperty("defaultLanguage", out var language))
        {
            if (language.ValueKind == JsonValueKind.Number && language.TryGetInt32(out var n) && Enum.IsDefined((LanguageType)n))
            {
                settings.DefaultLanguage = (LanguageType)n;
            }
            else
            {
                reportError?.Invoke("Settings: \"defaultLanguage\" is not 0 (Simplified Chinese) or 1 (English); the default is used.");
            }
        }
        return settings;
    }
}
