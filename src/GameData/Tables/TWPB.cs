using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Google.Protobuf;
using Ondravel.Engine.Device;
using Sodium;

/// <summary>
/// The table-file format shared by every record type: a 24-byte nonce, then a secret box (XSalsa20-Poly1305)
/// holding the magic "TWPB", a big-endian record count, length-prefixed protobuf records and the MD5 of all
/// of that as 32 hexadecimal digits. The content tool seals its files with the writing half here
/// (<see cref="BuildContent"/>, <see cref="Seal"/>), so the layout is written down once for both sides.
/// </summary>
/// <remarks>
/// The table key is a setting, not a constant: the variable <see cref="KeyVariable"/> when it is set, else the
/// key file that the content tool ships beside the data. Either holds the 32 key bytes as 64 hexadecimal
/// digits. The key is never written to the log, not even in part.
/// </remarks>
public static class TWPB
{
    public const int header_block_size = 4;
    public const int record_count_block_size = 4;
    public const int record_size_block_size = 4;
    public const int md5checksum_block_size = 32;

    public const int NonceSize = 24;
    public const int AuthenticatorSize = 16;
    public const int KeySize = 32;

    /// <summary>Environment variable that overrides the shipped key file (64 hexadecimal digits).</summary>
    public const string KeyVariable = "ONDRAVEL_TABLE_KEY";

    /// <summary>Name of the key file in the shipped "GameData" folder.</summary>
    public const string KeyFileName = "table.key";

    /// <summary>What is logged for a content whose box did not open or whose check text is wrong.</summary>
    public const string IntegrityError = "incorrect file err0";

    /// <summary>What is logged for a content that does not start with the magic.</summary>
    public const string MagicError = "incorrect data err1";

    private static readonly byte[] s_magic = "TWPB"u8.ToArray();
    private static readonly object s_keyLock = new();
    private static string? s_keySource;
    private static byte[]? s_cachedKey;
    private static bool s_sodiumReady;

    /// <summary>Where the shipped key file is looked for.</summary>
    public static string KeyFilePath => Path.Combine(AppPaths.ShippedDataFolder, GameData.Loader.data_folder, KeyFileName);

    /// <summary>The table key, a fresh copy on every call; fails when no valid key is configured.</summary>
    public static byte[] key
    {
        get
        {
            lock (s_keyLock)
            {
                string? fromEnvironment = Environment.GetEnvironmentVariable(KeyVariable);
                string source = string.IsNullOrWhiteSpace(fromEnvironment) ? "file:" + KeyFilePath : "env:" + fromEnvironment;
                if (s_cachedKey is null || s_keySource != source)
                {
                    s_cachedKey = string.IsNullOrWhiteSpace(fromEnvironment)
                        ? ReadKeyFile(KeyFilePath)
                        : ParseKeyText(fromEnvironment, "the variable " + KeyVariable);
                    s_keySource = source;
                }
                return (byte[])s_cachedKey.Clone();
            }
        }
    }

    /// <summary>True when the first four bytes are "TWPB".</summary>
    public static bool IsHeaderCorrect(byte[] b) =>
        b.Length >= header_block_size && b.AsSpan(0, header_block_size).SequenceEqual(s_magic);

    /// <summary>Compares the MD5 of <c>input[offset .. offset + count)</c> with a check text, ignoring case.</summary>
    public static bool IsCorrectMD5(byte[] input, int offset, int count, string checkText) =>
        string.Equals(CheckText(input.AsSpan(offset, count)), checkText, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The content of a table file of <paramref name="records"/>: the magic, the record count, each record as its
    /// length and its bytes (counts and lengths big-endian), and the check text of all of that.
    /// </summary>
    public static byte[] BuildContent(IReadOnlyList<IMessage> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        int size = header_block_size + record_count_block_size;
        var encoded = new byte[records.Count][];
        for (int i = 0; i < records.Count; i++)
        {
            encoded[i] = records[i].ToByteArray();
            size += record_size_block_size + encoded[i].Length;
        }

        var content = new byte[size + md5checksum_block_size];
        s_magic.CopyTo(content, 0);
        BinaryPrimitives.WriteInt32BigEndian(content.AsSpan(header_block_size), records.Count);
        int offset = header_block_size + record_count_block_size;
        foreach (byte[] record in encoded)
        {
            BinaryPrimitives.WriteInt32BigEndian(content.AsSpan(offset), record.Length);
            record.CopyTo(content, offset + record_size_block_size);
            offset += record_size_block_size + record.Length;
        }
        Encoding.ASCII.GetBytes(CheckText(content.AsSpan(0, size)), content.AsSpan(size));
        return content;
    }

    /// <summary>A whole table file: a fresh random nonce, then <paramref name="content"/> boxed under <paramref name="tableKey"/>.</summary>
    public static byte[] Seal(byte[] content, byte[] tableKey)
    {
        EnsureSodium();
        byte[] nonce = SecretBox.GenerateNonce();
        byte[] box = SecretBox.Create(content, nonce, tableKey);
        var file = new byte[nonce.Length + box.Length];
        nonce.CopyTo(file, 0);
        box.CopyTo(file, nonce.Length);
        return file;
    }

    /// <summary>
    /// The content of a table file under <paramref name="tableKey"/> exactly as it was sealed (nothing dropped), or
    /// null when the file is too short for a box or the box does not open: damaged, or sealed with another key.
    /// </summary>
    public static byte[]? OpenBox(byte[] file, byte[] tableKey)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length - NonceSize < AuthenticatorSize)
            return null;
        EnsureSodium();
        try
        {
            return SecretBox.Open(file.AsSpan(NonceSize).ToArray(), file.AsSpan(0, NonceSize).ToArray(), tableKey);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    /// <summary>
    /// Opens a whole table file: the box under the table key, trailing zero bytes dropped. A box that does not
    /// open gives an empty content (which then fails the integrity check); a file shorter than its nonce fails.
    /// </summary>
    internal static byte[] Open(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length < NonceSize)
            throw new InvalidDataException($"a table file needs at least {NonceSize} bytes, this one has {file.Length}");
        TryOpen(file, out byte[] content);
        return content;
    }

