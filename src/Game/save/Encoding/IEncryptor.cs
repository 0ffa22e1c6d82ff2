namespace Torvin.SaveManager;

/// <summary>Reversible text-to-text encryption of stored records.</summary>
public interface IEncryptor
{
    string Encrypt(string text);

    string Decrypt(string text);
}
