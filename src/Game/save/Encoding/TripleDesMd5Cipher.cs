using System.Security.Cryptography;
using System.Text;

namespace Torvin.SaveManager;

/// <summary>
/// The one implementation of the stored-record cipher, shared by the save manager and the level
/// manager: two-key Triple DES (key = MD5 of the UTF-8 pass phrase), ECB, PKCS7, Base64 text.
/// The format is fixed so that existing records stay readable; it obscures records, it does not
/// protect them against a determined reader.
/// </summary>
internal static class TripleDesMd5Cipher
{
    // Strict decoding: bytes that aren't UTF-8 mean a wrong key or damaged data, not text.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <exception cref="CryptographicException">The derived key is rejected as weak (both halves equal).</exception>
    public static string Encrypt(string text, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(text);
        using TripleDES cipher = CreateCipher(passPhrase);
        byte[] encrypted = cipher.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7);
        return Convert.ToBase64String(encrypted);
    }

    /// <exception cref="CryptographicException">
    /// The text isn't Base64, isn't whole cipher blocks, fails the padding check (usually a wrong
    /// pass phrase), or doesn't decrypt to UTF-8. Callers treat the record as unreadable.
    /// </exception>
    public static string Decrypt(string text, string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] encrypted;
        try
        {
            encrypted = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new CryptographicException("The encrypted record is not Base64 text.", e);
        }

        using TripleDES cipher = CreateCipher(passPhrase);
        byte[] plain = cipher.DecryptEcb(encrypted, PaddingMode.PKCS7);
        try
        {
            return StrictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("The decrypted record is not UTF-8 text.", e);
        }
    }

    internal static TripleDES CreateCipher(string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(passPhrase);
        // Both algorithms are weak by today's standards; they are kept for the stored format.
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(Encoding.UTF8.GetBytes(passPhrase), digest);

        // Two-key Triple DES (K1, K2) is three-key Triple DES with K3 = K1; spelled out because
        // not every platform back end accepts a 16-byte key.
        byte[] key = new byte[24];
        digest.CopyTo(key);
        digest[..8].CopyTo(key.AsSpan(16));

        TripleDES cipher = TripleDES.Create();
        try
        {
            // Throws for a weak key (K1 equal to K2).
            cipher.Key = key;
            return cipher;
        }
        catch
        {
            cipher.Dispose();
            throw;
        }
    }
}
