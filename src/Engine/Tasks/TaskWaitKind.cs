/*
 * Selects the scheduler walk and test that resume a task.
 */
namespace Ondravel.Engine;

internal enum TaskWaitKind
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    EndOfFrame,
    /// <summary>
    /// Resumed by RunFixedStep; RunFrame skips it.
    /// </summary>
    FixedUpdate,
}
