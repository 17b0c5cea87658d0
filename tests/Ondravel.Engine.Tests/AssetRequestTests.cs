/*
 * Checks how a task waits for an asset loaded by path. Load asks for the asset, reports that it
 * has asked, yields the request and hands over the result once resumed; the tests step the host by
 * hand and look at the task in between.
 */
using System.Collections;
using Ondravel.Engine.Resources;
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

public sealed class AssetRequestTests : EngineTest
{
    private sealed record Picture(string Name);

    /// <summary>
    /// Exists to own the task, since StartTask is called on a component.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    [Fact]
    public void ATaskWaitingForAnAssetGoesOnOnTheNextFrameWithIt()
    {
        var picture = new Picture("thumb");
        Assets.Add("SpriteData/Sprite_Test/Thumb", picture);
        var host = new Entity("host").AddComponent<Runner>();
        Picture? seen = null;
        bool asked = false;
        TaskHandle task = host.StartTask(Load("SpriteData/Sprite_Test/Thumb", p => seen = p, () => asked = true));

        Assert.True(asked, "the task did not start at once");
        Assert.True(task.IsRunning, "the load finished in the frame it was asked in");
        Host.Step();
        Host.Step();
        Assert.False(task.IsRunning, "the task still waits two frames after asking");
        Assert.Same(picture, seen);
    }

    [Fact]
    public void AMissingAssetEndsTheWaitWithNothing()
    {
        var host = new Entity("host").AddComponent<Runner>();
        // Starts as a non-null value so that the final null proves the callback ran and delivered
        // nothing.
        Picture? seen = new("stale");
        TaskHandle task = host.StartTask(Load("SpriteData/Sprite_Test/Gone", p => seen = p, static () => { }));
        Host.Step();
        Host.Step();
        Assert.False(task.IsRunning, "a missing asset kept the task waiting");
        Assert.Null(seen);
    }

    private static IEnumerator Load(string path, Action<Picture?> done, Action asked)
    {
        AssetRequest<Picture> request = Assets.LoadAsync<Picture>(path);
        // Called before the first yield, so the flag is set only if StartTask runs the body up to
        // that point at once.
        asked();
        yield return request;
        done(request.Asset);
    }
}
