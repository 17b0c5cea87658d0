/*
 * Joins the encoded header and claims with a dot, signs that ASCII text and appends the encoded
 * signature as a third part; the key object stays the caller's and is not disposed here.
 */
using System.Security.Cryptography;
using System.Text;

namespace Ondravel.Services.GameServices;

/// <summary>Signs the game service's id tokens with its ECDSA P-256 private key.</summary>
public sealed class IdTokenSigner
{
    private readonly ECDsa _key;

    public IdTokenSigner(ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        if (privateKey.KeySize != 256)
            throw new ArgumentException("the game service signs with a P-256 key", nameof(privateKey));
        _key = privateKey;
    }

    public string Sign(IdTokenClaims claims)
    {
        ArgumentNullException.ThrowIfNull(claims);
        string signed = IdTokenFormat.Header() + "." + IdTokenFormat.Claims(claims);
        // The fixed-field form yields r and s as 32 bytes each, the 64 that IdTokenVerifier
        // demands; a DER signature would be refused there.
        byte[] signature = _key.SignData(Encoding.ASCII.GetBytes(signed), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return signed + "." + IdTokenFormat.Encode(signature);
    }
}
