/*
 * Checks the device services: the stored identifier, system language, platform, network flag,
 * version text, quit request and clock. These are static, so the class joins the engine state
 * collection and its tests call Reset to simulate a new launch. The identifier lives in a file in
 * the test's Folder, which lets tests read or damage it directly.
 */
using System.Globalization;
using Ondravel.Engine.Device;

namespace Ondravel.Engine.Tests;

[Collection(EngineStateCollection.Name)]
public sealed class DeviceInfoTests : EngineStateTest
{
    private string IdPath => Path.Combine(Folder, DeviceIdentifier.FileName);

    [Fact]
    public void TheDeviceIdentifierIsMadeOnceAndKept()
    {
        string first = DeviceInfo.UniqueIdentifier;
        // After the reset the value has to come from the file again, so equality proves that it
        // was saved and not just remembered.
        DeviceInfo.Reset();
        string again = DeviceInfo.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(IdPath));
    }

    [Fact]
    public void ClearingEveryPreferenceKeepsTheDeviceIdentifier()
    {
        string before = DeviceInfo.UniqueIdentifier;
        Preferences.SetInt("x", 1);
        // The identifier has its own file, apart from the preferences, and so must outlive
        // deleting and saving them.
        Preferences.DeleteAll();
        Preferences.Save();
        DeviceInfo.Reset();

        Assert.Equal(before, DeviceInfo.UniqueIdentifier);
    }

    [Fact]
    public void ADamagedIdentifierFileIsKeptAsideAndReplaced()
    {
        File.WriteAllText(IdPath, "not an id \u0000 at all");

        string made = DeviceIdentifier.LoadOrCreate(IdPath);

        Assert.Matches("^[0-9a-f]{32}$", made);
        Assert.Equal(made, File.ReadAllText(IdPath));
        // The unreadable file is renamed and not overwritten, so its content can still be
        // examined; exactly one such copy is expected.
        Assert.Single(Directory.GetFiles(Folder, DeviceIdentifier.FileName + ".damaged-*"));
        Assert.Contains(Errors, e => e.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSystemLanguageFollowsTheSystemCulture()
    {
        DeviceInfo.SystemCulture = new CultureInfo("ko-KR");
        Assert.Equal(SystemLanguage.Korean, DeviceInfo.SystemLanguage);
        // A culture without a matching language must give Unknown and not fail.
        DeviceInfo.SystemCulture = CultureInfo.InvariantCulture;
        Assert.Equal(SystemLanguage.Unknown, DeviceInfo.SystemLanguage);
    }

    [Fact]
    public void TheDesktopReportsItsOwnPlatformAndCanBeToldToActAsAPhone()
    {
        Assert.Contains(DeviceInfo.PlatformName, new[] { PlatformNames.Linux, PlatformNames.Windows, PlatformNames.MacOS });
        Assert.False(DeviceInfo.IsApplePhone, "a desktop counts as an Apple phone");
        DeviceInfo.PlatformName = PlatformNames.ApplePhone;
        Assert.True(DeviceInfo.IsApplePhone);
    }

    // informational version, assembly version, version text shown
    public static TheoryData<string?, Version?, string> Versions => new()
    {
        { "1.0.12", null, "1.0.12" },
        { "1.0.12+3f2a9c1", new Version(9, 9, 9), "1.0.12" },
        { "  ", new Version(1, 2, 3, 4), "1.2.3" },
        { null, new Version(1, 2), "1.2" },
        { null, null, "0.0.0" },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void TheVersionTextDropsBuildMetadata(string? informational, Version? assemblyVersion, string expected) =>
        Assert.Equal(expected, AppInfo.VersionFrom(informational, assemblyVersion));

    [Fact]
    public void AQuitRequestIsAnnouncedOnce()
    {
        int announced = 0;
        AppLifetime.QuitRequested += () => announced++;

        AppLifetime.RequestQuit();
        // A repeated request leaves the flag set but must not raise the event again, so handlers
        // may do work that can't run twice.
        AppLifetime.RequestQuit();

        Assert.True(AppLifetime.IsQuitRequested);
        Assert.Equal(1, announced);
    }

    [Fact]
    public void TheManualClockRefusesLocalTimes()
    {
        var clock = new ManualWallClock(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Unspecified));
        // An unspecified kind is taken as UTC. Kind is checked separately because DateTime
        // equality compares ticks and ignores it.
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Throws<ArgumentException>(() => clock.UtcNow = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Local));

        // Advancing the installed clock must show through WallClock at once, so code under test
        // sees the manual time.
        WallClock.Current = clock;
        clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(new DateTime(2025, 1, 2, 0, 0, 0, DateTimeKind.Utc), WallClock.UtcNow);
    }

    [Fact]
    public void TheNetworkIsReachableOnTheDesktopUntilATestCutsIt()
    {
        Assert.True(DeviceInfo.IsNetworkReachable, "a desktop reports no network although the game server runs beside it");
        DeviceInfo.IsNetworkReachable = false;
        Assert.False(DeviceInfo.IsNetworkReachable, "cutting the network did not hold");
        // An override lasts until Reset, which returns the flag to its desktop default of
        // reachable.
        DeviceInfo.Reset();
        Assert.True(DeviceInfo.IsNetworkReachable, "a reset kept the cut network");
    }
}
