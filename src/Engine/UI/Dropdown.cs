using System.Numerics;
using TetherArena.Engine.Rendering;

namespace TetherArena.Engine.UI;

/// <summary>
/// A choice among text options: a click opens a list over everything else; choosing an entry
/// sets <see cref="Value"/> and closes it, and a press anywhere outside the list closes it too.
/// </summary>
/// <remarks>
/// The list is built when opened (an override-sorting canvas under the dropdown, and a
/// full-screen transparent blocker under it on the root canvas) and destroyed when closed.
/// </remarks>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting order of the open list (the blocker sits one below).</summary>
    public const int ListSortingOrder = 30000;

    private readonly List<string> _options = new();
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;
    private readonly List<RectTransform> _items = new();

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The options' texts, in order. Call <see cref="RefreshShownValue"/> after editing the list directly.</summary>
    public List<string> Options => _options;

    /// <summary>The text showing the chosen option.</summary>
    public Text? CaptionText { get; set; }

    public float ItemHeight { get; set; } = 60f;

    public float ItemFontSize { get; set; } = 30f;

    public Sprite? ListSprite { get; set; }

    public Sprite? ItemSprite { get; set; }

    public Color ListColor { get; set; } = new(0.15f, 0.16f, 0.2f, 0.97f);

    public Color ItemColor { get; set; } = new(1f, 1f, 1f, 0f);

    public Color SelectedItemColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>The index of the chosen option; setting a new one runs <see cref="OnValueChanged"/>.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list != null;

    /// <summary>The entry the keys point at while the list is open (the chosen one when it opens), or -1.</summary>
    public int HighlightedIndex { get; private set; } = -1;

    /// <summary>The highlighted entry's rectangle while the list is open, or null.</summary>
    public RectTransform? HighlightedItem => IsExpanded && HighlightedIndex >= 0 && HighlightedIndex < _items.Count ? _items[HighlightedIndex] : null;

    /// <summary>Moves the highlight of the open list by <paramref name="delta"/> entries, stopping at the ends.</summary>
    public void MoveHighlight(int delta)
    {
        if (IsExpanded && _items.Count > 0)
        {
            HighlightedIndex = Math.Clamp(HighlightedIndex + delta, 0, _items.Count - 1);
        }
    }

    /// <summary>Chooses the highlighted entry of the open list, as a click on it would.</summary>
    public void ChooseHighlighted()
    {
        if (IsExpanded && HighlightedIndex >= 0 && HighlightedIndex < _options.Count)
        {
            Chosen(HighlightedIndex);
        }
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null)
        {
            CaptionText.Value = _value >= 0 && _value < _options.Count ? _options[_value] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable() && !IsExpanded)
        {
            Show();
        }
    }

    /// <summary>Opens the list over everything.</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0 || SceneObject.Transform is not RectTransform)
        {
            return;
        }
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null)
        {
            return;
        }
        _blocker = UiObject.Create("Blocker", canvas.SceneObject);
        var blockerCanvas = _blocker.AddComponent<Canvas>();
        blockerCanvas.OverrideSorting = true;
        blockerCanvas.SortingOrder = ListSortingOrder - 1;
        _blocker.Rect().Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent(new Blocker(this));

        _list = UiObject.Create("Dropdown List", SceneObject);
        var listCanvas = _list.AddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingOrder = ListSortingOrder;
        var listRect = _list.Rect();
        listRect.AnchorMin = new Vector2(0, 0);
        listRect.AnchorMax = new Vector2(1, 0);
        listRect.Pivot = new Vector2(0.5f, 1f);
        listRect.SizeDelta = new Vector2(0, ItemHeight * _options.Count);
        listRect.AnchoredPosition = new Vector2(0, -2);
        var bg = _list.AddComponent<Image>();
        bg.Sprite = ListSprite;
        bg.Type = ListSprite?.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        bg.Color = ListColor;

        if (listRect.WorldRect.Y < 0)
        {
            // No room below: open upward.
            listRect.AnchorMin = new Vector2(0, 1);
            listRect.AnchorMax = new Vector2(1, 1);
            listRect.Pivot = new Vector2(0.5f, 0f);
            listRect.AnchoredPosition = new Vector2(0, 2);
        }
        _items.Clear();
        HighlightedIndex = Math.Clamp(_value, 0, _options.Count - 1);
        for (var i = 0; i < _options.Count; i++)
        {
            var item = UiObject.Create("Item " + i, _list);
            var r = item.Rect();
            _items.Add(r);
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(0, ItemHeight);
            r.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            var image = item.AddComponent<Image>();
            image.Sprite = ItemSprite;
            image.Color = i == _value ? SelectedItemColor : ItemColor;
            item.AddComponent(new Item(this, i));
            var label = UiObject.Create("Text", item);
            label.Rect().Stretch(16, 0, 16, 0);
            var text = label.AddComponent<Text>();
            text.Value = _options[i];
            text.FontSize = ItemFontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAlignment.MiddleLeft;
            text.Wrap = false;
            text.RaycastTarget = false;
        }
    }

    /// <summary>Closes the list (nothing happens when it is closed).</summary>
    public void Hide()
    {
        foreach (var o in new[] { _list, _blocker })
        {
            if (o != null)
            {
                o.SetActive(false);
                o.Host?.Destroy(o);
            }
        }
        _list = null;
        _blocker = null;
        _items.Clear();
        HighlightedIndex = -1;
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    private void Chosen(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int value, bool notify)
    {
        var v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Closes the list on any press outside it.</summary>
    private sealed class Blocker : Component, IPointerDownHandler
    {
        private readonly Dropdown _owner;

        public Blocker(Dropdown owner) => _owner = owner;

        public void OnPointerDown(PointerEventData e) => _owner.Hide();
    }

    private sealed class Item : Component, IPointerClickHandler
    {
        private readonly Dropdown _owner;
        private readonly int _index;

        public Item(Dropdown owner, int index)
        {
            _owner = owner;
            _index = index;
        }

        public void OnPointerClick(PointerEventData e) => _owner.Chosen(_index);
    }
}
