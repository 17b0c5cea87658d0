namespace Ondravel.Services.Store;

/// <summary>An in-app purchase store: started once with the game's products and its listener.</summary>
public interface IStore
{
    void Initialize(IReadOnlyList<StoreProductDefinition> products, IStoreListener listener);
}
