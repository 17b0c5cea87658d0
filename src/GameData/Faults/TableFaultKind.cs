namespace GameData;

/// <summary>Why a table file could not be read.</summary>
public enum TableFaultKind
{
    /// <summary>A table the data folders list has no file, or no table is listed at all.</summary>
    Missing,

    /// <summary>Fewer bytes than the nonce a table file starts with.</summary>
    TooShort,

    /// <summary>The box does not open with the table key, while other tables do: the file was damaged.</summary>
    DamagedBox,

    /// <summary>The box does not open, and neither does any other shipped table: the key is not the one they were sealed with.</summary>
    WrongKey,

    /// <summary>The box opened, but its check text does not match what it holds.</summary>
    DamagedContent,

    /// <summary>The content does not start with the table magic.</summary>
    NotATable,

    /// <summary>A record count, a length or a record's bytes do not read as records of the table's type.</summary>
    BadRecord,
}
