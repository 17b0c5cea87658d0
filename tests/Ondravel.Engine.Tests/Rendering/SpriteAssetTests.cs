/*
 * Checks how sprites are found by resource path and what comes back when there is no usable
 * picture. Each test works in a temporary folder of its own, which the constructor makes and sets
 * as Assets.Root. Sprites.Load answers with a placeholder when it finds nothing, where Assets.Load
 * gives null.
 */
using System.Buffers.Binary;
using Ondravel.Engine.Rendering;
using Ondravel.Engine.Resources;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests.Rendering;

public sealed class SpriteAssetTests : EngineTest, IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ondravel-sprites", Guid.NewGuid().ToString("N"));

    public SpriteAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "SpriteData"));
        Assets.Root = _root;
    }

    /// <summary>
    /// Implementing the interface again makes a call through IDisposable land here. The Dispose()
    /// at the end is the inherited public method, not this one, so it does not recurse. Assets is
    /// reset before the folder it points to is deleted.
    /// </summary>
    void IDisposable.Dispose()
    {
        Assets.Reset();
        Directory.Delete(_root, recursive: true);
        Dispose();
    }

    /// <summary>Just the PNG signature and header chunk: enough for the size, no pixels.</summary>
    private void WritePngHeader(string path, int width, int height)
    {
        // 8 bytes of signature and a 25 byte header chunk: length, type, 13 bytes of data and a
        // checksum, which stays zero. Width and height open the data, at 16 and 20, high byte
        // first.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(Path.Combine(_root, path + ".png"), bytes);
    }

    [Fact]
    public void ASpriteLoadsByPathWithItsSizeFromTheFile()
    {
        WritePngHeader("SpriteData/Coin", 64, 32);
        Sprite sprite = Sprites.Load("SpriteData/Coin");
        Assert.False(sprite.IsPlaceholder, "an existing picture came back as a placeholder");
        Assert.Equal("Coin", sprite.Name);
        // 100 pixels make a unit, so 64 by 32 becomes 0.64 by 0.32.
        Assert.Equal(new System.Numerics.Vector2(0.64f, 0.32f), sprite.Size);
        Assert.Same(sprite, Assets.Load<Sprite>("SpriteData/Coin"));
        Assert.Equal("SpriteData/Coin", sprite.ResourcePath);
    }

    [Fact]
    public void AMissingSpriteIsANamedPlaceholderForDrawingAndNullWhenAsked()
    {
        Sprite sprite = Sprites.Load("SpriteData/Sprite_Ability/Ability7Portrait");
        Assert.True(sprite.IsPlaceholder, "a missing picture was not flagged as a placeholder");
        Assert.Equal("Ability7Portrait", sprite.Name);
        Assert.Equal(Sprite.PlaceholderSize, sprite.Texture.Width);
        Assert.Same(sprite, Sprites.Load("SpriteData/Sprite_Ability/Ability7Portrait"));
        // Asked after the placeholder was made and kept, so the placeholder must not count as a
        // loaded asset.
        Assert.Null(Assets.Load<Sprite>("SpriteData/Sprite_Ability/Ability7Portrait"));
    }

    [Fact]
    public void AFileThatIsNoPictureGivesAPlaceholderNotACrash()
    {
        File.WriteAllText(Path.Combine(_root, "SpriteData", "Broken.png"), "not a picture");
        Assert.True(Sprites.Load("SpriteData/Broken").IsPlaceholder);
    }

    [Fact]
    public void APathClimbingOutOfTheAssetsIsRefusedAndDrawsAPlaceholder()
    {
        ExpectErrors();
        string outside = Path.Combine(Path.GetDirectoryName(_root)!, "outside-" + Path.GetFileName(_root) + ".png");
        // The file really exists beside the root, so the refusal comes from the path and not from
        // a missing file.
        File.WriteAllBytes(outside, []);
        Sprite sprite = Sprites.Load("../" + Path.GetFileNameWithoutExtension(outside));
        File.Delete(outside);
        Assert.True(sprite.IsPlaceholder);
        Assert.Contains(Errors, e => e.Contains("Refused resource path", StringComparison.Ordinal));
    }
}
