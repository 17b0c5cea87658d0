namespace Ondravel.Engine;

/// <summary>Something an engine system keeps in a <see cref="SystemMemberSet{T}"/>: it remembers its own place there.</summary>
internal interface ISystemMember
{
    /// <summary>The place in the system's set, -1 when not in it.</summary>
    int SystemIndex { get; set; }
}
