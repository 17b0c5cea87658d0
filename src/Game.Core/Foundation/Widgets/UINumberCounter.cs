using Ondravel.Engine;
using Ondravel.Engine.Animation;
using Ondravel.Engine.UI;

/// <summary>
/// Counts a number up on a label over about <see cref="PlayTime"/> seconds of game time (the results page's scores):
/// each frame adds the whole part of its speed times the frame time, at least 1, so a count runs a little longer
/// than the play time. A paused game (no game time passing) holds it, and so does a <see cref="Wait"/> that says so.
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

    public Label? text;

    /// <summary>Paused while the count waits; told "End" in every frame the count has reached its target.</summary>
    public Animator? animator;

    private int n;
    private int to;
    private float delta;
    private FormatNumber? formatter;
    private Wait? waiter;

    public bool IsCompleted => n >= to;

    public bool IsWaiting => waiter is not null && waiter();

    public Label? Text => text.IsAlive() ? text : text = GetComponent<Label>();

    /// <summary>The number shown now.</summary>
    public int Shown => n;

    /// <summary>Counts from 0 to <paramref name="number"/> (or shows it at once without a play time).</summary>
    public void To(int number, Wait? waiter = null, FormatNumber? formatter = null)
    {
        this.waiter = waiter;
        this.formatter = formatter;
        to = number;
        if (PlayTime > 0f)
        {
            n = 0;
            delta = MathF.Max(1f, MathF.Floor(number / PlayTime));
        }
        else
        {
            n = number;
            delta = 0f;
        }
        Show();
    }

    /// <summary>Counts again from 0 to the same target.</summary>
    public void Restart() => To(to, waiter, formatter);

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
            if (n >= to)
                animator.SetTrigger(EndTrigger);
        }
        // The one-step minimum must not keep a paused game counting.
        if (n >= to || Time.DeltaTime <= 0f || IsWaiting)
            return;
        int step = (int)MathF.Max(1f, MathF.Floor(delta * Time.DeltaTime));
        n = Math.Clamp(n + step, 0, to);
        Show();
    }

    private void Show()
    {
        Label? label = Text;
        if (label is not null)
            label.Text = formatter is null ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : formatter(n);
    }
}
