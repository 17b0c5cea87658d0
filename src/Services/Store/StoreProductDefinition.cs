namespace Ondravel.Services.Store;

/// <summary>A product the game registers with the store: the store's id and how it is sold.</summary>
public readonly record struct StoreProductDefinition(string Id, StoreProductType Type);
