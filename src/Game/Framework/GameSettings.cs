using System.Text.Json;
using Game.Data;

namespace Game.Framework;

/// <summary>
/// The game's own settings, read from the content file "Settings"
/// (<c>{"passPhrase":"QuietRiverStones","isTest":false,"defaultLanguage":0}</c>). A missing file or
/// member keeps the default; a member of the wrong kind is logged and keeps the default. The
/// desktop program may replace or change <see cref="Current"/> before the first scene starts
/// (its command line can switch the test build on, pick the default language, or give another
/// pass phrase).
/// </summary>
public sealed class GameSettings
{
    public const string ResourcePath = "Settings";

    public const string DefaultPassPhrase = "QuietRiverStones";

    private static GameSettings? _current;

    /// <summary>The pass phrase of the saved records: saves can be read back only under the phrase that wrote them.</summary>
    public string PassPhrase { get; set; } = DefaultPassPhrase;

    /// <summary>Test build: more first-run money, and the log is shown.</summary>
    public bool IsTest { get; set; }

    /// <summary>The language of a first run, and always the language of bot names.</summary>
    public LanguageType DefaultLanguage { get; set; } = LanguageType.SIMPLIFIED_CHINESE;

    /// <summary>The settings in use: read from the host's content on first use, unless set before.</summary>
    public static GameSettings Current
    {
        get => _current ??= Runtime.IsAttached ? Load() : new GameSettings();
        set => _current = value;
    }

    /// <summary>
    /// Applies values given on the command line over the current settings; a null keeps the
    /// value read from the settings file.
    /// </summary>
    public static GameSettings ApplyOverrides(bool? isTest = null, LanguageType? defaultLanguage = null, string? passPhrase = null)
    {
        var current = Current;
        if (isTest is { } test)
        {
            current.IsTest = test;
        }
        if (defaultLanguage is { } language)
        {
            current.DefaultLanguage = language;
        }
        if (passPhrase != null)
        {
            current.PassPhrase = passPhrase;
        }
        return current;
    }

    /// <summary>A language named on the command line: "zh" or "en" (any case); null for anything else.</summary>
    public static LanguageType? ParseLanguage(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "zh" or "0" => LanguageType.SIMPLIFIED_CHINESE,
        "en" or "1" => LanguageType.ENGLISH,
        _ => null,
    };

    internal static void ResetForTests() => _current = null;

    /// <summary>Reads the settings file of the attached host's content.</summary>
    public static GameSettings Load() => Parse(Runtime.Host.Content.LoadText(ResourcePath), Runtime.Log.Error);

    /// <summary>Settings from the text of a settings file (null: no file); problems go to <paramref name="reportError"/>.</summary>
    public static GameSettings Parse(string? json, Action<string>? reportError = null)
    {
        var settings = new GameSettings();
        if (json == null)
        {
            return settings;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            reportError?.Invoke($"Settings: not valid JSON ({e.Message}); the defaults are used.");
            return settings;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reportError?.Invoke("Settings: the top level is not an object; the defaults are used.");
                return settings;
            }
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
        }
        return settings;
    }
}
