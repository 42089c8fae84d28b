using System.Text;
using TetherArena.Engine.Input;

namespace TetherArena.Engine.UI;

/// <summary>
/// A one-line text entry. A press on it starts editing; typed characters (any language, from
/// the host's text input) are appended, backspace removes the last character, Enter ends the
/// edit (<see cref="OnEndEdit"/>), Escape ends it restoring the text it had when editing began,
/// and a press elsewhere ends it too. Ctrl+V pastes from the <see cref="IClipboard"/> service
/// when the host provides one. A caret blinks at the end of the text while editing.
/// </summary>
/// <remarks>
/// Backspace, Enter and Escape arrive as characters of the text input (U+0008, U+000D, U+001B),
/// as the window delivers them; other control characters are ignored.
/// </remarks>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = string.Empty;
    private string _textAtStart = string.Empty;
    private int _characterLimit;
    private float _blinkClock;

    private long _activatedFrame = -1;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the text when an edit ends (Enter, Escape, or a press elsewhere).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Runs after <see cref="OnEndEdit"/> when Escape ended the edit (the text is back as it was): a dialog made for typing may take it as its own back.</summary>
    public UiEvent OnEditCancelled { get; } = new();

    /// <summary>Runs after <see cref="OnEndEdit"/> when Enter ended the edit: a dialog made for typing may take it as its confirm.</summary>
    public UiEvent OnSubmit { get; } = new();

    /// <summary>The text that shows what was typed.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit)
            {
                Text = _text[.._characterLimit];
            }
        }
    }

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public bool IsFocused { get; private set; }

    /// <summary>Setting a different text (cut to the limit) runs <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? string.Empty, notify: false);

    /// <summary>Starts editing.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable())
        {
            return;
        }
        IsFocused = true;
        // The key or press that started the edit (Enter on a focused field) is not typed into it.
        _activatedFrame = SceneObject?.Host?.Time.FrameCount ?? -1;
        _textAtStart = _text;
        _blinkClock = 0;
        ShowText();
    }

    /// <summary>Ends editing and runs <see cref="OnEndEdit"/> (nothing happens when not editing).</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        if (_text.Length > 0 && char.IsHighSurrogate(_text[^1]))
        {
            // Its low half never came.
            SetText(_text[..^1], notify: true);
        }
        ShowText();
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        ActivateInputField();
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public override void OnDeselect(PointerEventData e)
    {
        base.OnDeselect(e);
        DeactivateInputField();
    }

    protected internal override void OnStart() => ShowText();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (IsFocused)
        {
            DeactivateInputField();
        }
    }

    protected internal override void OnUpdate()
    {
        if (!IsFocused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = Host.Input;
        _blinkClock += Host.Time.UnscaledDeltaTime;
        if (_activatedFrame == Host.Time.FrameCount)
        {
            ShowText();
            return;
        }
        var typed = input.TextInput;
        var paste = (input.IsHeld(Key.LeftControl) || input.IsHeld(Key.RightControl)) && input.WasPressed(Key.V);
        if (typed.Length == 0 && !paste)
        {
            ShowText();
            return;
        }
        var sb = new StringBuilder(_text);
        var ended = false;
        var cancelled = false;
        var submitted = false;
        foreach (var c in typed)
        {
            switch (c)
            {
                case '\b':
                    Backspace(sb);
                    break;
                case '\r':
                case '\n':
                    ended = true;
                    submitted = true;
                    break;
                case '\u001b':
                    ended = true;
                    cancelled = true;
                    break;
                case '\u0016':
                    paste = true;
                    break;
                default:
                    Append(sb, c);
                    break;
            }
            if (ended)
            {
                break;
            }
        }
        if (paste && !ended)
        {
            var clip = Host.Service<IClipboard>()?.GetText();
            if (!string.IsNullOrEmpty(clip))
            {
                foreach (var c in clip)
                {
                    Append(sb, c);
                }
            }
        }
        if (cancelled)
        {
            sb.Clear().Append(_textAtStart);
        }
        _blinkClock = 0;
        SetText(sb.ToString(), notify: true);
        if (ended)
        {
            DeactivateInputField();
        }
        if (cancelled)
        {
            OnEditCancelled.Invoke();
        }
        if (submitted)
        {
            OnSubmit.Invoke();
        }
    }

    private void Append(StringBuilder sb, char c)
    {
        if (char.IsControl(c) || char.IsLowSurrogate(c) && (sb.Length == 0 || !char.IsHighSurrogate(sb[^1])))
        {
            return;
        }
        // A high half not followed by its low half is no character: it would not survive a
        // round trip through UTF-8 (a saved name would come back changed).
        if (!char.IsLowSurrogate(c) && sb.Length > 0 && char.IsHighSurrogate(sb[^1]))
        {
            sb.Length--;
        }
        if (_characterLimit > 0 && sb.Length >= _characterLimit)
        {
            // A pair is kept whole: a high half that filled the last place is taken back.
            if (char.IsLowSurrogate(c) && char.IsHighSurrogate(sb[^1]))
            {
                sb.Length--;
            }
            return;
        }
        sb.Append(c);
    }

    private static void Backspace(StringBuilder sb)
    {
        if (sb.Length == 0)
        {
            return;
        }
        var cut = sb.Length >= 2 && char.IsLowSurrogate(sb[^1]) && char.IsHighSurrogate(sb[^2]) ? 2 : 1;
        sb.Length -= cut;
    }

    private void SetText(string value, bool notify)
    {
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            var cut = _characterLimit;
            if (char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }
            value = value[..cut];
        }
        if (value == _text)
        {
            ShowText();
            return;
        }
        _text = value;
        ShowText();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowText()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = _text;
            TextComponent.CaretIndex = IsFocused ? _text.Length : -1;
            var period = CaretBlinkRate > 0 ? 1f / CaretBlinkRate : 0f;
            TextComponent.CaretVisible = IsFocused && (period <= 0f || _blinkClock % period < period * 0.5f);
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }
}
