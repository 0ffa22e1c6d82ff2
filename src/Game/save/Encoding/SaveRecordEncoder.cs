using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Torvin.SaveManager;

/// <summary>
/// Turns a record's JSON into its stored text, the same text as <see cref="OSerializer"/> followed by
/// <see cref="Md5Encryptor"/>: Base64 of the JSON, then Triple DES of that, then Base64 again. Its buffers and
/// cipher are kept across records, so only the finished string is allocated. Not thread-safe: one caller at
/// a time (the background work runs one job at a time).
/// </summary>
internal sealed class SaveRecordEncoder : IDisposable
{
    private readonly string _passPhrase;
    private TripleDES? _cipher;
    private byte[] _text = new byte[1024];
    private byte[] _encrypted = new byte[1024];

    public SaveRecordEncoder(string passPhrase)
    {
        ArgumentNullException.ThrowIfNull(passPhrase);
        _passPhrase = passPhrase;
    }

    /// <exception cref="CryptographicException">The pass phrase gives a weak key.</exception>
    public string Encode(ReadOnlySpan<byte> json, bool encrypt)
    {
        var textLength = Base64.GetMaxEncodedToUtf8Length(json.Length);
        Grow(ref _text, textLength);
        Base64.EncodeToUtf8(json, _text, out _, out textLength);
        if (!encrypt) return Encoding.ASCII.GetString(_text, 0, textLength);

        _cipher ??= TripleDesMd5Cipher.CreateCipher(_passPhrase);
        var encryptedLength = _cipher.GetCiphertextLengthEcb(textLength, PaddingMode.PKCS7);
        Grow(ref _encrypted, encryptedLength);
        encryptedLength = _cipher.EncryptEcb(_text.AsSpan(0, textLength), _encrypted, PaddingMode.PKCS7);
        return Convert.ToBase64String(_encrypted.AsSpan(0, encryptedLength));
    }

    public void Dispose() => _cipher?.Dispose();

    // Doubling, so a record that grows costs a few allocations over a run, not one per save.
    private static void Grow(ref byte[] buffer, int length)
    {
        if (buffer.Length >= length) return;
        buffer = new byte[Math.Max(length, buffer.Length * 2)];
    }
}
