using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.App.Gallery;

/// <summary>
/// Shows one page of the battle gallery at a time: the next once <see cref="PageSeconds"/> and <see cref="PageFrames"/>
/// have both passed (so a screenshot after a number of frames shows the same page on a slow machine), or at once with
/// the right arrow (D), Enter or a tap; the left arrow (A) goes back. The header names the page.
/// </summary>
public sealed class BattleGalleryPager : Component
{
    public const float PageSeconds = 6f;
    public const int PageFrames = 360;

    private float _shownFor;
    private int _framesShown;
    private bool _axisHeld;

    public List<Entity> Pages { get; } = new();

    public List<string> Titles { get; } = new();

    public Label? Heading { get; set; }

    public int Current { get; private set; }

    protected override void Start() => Show(0);

    protected override void Update()
    {
        _shownFor += Time.UnscaledDeltaTime;
        _framesShown++;
        float axis = Input.Horizontal;
        bool axisNow = MathF.Abs(axis) > 0.5f;
        if (axisNow && !_axisHeld)
            Show(Current + (axis > 0f ? 1 : -1));
        else if (Input.PointerPressed || Input.EnterPressed || (_shownFor >= PageSeconds && _framesShown >= PageFrames))
            Show(Current + 1);
        _axisHeld = axisNow;
    }

    /// <summary>Shows page <paramref name="index"/> (wrapping round both ends).</summary>
    public void Show(int index)
    {
        if (Pages.Count == 0)
            return;
        Current = ((index % Pages.Count) + Pages.Count) % Pages.Count;
        _shownFor = 0f;
        _framesShown = 0;
        for (int i = 0; i < Pages.Count; i++)
            Pages[i].SetActive(i == Current);
        if (Heading is not null)
            Heading.Text = Titles[Current];
    }
}
