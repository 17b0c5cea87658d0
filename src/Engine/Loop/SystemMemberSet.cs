namespace Ondravel.Engine;

/// <summary>
/// The members an engine system steps each frame (animators, emitters, sound sources). Adding and removing are
/// constant time: a removed member's place is filled by the last one, so a walk that may remove members goes
/// backwards and checks the index against <see cref="Count"/>.
/// </summary>
internal sealed class SystemMemberSet<T> where T : class, ISystemMember
{
    private readonly List<T> _members = new();

    public int Count => _members.Count;

    public T this[int index] => _members[index];

    /// <summary>Room for <paramref name="more"/> members beyond those there now.</summary>
    public void Reserve(int more) => _members.EnsureCapacity(_members.Count + more);

    public void Add(T member)
    {
        if (member.SystemIndex >= 0)
            return;
        member.SystemIndex = _members.Count;
        _members.Add(member);
    }

    public void Remove(T member)
    {
        int index = member.SystemIndex;
        if (index < 0)
            return;
        _members.SwapRemove(index).SystemIndex = index;
        member.SystemIndex = -1;
    }

    /// <summary>Forgets every member (an engine reset).</summary>
    public void Clear()
    {
        foreach (T member in _members)
            member.SystemIndex = -1;
        _members.Clear();
    }
}
