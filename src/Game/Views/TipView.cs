using System.Numerics;
using Game.Audio;
using Game.UI;
using TetherArena.Engine;
using TetherArena.Engine.Rendering;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// Short floating messages: each tip rises 300 units over 1.5 s, fades out over 1.5 s and is
/// kept for reuse. Several tips can be on screen at once; copies of the template tip are made
/// only when every earlier copy is still busy.
/// </summary>
public class TipView : AbstractView
{
    public const float RiseSeconds = 1.5f;
    public const float FadeSeconds = 1.5f;
    public static readonly Vector2 RiseTo = new(0, 300);

    internal Text _tip = null!;

    /// <summary>The plate drawn under each tip (none: bare text).</summary>
    internal Sprite? _backingSprite;

    private List<Text> _busyList = new();
    private List<Text> _textList = new();

    /// <summary>Tips now moving or fading.</summary>
    public IReadOnlyList<Text> BusyList => _busyList;

    /// <summary>Finished tips ready for reuse.</summary>
    public IReadOnlyList<Text> TextList => _textList;

    /// <summary>Copies made of the template tip so far.</summary>
    public int CopyCount { get; private set; }

    protected override bool IsUIEffectSound => false;

    public override string UIPath() => string.Empty;

    protected override void OnCreate()
    {
        base.OnCreate();
        _busyList = new List<Text>();
        _textList = new List<Text>();
        _tip.SceneObject.SetActive(false);
    }

    /// <summary>Floats the message <c>args[0]</c> up from the centre.</summary>
    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        AudioManager.Instance.PlayUISound(UISoundType.TipShow);
        var t = GetText();
        t.Value = args[0]?.ToString() ?? string.Empty;
        FitLines(t);
        t.RectTransform.AnchoredPosition = Vector2.Zero;
        t.Color = new Color(1, 1, 1, 1);
        t.RectTransform.TweenAnchorPos(RiseTo, RiseSeconds)
            .OnComplete(() => t.TweenAlpha(0, FadeSeconds).OnComplete(() => Release(t)));
    }

    // A tip longer than the template's line (a replay's refusal names versions and files)
    // breaks into lines within it and grows downward, so nothing runs off the screen.
    private void FitLines(Text t)
    {
        var size = _tip.RectTransform.SizeDelta;
        t.Wrap = false;
        t.RectTransform.SizeDelta = size;
        if (t.PreferredWidth > size.X)
        {
            t.Wrap = true;
            t.RectTransform.SizeDelta = new Vector2(size.X, MathF.Max(size.Y, t.PreferredHeight + 20));
        }
    }

    /// <summary>A free tip: a finished one, or a new copy of the template.</summary>
    public Text GetText()
    {
        Text t;
        if (_textList.Count == 0)
        {
            t = CopyTip();
            t.SceneObject.SetActive(true);
        }
        else
        {
            t = _textList[0];
            _textList.RemoveAt(0);
        }
        _busyList.Add(t);
        return t;
    }

    /// <summary>Keeps a finished tip for reuse; it stays active and transparent at the top of its path.</summary>
    public void Release(Text t)
    {
        _busyList.Remove(t);
        _textList.Add(t);
    }

    private Text CopyTip()
    {
        var source = _tip.RectTransform;
        var backing = _backingSprite != null ? MakeBacking(source) : null;
        var obj = UiObject.Create(_tip.SceneObject.Name, _tip.SceneObject.Parent);
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = source.AnchorMin;
        rect.AnchorMax = source.AnchorMax;
        rect.Pivot = source.Pivot;
        rect.SizeDelta = source.SizeDelta;
        rect.AnchoredPosition = source.AnchoredPosition;
        var copy = obj.AddComponent<Text>();
        copy.FontSize = _tip.FontSize;
        copy.Alignment = _tip.Alignment;
        copy.Wrap = _tip.Wrap;
        copy.LineSpacing = _tip.LineSpacing;
        copy.Color = _tip.Color;
        copy.RaycastTarget = false;
        if (backing != null)
        {
            backing._text = copy;
        }
        CopyCount++;
        return copy;
    }

    private TipBacking MakeBacking(RectTransform source)
    {
        var obj = UiObject.Create(_tip.SceneObject.Name + "Backing", _tip.SceneObject.Parent);
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = source.AnchorMin;
        rect.AnchorMax = source.AnchorMax;
        rect.Pivot = source.Pivot;
        var image = obj.AddComponent<Image>();
        image.Sprite = _backingSprite;
        image.Type = ImageType.Sliced;
        image.Color = new Color(0, 0, 0, 0);
        image.RaycastTarget = false;
        var backing = new TipBacking { _image = image };
        obj.AddComponent(backing);
        return backing;
    }

    public override void UIEventRegester()
    {
    }

    public override void UIEventRemove()
    {
    }
}
