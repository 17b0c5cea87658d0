/*
 * Spreads a ring of dots outwards while they fade, over Seconds of unscaled time. Build creates
 * the dots once, and every enable sets the clock back to zero, so switching the entity off and on
 * replays the burst with the same dots. After the end they stay in place at zero alpha.
 */
using System.Numerics;
using Ondravel.Engine;
using Ondravel.Engine.UI;
using Ondravel.Game.Core.Foundation.Widgets;

namespace Ondravel.Game.Lobby.Economy;

/// <summary>The upgrade's particles: a ring of sparks that flies out and fades each time it is switched on.</summary>
public sealed class UpgradeSparkles : Component
{
    public const int Count = 14;
    public const float Seconds = 0.9f;
    public const float Reach = 140f;

    /// <summary>
    /// Filled in step with _images: one index addresses a spark's position and its colour.
    /// </summary>
    private readonly List<RectTransform> _sparks = new(Count);
    private readonly List<Image> _images = new(Count);
    private float _time;

    /// <summary>Makes the sparks under <paramref name="rect"/>.</summary>
    public static UpgradeSparkles Build(RectTransform rect)
    {
        UpgradeSparkles fx = rect.Entity.AddComponent<UpgradeSparkles>();
        UISprite dot = UISprite.RoundedRectangle(8);
        for (int i = 0; i < Count; i++)
        {
            RectTransform spark = UILook.Centered(rect, "Spark" + i, Vector2.Zero, new Vector2(18f, 18f));
            Image image = UILook.Area(spark, RewardLook.Accent, raycast: false);
            image.Sprite = dot;
            fx._sparks.Add(spark);
            fx._images.Add(image);
        }
        return fx;
    }

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = Math.Clamp(_time / Seconds, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        for (int i = 0; i < _sparks.Count; i++)
        {
            float angle = i * MathF.Tau / _sparks.Count;
            // The factor cycles through 0.7, 0.85 and 1, so neighbouring sparks end 98, 119 and
            // 140 units out and the ring looks uneven.
            _sparks[i].AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Reach * eased * (0.7f + 0.3f * (i % 3) / 2f));
            _images[i].Color = Color.FromBytes(255, 236, 150).WithAlpha(1f - t * t);
        }
    }
}
