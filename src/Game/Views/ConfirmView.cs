using Game.UI;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// A question with a confirm and a cancel button; confirm runs the caller's action once and
/// then closes, cancel only closes. Each show starts with exactly the confirm action it adds.
/// </summary>
public class ConfirmView : AbstractView
{
    internal Button _confirm = null!;

    /// <summary>The confirming button, as the dialog shows it (for a pilot that plays through the screen).</summary>
    public Button ConfirmButton => _confirm;
    internal Button _cancel = null!;
    internal Text _description = null!;

    protected override bool IsUIEffectSound => true;

    // Back presses the view's own way out, as a click on it would.
    protected override bool OnBack() => PressToGoBack(_cancel);

    protected internal override bool IsModal => true;

    public override string UIPath() => string.Empty;

    /// <summary>Shows the message <c>args[0]</c>; <paramref name="callBack"/> runs on confirm.</summary>
    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        _description.Value = args[0]?.ToString() ?? string.Empty;
        _confirm.AddOnClickListenerWithEffectSound(() =>
        {
            callBack?.Invoke();
            Close(null, null);
        });
    }

    public override void Close(object? content, Action? callBack)
    {
        base.Close(content, callBack);
        _confirm.OnClick.RemoveAllListeners();
    }

    public override void UIEventRegester() => _cancel.AddOnClickListenerWithEffectSound(() => Close(null, null));

    public override void UIEventRemove()
    {
        _confirm.OnClick.RemoveAllListeners();
        _cancel.OnClick.RemoveAllListeners();
    }
}
