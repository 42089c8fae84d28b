namespace TetherArena.Engine.UI;

/// <summary>The system clipboard, provided by a host as a service (<see cref="GameHost.SetService{T}"/>).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetText();

    void SetText(string text);
}
