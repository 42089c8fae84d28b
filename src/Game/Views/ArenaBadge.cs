using Game.Battle;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// A line that says a match is a custom one: its arena and bots on the battle HUD (text "347"),
/// and on the end screen, where the arena pays a share of the normal award, that share ("348").
/// Empty in a normal match, so the normal screens look as they always did.
/// </summary>
/// <remarks>Lifecycle: set once when its view is made, from the battle's <see cref="GameManager"/> (none: empty).</remarks>
public sealed class ArenaBadge : Component
{
    /// <summary>Whether this line is the end screen's (it names the award share where there is one).</summary>
    internal bool _aboutTheAward;

    /// <summary>The line as shown (empty in a normal match).</summary>
    public string Shown => GetComponent<Text>()?.Value ?? string.Empty;

    protected override void OnCreate()
    {
        var text = GetComponent<Text>();
        var manager = Host.Scenes.FindObjectOfType<GameManager>();
        if (text == null || manager == null || manager.ArenaSize == ArenaSize.Normal)
        {
            if (text != null)
            {
                text.Value = string.Empty;
            }
            return;
        }
        var name = new TextOfId(ArenaSizes.NameTextId(manager.ArenaSize));
        var share = manager.AwardShare;
        if (_aboutTheAward && share < 100)
        {
            MultiLanguage.Show(text, "348", name, share);
        }
        else
        {
            MultiLanguage.Show(text, "347", name, manager.AiRoleCount);
        }
    }
}
