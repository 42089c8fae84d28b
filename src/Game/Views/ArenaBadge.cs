using Game.Battle;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.UI;
using Game.Memory;

namespace Game.Views;

/// <summary>
/// A line that says a match is a custom one: its arena and bots on the battle HUD (text "347"),
/// and on the end screen, where the arena pays a share of the normal award, that share ("348").
/// Empty in a normal match, so the normal screens look as they always did.
/// </summary>
/// <remarks>Lifecycle: set when its view is made, from the battle's <see cref="GameManager"/> (none: empty); the line follows the language.</remarks>
public sealed class ArenaBadge : Component
{
    /// <summary>Whether this line is the end screen's (it names the award share where there is one).</summary>
    internal bool _aboutTheAward;

    /// <summary>The dim strip behind the line (the HUD's); it fits the line's width and is hidden with it.</summary>
    internal Image? _strip;

    private Text? _text;
    private string? _fitted;

    /// <summary>The line as shown (empty in a normal match).</summary>
    public string Shown => _text?.Value ?? string.Empty;

    protected override void OnCreate()
    {
        var text = _text = GetComponent<Text>() ?? GetComponentInChildren<Text>();
        var manager = Host.Scenes.FindObjectOfType<GameManager>();
        if (text == null || manager == null || manager.ArenaSize == ArenaSize.Normal)
        {
            if (text != null)
            {
                text.Value = string.Empty;
            }
            if (_strip != null)
            {
                _strip.Enabled = false;
            }
            Enabled = false;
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

    // The strip follows the line's width (a language switch changes it); the same text keeps the same strip.
    protected override void OnLateUpdate()
    {
        if (_strip == null || _text == null || ReferenceEquals(_fitted, _text.Value))
        {
            return;
        }
        _fitted = _text.Value;
        var size = _strip.RectTransform.SizeDelta;
        _strip.RectTransform.SizeDelta = new System.Numerics.Vector2(_text.PreferredWidth + 32, size.Y);
    }
}
