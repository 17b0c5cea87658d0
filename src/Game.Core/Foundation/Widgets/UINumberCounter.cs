using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Core.Foundation.Widgets;

/// <summary>
/// Counts a number up on a label over about <see cref="PlayTime"/> seconds of game time (the results page's scores):
/// each frame adds the whole part of its speed times the frame time, at least 1, so a count runs a little longer
/// than the play time. A paused game (no game time passing) holds it, and so does a <see cref="Wait"/> that says so;
/// a counter on <see cref="UnscaledTime"/> counts in real time instead, whatever the game's time scale.
/// </summary>
public sealed class UINumberCounter : Component
{
    /// <summary>The text shown for a number.</summary>
    public delegate string FormatNumber(int number);

    /// <summary>True while the count must hold.</summary>
    public delegate bool Wait();

    public const string EndTrigger = "End";

    /// <summary>Seconds a count runs; 0 or less shows the target at once.</summary>
    public float PlayTime = 1.5f;

    /// <summary>Counts in real time: a page shown after its run has ended must not stop half way when that run is frozen.</summary>
    public bool UnscaledTime;

    public Label? text;

    /// <summary>Paused while the count waits; told "End" in every frame the count has reached its target.</summary>
    public Animator? animator;

    private int _n;
    private int _to;
    private float _delta;
    private FormatNumber? _formatter;
    private Wait? _waiter;

    public bool IsCompleted => _n >= _to;

    public bool IsWaiting => _waiter is not null && _waiter();

    public Label? Text => text.IsAlive() ? text : text = GetComponent<Label>();

    /// <summary>The number shown now.</summary>
    public int Shown => _n;

    /// <summary>The number the count ends on.</summary>
    public int Target => _to;

    /// <summary>Counts from 0 to <paramref name="number"/> (or shows it at once without a play time).</summary>
    public void To(int number, Wait? waiter = null, FormatNumber? formatter = null)
    {
        _waiter = waiter;
        _formatter = formatter;
        _to = number;
        if (PlayTime > 0f)
        {
            _n = 0;
            _delta = MathF.Max(1f, MathF.Floor(number / PlayTime));
        }
        else
        {
            _n = number;
            _delta = 0f;
        }
        Show();
    }

    /// <summary>Counts again from 0 to the same target.</summary>
    public void Restart() => To(_to, _waiter, _formatter);

    protected override void Awake()
    {
        if (Text is not null)
            Show();
    }

    protected override void Update()
    {
        if (animator.IsAlive())
        {
            animator.Speed = IsWaiting ? 0f : 1f;
            if (_n >= _to)
                animator.SetTrigger(EndTrigger);
        }
        // The one-step minimum must not keep a paused game counting.
        float dt = UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_n >= _to || dt <= 0f || IsWaiting)
            return;
        int step = (int)MathF.Max(1f, MathF.Floor(_delta * dt));
        _n = Math.Clamp(_n + step, 0, _to);
        Show();
    }

    private void Show()
    {
        Label? label = Text;
        if (label is not null)
            label.Text = _formatter is null ? _n.ToString(System.Globalization.CultureInfo.InvariantCulture) : _formatter(_n);
    }
}