    /// <summary>
    /// Opens the box of a file of at least <see cref="NonceSize"/> bytes under the table key, trailing zero bytes
    /// dropped; false (and an empty content) when it does not open: damaged, or sealed with another key.
    /// </summary>
    internal static bool TryOpen(byte[] file, out byte[] content)
    {
        content = [];
        if (file.Length - NonceSize < AuthenticatorSize)
            return false;
        byte[] tableKey = key;
        byte[]? opened;
        try
        {
            opened = OpenBox(file, tableKey);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(tableKey);
        }
        if (opened is null)
            return false;
        content = opened;
        TrimEnd(ref content);
        return true;
    }

    /// <summary>Where the table key comes from, for messages: the variable or the key file, never the key.</summary>
    internal static string KeyOrigin =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(KeyVariable))
            ? "the key file " + KeyFilePath
            : "the variable " + KeyVariable;

    /// <summary>
    /// Tells one configured key from another, so what was found out about a key is asked again when it changes;
    /// a hash, so the key itself is kept nowhere else.
    /// </summary>
    internal static string KeyIdentity
    {
        get
        {
            byte[] tableKey = key;
            try
            {
                return Convert.ToHexString(SHA256.HashData(tableKey));
            }
            finally
            {
                CryptographicOperations.ZeroMemory(tableKey);
            }
        }
    }

    /// <summary>Shortens the array to just past its last non-zero byte.</summary>
    internal static void TrimEnd(ref byte[] data)
    {
        int end = data.AsSpan().LastIndexOfAnyExcept((byte)0) + 1;
        if (end != data.Length)
            Array.Resize(ref data, end);
    }

    /// <summary>The integrity check first, then the magic, as a table read makes them.</summary>
    internal static ContentCheck CheckContent(byte[] content)
    {
        if (content.Length < md5checksum_block_size)
            return ContentCheck.Integrity;
        int checkAt = content.Length - md5checksum_block_size;
        if (!IsCorrectMD5(content, 0, checkAt, Encoding.ASCII.GetString(content, checkAt, md5checksum_block_size)))
            return ContentCheck.Integrity;
        if (!IsHeaderCorrect(content))
            return ContentCheck.Magic;
        return ContentCheck.Sound;
    }

    /// <summary>Whether a whole table file opens and passes the integrity and magic checks (records are not parsed).</summary>
    public static bool IsSoundTableFile(byte[] file) =>
        file.Length >= NonceSize && CheckContent(Open(file)) == ContentCheck.Sound;

    internal static int ReadInt32BigEndian(byte[] b, int offset) => BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(offset, 4));

    /// <summary>Forgets the cached key, so the next read looks at the variable and the key file again.</summary>
    internal static void ResetKeyCache()
    {
        lock (s_keyLock)
        {
            if (s_cachedKey is not null)
                CryptographicOperations.ZeroMemory(s_cachedKey);
            s_cachedKey = null;
            s_keySource = null;
        }
    }

    /// <summary>The check text of <paramref name="framed"/>: its MD5 as 32 upper-case hexadecimal digits.</summary>
    private static string CheckText(ReadOnlySpan<byte> framed)
    {
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(framed, digest);
        return Convert.ToHexString(digest);
    }

    private static void EnsureSodium()
    {
        if (s_sodiumReady)
            return;
        SodiumCore.Init();
        s_sodiumReady = true;
    }

    private static byte[] ReadKeyFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.ASCII);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException(
                $"the table key file {path} cannot be read ({e.GetType().Name}); set {KeyVariable} or ship the key file", e);
        }
        return ParseKeyText(text, "the key file " + path);
    }

    // The messages name where the key came from, never what it holds.
    private static byte[] ParseKeyText(string text, string source)
    {
        string digits = text.Trim();
        if (digits.Length != KeySize * 2)
            throw new InvalidOperationException($"{source} must hold {KeySize * 2} hexadecimal digits");
        try
        {
            return Convert.FromHexString(digits);
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"{source} must hold {KeySize * 2} hexadecimal digits");
        }
    }

    internal enum ContentCheck
    {
        Sound,
        Integrity,
        Magic,
    }
}
