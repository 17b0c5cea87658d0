using System.Collections;
using Ondravel.Engine;
using Ondravel.Engine.UI;

namespace Ondravel.Game.Battle.UI;

/// <summary>The stage banner's look: shown by the run's first fade-in, it stays a moment and fades out, so it does not cover the field.</summary>
public sealed class UIStageBanner : Component
{
    public const float ShowSeconds = 2.5f;
    public const float FadeSeconds = 0.5f;

    private static readonly WaitForSeconds s_show = new(ShowSeconds);

    public CanvasGroup? Group { get; set; }

    protected override void OnEnable()
    {
        if (Group is not null)
            Group.Alpha = 1f;
        StartTask(Play());
    }

    private IEnumerator Play()
    {
        yield return s_show;
        for (float t = 0f; t < FadeSeconds; t += Time.DeltaTime)
        {
            if (Group is not null)
                Group.Alpha = 1f - t / FadeSeconds;
            yield return null;
        }
        Entity.SetActive(false);
    }
}
