/*
 * Exercises LocalFileStorage on a real temporary folder. The storage is rooted in "objects", one
 * level below _root, which leaves room beside it for a file it must not reach and for download
 * targets. Refusals of every kind are expected as FileStorageException.
 */
using Ondravel.Services.Storage;

namespace Ondravel.Services.Tests.Storage;

public sealed class LocalFileStorageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ondravel-storage-" + Guid.NewGuid().ToString("N"));
    private readonly LocalFileStorage _storage;

    public LocalFileStorageTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "objects"));
        File.WriteAllText(Path.Combine(_root, "objects", "meta.json"), "{}");
        // This file really exists, so "../outside.json" cannot be refused merely because nothing
        // is there.
        File.WriteAllText(Path.Combine(_root, "outside.json"), "secret");
        _storage = new LocalFileStorage(Path.Combine(_root, "objects"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("..")]
    [InlineData("sub/meta.json")]
    [InlineData("sub\\meta.json")]
    [InlineData("")]
    public async Task NameThatLeavesTheFolderIsRefused(string name)
    {
        await Assert.ThrowsAsync<FileStorageException>(() => _storage.ReadBytesAsync(name, 100));
        // The target lies outside the storage folder and does not exist yet, so finding it
        // afterwards would mean that the refused download wrote something.
        string target = Path.Combine(_root, "copy");
        await Assert.ThrowsAsync<FileStorageException>(() => _storage.DownloadToFileAsync(name, target));
        Assert.False(File.Exists(target), "a refused object was still copied");
    }

    [Fact]
    public async Task ReadsWithinTheLimitAndRefusesLargerObjects()
    {
        // The object "{}" is two bytes long: a limit of 2 lets it through and a limit of 1 does
        // not, so the limit itself is allowed.
        Assert.Equal("{}"u8.ToArray(), await _storage.ReadBytesAsync("meta.json", 2));
        var error = await Assert.ThrowsAsync<FileStorageException>(() => _storage.ReadBytesAsync("meta.json", 1));
        Assert.Contains("more than the limit", error.Message);
    }

    [Fact]
    public async Task MissingObjectFailsAndDownloadReplacesTheFile()
    {
        await Assert.ThrowsAsync<FileStorageException>(() => _storage.ReadBytesAsync("nothing", 100));
        string target = Path.Combine(_root, "copy");
        // The old content is longer than the new, so overwriting without truncating would leave a
        // tail and fail the comparison.
        File.WriteAllText(target, "older and longer content");

        await _storage.DownloadToFileAsync("meta.json", target);

        Assert.Equal("{}", File.ReadAllText(target));
    }
}
