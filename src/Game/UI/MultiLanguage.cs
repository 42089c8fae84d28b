using Game.Data;
using Game.Framework;
using Game.Memory;
using TetherArena.Engine;
using TetherArena.Engine.UI;

namespace Game.UI;

/// <summary>
/// Shows text id <c>_index</c> on the label of its own object in the saved language, and
/// follows every change of the language option for as long as it lives. It is the one way a
/// screen puts a text of the text table on screen (<see cref="Show"/>), so no caption keeps the
/// language it was built in.
/// </summary>
/// <remarks>
/// Lifecycle: at creation it finds its label, shows the text and subscribes to
/// "CHANGE_LANGUAGE"; when destroyed it unsubscribes.
/// </remarks>
public class MultiLanguage : Component
{
    /// <summary>The text id to show, set in the scene or template.</summary>
    internal string _index = string.Empty;

    // Arguments of a text with placeholders ("第 {0} 名"); without them the text shows as stored.
    private object[]? _args;

    private Text? _text;

    private bool _listening;

    /// <summary>The text id shown.</summary>
    public string Index => _index;

    /// <summary>
    /// Makes <paramref name="text"/> show text id <paramref name="index"/> in the current language
    /// from now on, through the label's <see cref="MultiLanguage"/> (added when it has none).
    /// With <paramref name="args"/> the text's placeholders are filled in; without, it is shown as stored.
    /// </summary>
    public static MultiLanguage Show(Text text, string index, params object[] args)
    {
        var label = text.SceneObject.GetComponent<MultiLanguage>();
        if (label == null)
        {
            label = new MultiLanguage { _index = index, _args = args.Length > 0 ? args : null };
            text.SceneObject.AddComponent(label);
            return label;
        }
        label._index = index;
        label._args = args.Length > 0 ? args : null;
        label.SetText();
        return label;
    }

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

    /// <summary>Shows the label's text in the current language: as stored, or formatted with its arguments.</summary>
    public void SetText()
    {
        _text ??= GetComponent<Text>();
        if (_args != null)
        {
            var formatted = LanguageDataStorage.Instance.GetText(_index, _args);
            if (_text != null)
            {
                _text.Value = formatted;
            }
            return;
        }
        var language = MemoryManager.Instance.optionMemory.Language;
        // Read only: the table's own record serves, without the copy GetDataByID makes.
        var data = LanguageDataStorage.Instance.Stored(_index);
        if (_text != null)
        {
            _text.Value = language.Pick(data.english, data.chinese);
        }
    }
}
