namespace Ondravel.Engine.Device;

/// <summary>What a preference holds: each key holds one value of one kind.</summary>
internal enum PreferenceKind
{
    Int,
    Float,
    Text,
}
