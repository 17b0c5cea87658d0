/*
 * Checks which addresses WebOpener passes to the platform launcher. Each test puts a
 * RecordingLauncher in the static WebOpener.Launcher, calls Open, and compares the result, the
 * recorded addresses and the logged errors.
 */
using Ondravel.Engine.Device;

namespace Ondravel.Engine.Tests;

[Collection(EngineStateCollection.Name)]
public sealed class WebOpenerTests : EngineStateTest
{
    /// <summary>
    /// Covers null and blank text, file paths, other schemes, an address with no scheme, http with
    /// no host, and a leading dash in front of a valid address.
    /// </summary>
    public static TheoryData<string?> RefusedAddresses => new()
    {
        null,
        "",
        "   ",
        "file:///etc/passwd",
        "/etc/passwd",
        "C:\\Windows\\System32\\calc.exe",
        "javascript:alert(1)",
        "mailto:someone@example.com",
        "ftp://example.com/file",
        "steam://run/1",
        "market://details?id=x",
        "www.example.com/update",
        "http://",
        "-http://example.com",
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void AddressesOtherThanHttpAndHttpsAreRefusedAndLogged(string? address)
    {
        var launcher = new RecordingLauncher();
        WebOpener.Launcher = launcher;

        Assert.False(WebOpener.Open(address), "a refused address was reported as opened");
        Assert.Empty(launcher.Opened);
        Assert.Contains(Errors, e => e.Contains("Refused to open web address", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second case shows the normalised form: scheme and host in lower case, the space escaped
    /// as %20, the query unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/update", "http://example.com/update")]
    [InlineData("HTTPS://Example.com/a b?x=1&y=2", "https://example.com/a%20b?x=1&y=2")]
    public void HttpAndHttpsAddressesAreHandedOnAsOneCheckedAddress(string address, string handedOn)
    {
        var launcher = new RecordingLauncher();
        WebOpener.Launcher = launcher;

        Assert.True(WebOpener.Open(address));
        Assert.Equal(handedOn, Assert.Single(launcher.Opened).AbsoluteUri);
        Assert.Empty(Errors);
    }

    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();

        /// <summary>
        /// Returning true lets Open report success without starting a browser.
        /// </summary>
        public bool Launch(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }
}
