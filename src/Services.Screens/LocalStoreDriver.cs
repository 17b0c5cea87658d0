using Ondravel.Engine;
using Ondravel.Services.Store;

namespace Ondravel.Services.Screens;

/// <summary>Steps the local store once a frame, from an entity kept across scene loads.</summary>
internal sealed class LocalStoreDriver : Component
{
    private LocalStore? _store;

    public static void Attach(LocalStore store)
    {
        var entity = new Entity("LocalStore");
        SceneManager.KeepAcrossLoads(entity);
        entity.AddComponent<LocalStoreDriver>()._store = store;
    }

    protected override void Update() => _store?.Advance();
}
