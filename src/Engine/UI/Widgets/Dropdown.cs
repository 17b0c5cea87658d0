using System.Numerics;

namespace Ondravel.Engine.UI;

/// <summary>
/// A choice among fixed entries. <see cref="CaptionText"/> shows the chosen entry; a tap opens the list on the top
/// of its canvas, below the dropdown (above it when there is more room there), with a screen-wide catcher behind
/// it that closes the list when tapped. Choosing an entry sets <see cref="Value"/> and tells
/// <see cref="OnValueChanged"/>; <see cref="SetValueWithoutNotify"/> does not tell. A long list scrolls.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    private Label? _caption;
    private RectTransform? _blocker;
    private RectTransform? _list;

    public List<string> Options { get; } = new();

    public UIEvent<int> OnValueChanged { get; } = new();

    public Label? CaptionText
    {
        get => _caption;
        set
        {
            _caption = value;
            RefreshShownValue();
        }
    }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float ItemHeight { get; set; } = 64f;

    /// <summary>Font size of the entries; 0 takes the caption's.</summary>
    public float ItemFontSize { get; set; }

    public Color ListColor { get; set; } = Color.FromBytes(40, 44, 60);

    public Color ItemColor { get; set; } = Color.FromBytes(58, 63, 84);

    public Color SelectedItemColor { get; set; } = Color.FromBytes(86, 110, 170);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>Picture of the list's background and entries (sliced); none draws plain rectangles.</summary>
    public ISpriteSource? ListSprite { get; set; }

    public bool IsExpanded => _list is not null && _list.IsAlive();

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen entry in the caption (after changing <see cref="Options"/> by hand).</summary>
    public void RefreshShownValue()
    {
        if (_caption is not null && _caption.IsAlive())
            _caption.Text = (uint)_value < (uint)Options.Count ? Options[_value] : "";
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
            Show();
    }

    public void Show()
    {
        if (IsExpanded || Options.Count == 0)
            return;
        Canvas? canvas = Entity.GetComponentInParent<Canvas>();
        if (canvas is null)
            return;
        RectTransform root = canvas.RootCanvas.RectTransform;

        _blocker = root.CreateChild("Dropdown Blocker", stretch: true);
        var catcher = _blocker.Entity.AddComponent<Image>();
        catcher.Color = Color.Clear;
        _blocker.Entity.AddComponent<Button>().OnClick.AddListener(Hide);
        // The open list closes from the back key before the page under it does.
        _blocker.Entity.AddComponent<ListBackKey>().Dropdown = this;

        Rect bounds = RectTransform.WorldBounds;
        Rect canvasRect = root.WorldBounds;
        float wanted = Options.Count * ItemHeight;
        float below = bounds.Y - canvasRect.Y, above = canvasRect.YMax - bounds.YMax;
        bool up = wanted > below && above > below;
        float height = MathF.Min(wanted, MathF.Max(ItemHeight, (up ? above : below) - 8f));

        _list = root.CreateChild("Dropdown List");
        _list.Pin(Vector2.Zero, Vector2.Zero, new Vector2(bounds.Width, height));
        _list.Pivot = new Vector2(0f, up ? 0f : 1f);
        _list.Position = new Vector3(bounds.X, up ? bounds.YMax : bounds.Y, 0f);
        var background = _list.Entity.AddComponent<Image>();
        background.Color = ListColor;
        background.Sprite = ListSprite;
        background.Type = ListSprite is null ? ImageType.Simple : ImageType.Sliced;
        _list.Entity.AddComponent<RectMask>();
        var scroll = _list.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        RectTransform content = _list.CreateChild("Content");
        content.SetPlacement(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, wanted));
        scroll.Content = content;
        float fontSize = ItemFontSize > 0f ? ItemFontSize : _caption?.FontSize ?? 28f;
        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            RectTransform item = content.CreateChild("Item " + i);
            item.SetInsetAndSizeFromParentEdge(RectEdge.Top, i * ItemHeight, ItemHeight);
            item.SetInsetAndSizeFromParentEdge(RectEdge.Left, 4f, bounds.Width - 8f);
            var itemImage = item.Entity.AddComponent<Image>();
            itemImage.Color = i == _value ? SelectedItemColor : ItemColor;
            itemImage.Sprite = ListSprite;
            itemImage.Type = ListSprite is null ? ImageType.Simple : ImageType.Sliced;
            item.Entity.AddComponent<Button>().OnClick.AddListener(() => Choose(index));
            RectTransform textRect = item.CreateChild("Text", stretch: true);
            textRect.Stretch(16f, 0f, 16f, 0f);
            var text = textRect.Entity.AddComponent<Label>();
            text.Text = Options[i];
            text.Font = _caption?.Font;
            text.FontSize = fontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAnchor.MiddleLeft;
            text.WordWrap = false;
            text.Overflow = TextOverflow.Ellipsis;
            text.RichText = false;
            text.RaycastTarget = false;
        }
        // Keep the chosen entry in view.
        if (wanted > height)
            scroll.VerticalNormalizedPosition = 1f - (float)_value / Math.Max(1, Options.Count - 1);
    }

    public void Hide()
    {
        if (_list is not null && _list.IsAlive())
            _list.Entity.Destroy();
        if (_blocker is not null && _blocker.IsAlive())
            _blocker.Entity.Destroy();
        _list = null;
        _blocker = null;
    }

    protected override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected override void OnDestroy() => Hide();

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int value, bool notify)
    {
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = value;
        RefreshShownValue();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    /// <summary>The open list's answer to the back key: it closes, and the key goes no further.</summary>
    private sealed class ListBackKey : Component, IBackKeyTarget
    {
        public Dropdown? Dropdown { get; set; }

        public bool OnBackKey()
        {
            Dropdown?.Hide();
            return true;
        }
    }
}
