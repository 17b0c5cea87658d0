namespace Ondravel.Engine.Resources;

/// <summary>One kind of asset: its loader and what was loaded (or found missing) by path.</summary>
internal sealed class LoaderSlot<T> : ILoaderSlot where T : class
{
    public readonly Dictionary<string, T?> Cache = new(StringComparer.Ordinal);

    public IResourceLoader<T>? Loader;

    public void ClearCache() => Cache.Clear();
}
