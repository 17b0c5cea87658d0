using System.Numerics;
using Ondravel.Engine;

namespace Ondravel.Game.Lobby.Hub;

/// <summary>
/// The check mark that stamps today's attendance cell: it grows from nothing past full size and settles, in real
/// time, then raises the cell's end event once.
/// </summary>
public sealed class AttendanceCheckMarkAnimation : Component
{
    public const float Duration = 0.45f;

    public UIPPageAttendanceSlot? Slot { get; set; }

    private float _elapsed;
    private bool _ended;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _ended = false;
        Entity.Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        if (_ended)
            return;
        _elapsed += Time.UnscaledDeltaTime;
        float t = Math.Clamp(_elapsed / Duration, 0f, 1f);
        // Overshoots to 1.25 at two thirds of the way, then settles at 1.
        float scale = t < 2f / 3f ? t * 1.5f * 1.25f : 1.25f - (t - 2f / 3f) * 0.75f;
        Entity.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (t >= 1f)
        {
            _ended = true;
            Slot?.OnAnimEnd("");
        }
    }
}
