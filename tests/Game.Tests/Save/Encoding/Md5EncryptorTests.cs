/*
 * Pins the cipher text format shared by Md5Encryptor and Md5EncryptionUtility, so that text
 * encrypted by one can be read by the other and by other tools. Fixed cipher texts check the key
 * derivation and both directions, while round trips over several text lengths check the padding.
 * The last tests cover a wrong pass phrase and unreadable input.
 */
using System.Security.Cryptography;
using System.Text;
using Torvin.LevelManager;
using Torvin.SaveManager;

namespace Domeworks.Game.Tests.Save;

public class Md5EncryptorTests
{
    // Cipher texts made outside .NET: openssl enc -des-ede-ecb -nosalt -K <MD5 of the UTF-8 pass phrase>.
    [Theory]
    [InlineData("pass phrase 1", "", "7rMLUc4XyBA=")]
    [InlineData("pass phrase 1", "level_manager_save_data", "sj9RwZF3XWLtTamKNCVfAdI/OsU2bQwS")]
    [InlineData("pass phrase 1", "金钱", "TnBiP8WU15M=")]
    [InlineData("密钥", "金钱", "etzISN9marA=")]
    public void Matches_independently_made_cipher_texts_in_both_libraries(string passPhrase, string plain, string expected)
    {
        Assert.Equal(expected, new Md5Encryptor(passPhrase).Encrypt(plain));
        Assert.Equal(expected, Md5EncryptionUtility.Encrypt(plain, passPhrase));
        Assert.Equal(plain, new Md5Encryptor(passPhrase).Decrypt(expected));
        Assert.Equal(plain, Md5EncryptionUtility.Decrypt(expected, passPhrase));
    }

    /// <summary>
    /// The UTF-8 lengths matter here: 0, 1, 6 and exactly 8 bytes sit around the block size, and
    /// the last text spans many blocks.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "x",
        "exactly8",
        "金钱",
        "<LevelManagerSaveData>\n  <isFirstPlay>true</isFirstPlay>\n</LevelManagerSaveData>",
        string.Concat(Enumerable.Repeat("Domeworks 金钱 0123456789 ", 800)),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Round_trips_and_pads_to_whole_blocks(string text)
    {
        var encryptor = new Md5Encryptor("DomeworksSaveKey1");

        string encrypted = encryptor.Encrypt(text);

        Assert.Equal(text, encryptor.Decrypt(encrypted));
        // No salt or random start value is mixed in, so the same text and pass phrase give the
        // same cipher text each time.
        Assert.Equal(encrypted, encryptor.Encrypt(text));
        // PKCS7 always adds 1 to 8 bytes, so the cipher text is the next whole block.
        int plainLength = Encoding.UTF8.GetByteCount(text);
        // For example, "exactly8" has 8 bytes: 8 / 8 + 1 = 2 blocks, so 16 bytes. The empty text
        // still takes one block of 8.
        Assert.Equal((plainLength / 8 + 1) * 8, Convert.FromBase64String(encrypted).Length);
    }

    [Fact]
    public void Equal_blocks_encrypt_to_equal_blocks()
    {
        // The 16 plain bytes are the same 8-byte block twice, and ECB encrypts each block on its
        // own.
        byte[] cipher = Convert.FromBase64String(new Md5Encryptor("k").Encrypt("ABCDEFGHABCDEFGH"));

        Assert.Equal(cipher.AsSpan(0, 8).ToArray(), cipher.AsSpan(8, 8).ToArray());
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Another_pass_phrase_never_yields_the_text(string text)
    {
        string encrypted = new Md5Encryptor("DomeworksSaveKey1").Encrypt(text);
        var other = new Md5Encryptor("DomeworksSaveKey2");

        Assert.NotEqual(encrypted, other.Encrypt(text));
        string? decrypted;
        // A wrong key normally breaks the padding and throws, but the padding can look valid by
        // chance and give garbage, so both outcomes are accepted.
        try
        {
            decrypted = other.Decrypt(encrypted);
        }
        catch (CryptographicException)
        {
            decrypted = null;
        }

        Assert.NotEqual(text, decrypted);
    }

    /// <summary>
    /// Bad base64 has to surface as a CryptographicException too, not as a FormatException. The
    /// empty string is refused because even an empty text encrypts to one block.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("")]
    [InlineData("AAAAAAAAAA==")] // 7 bytes: not a whole block
    [InlineData("sj9RwZF3XWLtTamKNCVfAQ==")] // the first two blocks of a three-block cipher text
    public void Unreadable_cipher_text_throws_a_cryptographic_exception(string cipherText)
    {
        Assert.Throws<CryptographicException>(() => new Md5Encryptor("pass phrase 1").Decrypt(cipherText));
        Assert.Throws<CryptographicException>(() => Md5EncryptionUtility.Decrypt(cipherText, "pass phrase 1"));
    }
}
