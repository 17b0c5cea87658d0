using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Ondravel.Services.Store;

/// <summary>
/// A receipt of the local store: which product (the store's id), the store's unique transaction id, the payload
/// the game attached (the buyer's uid) and when, signed with the installation's ECDSA P-256 key. The game server
/// holds only the public key. The text form is the Base64 of a small JSON record; the signature covers the four
/// fields joined by line breaks (none of them may hold one), as IEEE P1363 bytes of a SHA-256 ECDSA signature.
/// </summary>
public sealed record StoreReceipt(string StoreId, string TransactionId, string Payload, long Time, string Signature)
{
    /// <summary>Receipt texts longer than this are not read.</summary>
    public const int MaxTextLength = 4096;

    /// <summary>A signed receipt.</summary>
    public static StoreReceipt Sign(ECDsa key, string storeId, string transactionId, string payload, long time)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!FieldsValid(storeId, transactionId, payload))
            throw new ArgumentException("receipt fields must be 1 to 256 characters without line breaks");
        byte[] signature = key.SignData(SignedBytes(storeId, transactionId, payload, time), HashAlgorithmName.SHA256);
        return new StoreReceipt(storeId, transactionId, payload, time, Convert.ToBase64String(signature));
    }

    /// <summary>The text the store hands the game and the game sends unchanged.</summary>
    public string ToText() => Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(new Wire
    {
        storeId = StoreId,
        transactionId = TransactionId,
        payload = Payload,
        time = Time,
        signature = Signature,
    }));

    /// <summary>Reads a receipt text; false for anything that is not one (the signature is not checked here).</summary>
    public static bool TryParse(string? text, out StoreReceipt? receipt)
    {
        receipt = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxTextLength)
            return false;
        try
        {
            Wire? wire = JsonSerializer.Deserialize<Wire>(Convert.FromBase64String(text));
            if (wire is null || wire.storeId is null || wire.transactionId is null || wire.payload is null || wire.signature is null
                || !FieldsValid(wire.storeId, wire.transactionId, wire.payload))
                return false;
            receipt = new StoreReceipt(wire.storeId, wire.transactionId, wire.payload, wire.time, wire.signature);
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return false;
        }
    }

    /// <summary>Whether the store's key signed exactly these fields.</summary>
    public bool Verify(ECDsa publicKey)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Signature);
        }
        catch (FormatException)
        {
            return false;
        }
        return publicKey.VerifyData(SignedBytes(StoreId, TransactionId, Payload, Time), signature, HashAlgorithmName.SHA256);
    }

    /// <summary>Reads a P-256 public key in PEM form; refuses any other curve.</summary>
    public static ECDsa ReadPublicKey(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.KeySize != 256)
                throw new CryptographicException("the store key is not a P-256 key");
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    private static bool FieldsValid(string storeId, string transactionId, string payload) =>
        Valid(storeId) && Valid(transactionId) && Valid(payload);

    private static bool Valid(string field) => field.Length is > 0 and <= 256 && !field.Contains('\n') && !field.Contains('\r');

    private static byte[] SignedBytes(string storeId, string transactionId, string payload, long time) =>
        Encoding.UTF8.GetBytes(storeId + "\n" + transactionId + "\n" + payload + "\n" + time.ToString(CultureInfo.InvariantCulture));

#pragma warning disable IDE1006 // The wire record's names are the JSON keys.
    private sealed class Wire
    {
        public string? storeId { get; set; }
        public string? transactionId { get; set; }
        public string? payload { get; set; }
        public long time { get; set; }
        public string? signature { get; set; }
    }
#pragma warning restore IDE1006
}
