using Game.Data;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>
/// Shows text id <c>_index</c> on the label of its own object in the saved language, and
/// follows every change of the language option for as long as it lives.
/// </summary>
/// <remarks>
/// Lifecycle: at creation it finds its label, shows the text and subscribes to
/// "CHANGE_LANGUAGE"; when destroyed it unsubscribes.
/// </remarks>
public class MultiLanguage : Component
{
    /// <summary>The text id to show, set in the scene or template.</summary>
    internal string _index = string.Empty;

    private Text? _text;

    private bool _listening;

    /// <summary>The text id shown.</summary>
    public string Index => _index;

    protected override void OnCreate()
    {
        _text = GetComponent<Text>();
        SetText();
        EventCenter.AddListener(nameof(GameEvent.CHANGE_LANGUAGE), SetText);
        _listening = true;
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            EventCenter.RemoveListener(nameof(GameEvent.CHANGE_LANGUAGE), SetText);
            _listening = false;
        }
    }

    /// <summary>Shows the label's text in the current language, as stored (no placeholder formatting).</summary>
    public void SetText()
    {
        var language = MemoryManager.Instance.optionMemory.Language;
        // Read only: the table's own record serves, without the copy GetDataByID makes.
        var data = LanguageDataStorage.Instance.Stored(_index);
        if (_text != null)
        {
            _text.Value = language.Pick(data.english, data.chinese);
        }
    }
}
