/*
 * Turns a tween's progress into a value and hands it to a setter delegate or writes it to an
 * interface target, with Kind choosing which. OnBegin fills in a start that has to be read from
 * the target, OnApply eases the local time into a fraction, and OnApplyEnd asks for the exact end;
 * both pass through Set. Only the setter or target matching Kind is used, and it must be non-null
 * by then. OnClear drops these references when the state is cleared.
 */
using System.Numerics;

namespace Ondravel.Engine.Tweens;

/// <summary>One pooled tween: a value from a start to an end over a duration, through an easing curve.</summary>
internal sealed class TweenState : TweenCore
{
    internal TweenKind Kind;
    internal Ease Ease;
    internal bool FromCurrent;
    /// <summary>
    /// Shared by the non-integer kinds: a float or alpha uses X alone, a Vector2 or scroll position
    /// X and Y.
    /// </summary>
    internal Vector3 From;
    internal Vector3 To;
    internal int IntFrom;
    internal int IntTo;
    internal Action<float>? FloatSetter;
    internal Action<int>? IntSetter;
    internal Action<Vector2>? Vector2Setter;
    internal Action<Vector3>? Vector3Setter;
    internal IAlphaTarget? AlphaTarget;
    internal IPositionTarget? PositionTarget;
    internal IScrollTarget? ScrollTarget;

    /// <summary>
    /// Created on first use and kept through OnClear, so a reused state builds its next path in the
    /// same object.
    /// </summary>
    private CatmullRomPath? _path;

    internal TweenState(TweenRunner runner)
        : base(runner)
    {
    }

    internal CatmullRomPath Path => _path ??= new CatmullRomPath();

    protected override void OnBegin()
    {
        switch (Kind)
        {
            case TweenKind.Alpha when FromCurrent:
                From = new Vector3(AlphaTarget!.Alpha, 0f, 0f);
                break;
            case TweenKind.Position when FromCurrent:
                From = PositionTarget!.Position;
                break;
            // Needs no FromCurrent: a path is built from the target's position at this moment,
            // before Set evaluates it.
            case TweenKind.Path:
                Path.Build(PositionTarget!.Position);
                break;
            case TweenKind.Scroll when FromCurrent:
                From = new Vector3(ScrollTarget!.NormalizedPosition, 0f);
                break;
            case TweenKind.ScrollHorizontal when FromCurrent:
                From = new Vector3(ScrollTarget!.NormalizedPosition.X, 0f, 0f);
                break;
        }
    }

    /// <summary>
    /// A zero duration counts as finished, which avoids dividing by zero; 0.5 of 2 gives 0.25 to
    /// the curve.
    /// </summary>
    protected override void OnApply(float local) =>
        Set(Easing.Evaluate(Ease, Duration > 0f ? local / Duration : 1f), atEnd: false);

    protected override void OnApplyEnd() => Set(1f, atEnd: true);

    protected override void OnClear()
    {
        FloatSetter = null;
        IntSetter = null;
        Vector2Setter = null;
        Vector3Setter = null;
        AlphaTarget = null;
        PositionTarget = null;
        ScrollTarget = null;
        // Left true, it would make the next use overwrite its explicit From.
        FromCurrent = false;
    }

    /// <summary>
    /// With atEnd the stored end is written directly, so neither the curve nor float rounding can
    /// leave the value slightly off.
    /// </summary>
    private void Set(float eased, bool atEnd)
    {
        switch (Kind)
        {
            case TweenKind.Float:
                FloatSetter!(atEnd ? To.X : From.X + (To.X - From.X) * eased);
                break;
            case TweenKind.Int:
                // Subtracting as double keeps a wide int range from overflowing. Halves round to
                // even: 0 to 10 at 0.25 is 2.5, giving 2.
                IntSetter!(atEnd ? IntTo : (int)Math.Round(IntFrom + ((double)IntTo - IntFrom) * eased));
                break;
            case TweenKind.Vector2:
                Vector2Setter!(atEnd ? Flat(To) : Vector2.Lerp(Flat(From), Flat(To), eased));
                break;
            case TweenKind.Vector3:
                Vector3Setter!(atEnd ? To : Vector3.Lerp(From, To, eased));
                break;
            case TweenKind.Alpha:
                AlphaTarget!.Alpha = atEnd ? To.X : From.X + (To.X - From.X) * eased;
                break;
            case TweenKind.Position:
                PositionTarget!.Position = atEnd ? To : Vector3.Lerp(From, To, eased);
                break;
            case TweenKind.Path:
                PositionTarget!.Position = atEnd ? Path.End : Path.Evaluate(eased);
                break;
            case TweenKind.Scroll:
                ScrollTarget!.NormalizedPosition = atEnd ? Flat(To) : Vector2.Lerp(Flat(From), Flat(To), eased);
                break;
            case TweenKind.ScrollHorizontal:
            {
                // Only x moves; y stays wherever the scroll view has it.
                Vector2 position = ScrollTarget!.NormalizedPosition;
                position.X = atEnd ? To.X : From.X + (To.X - From.X) * eased;
                ScrollTarget.NormalizedPosition = position;
                break;
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
