using Game.Data;
using Game.Framework;
using TetherArena.Engine.Window;

namespace TetherArena.Desktop;

/// <summary>Keeps the window's title in the interface language: set when a scene loads and whenever the language changes.</summary>
public static class WindowTitle
{
    public const string TextId = "100";

    public static void Follow(WindowHost host)
    {
        var listening = false;
        host.Scenes.SceneLoaded += _ =>
        {
            Update(host);
            if (!listening)
            {
                listening = true;
                EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), () => Update(host));
            }
        };
    }

    private static void Update(WindowHost host)
    {
        try
        {
            host.Title = LanguageDataStorage.Instance.GetText(TextId);
        }
        catch (Exception e)
        {
            host.Log.Exception(e);
        }
    }
}
