using System.Text.Json;

namespace Game.Framework;

/// <summary>Opens the text of a settings file whose top level must be one object.</summary>
public static class SettingsFile
{
    /// <summary>
    /// The parsed file, or null when there is no file (<paramref name="json"/> null) or it is not
    /// a JSON object, which is reported to <paramref name="reportError"/> under <paramref name="name"/>.
    /// </summary>
    public static JsonDocument? OpenObject(string? json, string name, Action<string>? reportError)
    {
        if (json == null)
        {
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            reportError?.Invoke($"{name}: not valid JSON ({e.Message}); the defaults are used.");
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            reportError?.Invoke($"{name}: the top level is not an object; the defaults are used.");
            return null;
        }
        return doc;
    }
}
