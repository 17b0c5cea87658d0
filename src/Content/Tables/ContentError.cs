namespace Ondravel.Content.Tables;

/// <summary>A fault in the content, located as precisely as it can be: table, row, field.</summary>
public sealed record ContentError(string Table, int? Row, string? Field, string Message, string? SourcePath = null)
{
    /// <summary>"table X, row 3, field amount: message", the form every content message takes.</summary>
    public string Describe()
    {
        string where = "table " + Table;
        if (Row is not null)
            where += ", row " + Row.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Field is not null)
            where += ", field " + Field;
        return where + ": " + Message;
    }

    /// <summary>The message in the form build tools pick up as an error of the source file.</summary>
    public override string ToString() => (SourcePath ?? Table) + ": error ONDC1: " + Describe();
}
