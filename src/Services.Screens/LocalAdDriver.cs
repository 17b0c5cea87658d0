using Ondravel.Engine;
using Ondravel.Services.Ads;

namespace Ondravel.Services.Screens;

/// <summary>Steps the local ad network once a frame in real time, from an entity kept across scene loads.</summary>
internal sealed class LocalAdDriver : Component
{
    private LocalAdNetwork? _network;

    public static void Attach(LocalAdNetwork network)
    {
        var entity = new Entity("LocalAdNetwork");
        SceneManager.KeepAcrossLoads(entity);
        entity.AddComponent<LocalAdDriver>()._network = network;
    }

    protected override void Update() => _network?.Advance(Time.UnscaledDeltaTime);
}
