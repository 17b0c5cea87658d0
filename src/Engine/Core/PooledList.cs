namespace Ondravel.Engine;

/// <summary>
/// Scratch lists for walks whose callbacks may change what is walked (a component's OnEnable that adds a component
/// or moves a child). Renting keeps those walks free of allocation once warm.
/// </summary>
internal static class PooledList<T>
{
    private static readonly Stack<List<T>> s_free = new();

    public static List<T> Rent() => s_free.Count > 0 ? s_free.Pop() : new List<T>(16);

    public static void Return(List<T> list)
    {
        list.Clear();
        s_free.Push(list);
    }
}
