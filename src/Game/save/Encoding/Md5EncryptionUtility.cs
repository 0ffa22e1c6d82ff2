using Torvin.SaveManager;

namespace Torvin.LevelManager;

/// <summary>The level manager's record cipher; the same format as the save manager's.</summary>
public static class Md5EncryptionUtility
{
    /// <exception cref="System.Security.Cryptography.CryptographicException">The key is rejected as weak.</exception>
    public static string Encrypt(string input, string hashKey) => TripleDesMd5Cipher.Encrypt(input, hashKey);

    /// <exception cref="System.Security.Cryptography.CryptographicException">The input can't be decrypted with this key.</exception>
    public static string Decrypt(string input, string hashKey) => TripleDesMd5Cipher.Decrypt(input, hashKey);
}
