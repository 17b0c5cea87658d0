/*
 * Follows pause, quit and destruction through the main loop with three listeners: one in the
 * scene, one kept across loads and one switched off. Each Listener writes the callbacks it gets
 * into its own list, so comparing the lists checks both who was called and in what order.
 */
using Ondravel.Engine.Tests.Support;

namespace Ondravel.Engine.Tests;

public class ApplicationEventTests : EngineTest
{
    [Fact]
    public void PauseAndQuitReachLiveComponentsAndQuitThenTearsEverythingDown()
    {
        var kept = new Entity("kept").AddComponent<Listener>();
        SceneManager.KeepAcrossLoads(kept.Entity);
        var inScene = new Entity("scene").AddComponent<Listener>();
        var asleep = new Entity("asleep").AddComponent<Listener>();
        asleep.Entity.SetActive(false);
        Host.Step();

        Host.Loop.SetPaused(true);
        // The repeated pause changes nothing, so each live listener must still record "pause True"
        // once.
        Host.Loop.SetPaused(true);
        Host.Loop.SetPaused(false);
        Host.Loop.Shutdown();

        Assert.Equal(new[] { "pause True", "pause False", "quit", "destroy" }, inScene.Calls);
        Assert.Equal(new[] { "pause True", "pause False", "quit", "destroy" }, kept.Calls);
        // An inactive component hears neither pause nor quit, yet is destroyed with the rest.
        Assert.Equal(new[] { "destroy" }, asleep.Calls);
        Assert.False(kept.IsAlive(), "an entity kept across loads survived the application's end");
    }

    private sealed class Listener : Component
    {
        public readonly List<string> Calls = new();

        protected override void OnApplicationPause(bool paused) => Calls.Add("pause " + paused);

        protected override void OnApplicationQuit() => Calls.Add("quit");

        protected override void OnDestroy() => Calls.Add("destroy");
    }
}
