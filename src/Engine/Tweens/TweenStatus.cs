namespace Ondravel.Engine.Tweens;

internal enum TweenStatus
{
    /// <summary>In the pool, waiting to be handed out.</summary>
    Pooled,

    /// <summary>Waiting out its delay or playing.</summary>
    Active,

    /// <summary>Completed or killed; back to the pool at the runner's next update.</summary>
    Done,
}
