namespace Ondravel.Engine;

/// <summary>The places in a frame where engine systems run; see <see cref="FrameLoop"/> for the whole order.</summary>
public enum FramePhase
{
    /// <summary>First in the frame: read devices, dispatch pointer and key events.</summary>
    Input,

    /// <summary>Once per physics step, after the components' FixedUpdate: move bodies, send contacts.</summary>
    FixedStep,

    /// <summary>After Update and the tasks, before LateUpdate: tweens.</summary>
    AfterUpdate,

    /// <summary>After LateUpdate: interface layout, so positions are final before drawing.</summary>
    AfterLateUpdate,

    /// <summary>Drawing (only when a window exists).</summary>
    Render,

    /// <summary>Last in the frame, after the end-of-frame tasks and callbacks.</summary>
    EndOfFrame,
}
