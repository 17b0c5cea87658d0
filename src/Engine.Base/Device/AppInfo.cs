using System.Diagnostics;
using System.Reflection;

namespace Ondravel.Engine.Device;

/// <summary>
/// The running build: its version text and whether it is a debug build, both read from the program's entry
/// assembly and settable (tests, a host that knows better); <see cref="Reset"/> restores the detected ones.
/// </summary>
public static class AppInfo
{
    private static string? s_version;
    private static bool? s_isDebugBuild;

    /// <summary>
    /// Dotted decimal version, such as "1.0.12": the entry assembly's informational version without the build
    /// metadata after '+', else its assembly version, else "0.0.0".
    /// </summary>
    public static string Version
    {
        get => s_version ??= DetectVersion(Assembly.GetEntryAssembly());
        set => s_version = value;
    }

    /// <summary>Whether the entry assembly was built for debugging (optimisations off).</summary>
    public static bool IsDebugBuild
    {
        get => s_isDebugBuild ??= DetectDebug(Assembly.GetEntryAssembly());
        set => s_isDebugBuild = value;
    }

    public static void Reset()
    {
        s_version = null;
        s_isDebugBuild = null;
    }

    private static string DetectVersion(Assembly? assembly) => VersionFrom(
        assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
        assembly?.GetName().Version);

    /// <summary>The version text from an informational version ("1.0.12+build.5") or an assembly version.</summary>
    internal static string VersionFrom(string? informational, Version? assemblyVersion)
    {
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int metadata = informational.IndexOf('+');
            string version = (metadata >= 0 ? informational[..metadata] : informational).Trim();
            if (version.Length > 0)
                return version;
        }
        if (assemblyVersion is null)
            return "0.0.0";
        return assemblyVersion.Build >= 0 ? assemblyVersion.ToString(3) : assemblyVersion.ToString();
    }

    private static bool DetectDebug(Assembly? assembly) =>
        assembly?.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;
}
