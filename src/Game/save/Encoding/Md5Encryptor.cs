namespace Torvin.SaveManager;

/// <summary>
/// Encrypts records with the pass phrase given at construction. Decrypt throws
/// <see cref="System.Security.Cryptography.CryptographicException"/> for text it can't read, and so
/// does either call in the (practically impossible) case that the pass phrase's digest is a weak
/// Triple DES key; callers treat both as an unreadable record. The pass phrase never appears in
/// messages.
/// </summary>
public sealed class Md5Encryptor : IEncryptor
{
    private readonly string _hash;

    public Md5Encryptor(string hash)
    {
        ArgumentNullException.ThrowIfNull(hash);
        _hash = hash;
    }

    public string Encrypt(string text) => TripleDesMd5Cipher.Encrypt(text, _hash);

    public string Decrypt(string text) => TripleDesMd5Cipher.Decrypt(text, _hash);
}
