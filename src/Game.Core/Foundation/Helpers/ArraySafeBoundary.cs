namespace Ondravel.Game.Core.Foundation.Helpers;

/// <summary>Element access with the index clamped into the collection; an empty or missing one gives the default.</summary>
public static class ArraySafeBoundary
{
    public static T? GetAtSafe<T>(IList<T>? collection, int index)
    {
        if (collection is null || collection.Count == 0)
            return default;
        return collection[Math.Clamp(index, 0, collection.Count - 1)];
    }

    public static T? GetAtSafe<T>(T[]? collection, int index)
    {
        if (collection is null || collection.Length == 0)
            return default;
        return collection[Math.Clamp(index, 0, collection.Length - 1)];
    }

    /// <summary>An untyped array whose elements are read as <typeparamref name="T"/>; an empty element gives the default.</summary>
    public static T? GetAtSafe<T>(Array? collection, int index)
    {
        if (collection is null || collection.Length == 0)
            return default;
        object? element = collection.GetValue(Math.Clamp(index, 0, collection.Length - 1));
        return element is null ? default : (T)element;
    }
}
