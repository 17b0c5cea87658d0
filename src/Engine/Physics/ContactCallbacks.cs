namespace Ondravel.Engine.Physics;

/// <summary>Which contact callbacks a component type has, one bit per callback, so physics skips entities that would ignore a contact.</summary>
[Flags]
internal enum ContactCallbacks : byte
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    AnyTrigger = TriggerEnter | TriggerStay | TriggerExit,
}
