using System.Diagnostics.CodeAnalysis;

namespace Ondravel.Engine;

public static class EngineObjectExtensions
{
    /// <summary>False for a null reference and for a destroyed entity or component: the one liveness test to use.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
