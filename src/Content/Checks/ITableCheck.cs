using Ondravel.Content.Tables;

namespace Ondravel.Content.Checks;

/// <summary>
/// One rule the content must keep. Every check sees every table that parsed and adds an error for each row
/// that breaks its rule; sealing goes ahead only when no check found anything.
/// </summary>
public interface ITableCheck
{
    void Check(ContentSet content, List<ContentError> errors);
}
