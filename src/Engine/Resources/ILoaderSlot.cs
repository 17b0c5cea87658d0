namespace Ondravel.Engine.Resources;

/// <summary>What <see cref="Assets"/> needs of a slot without knowing its asset type.</summary>
internal interface ILoaderSlot
{
    void ClearCache();
}
