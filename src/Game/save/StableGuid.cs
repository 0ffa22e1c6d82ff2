using System.Security.Cryptography;
using System.Text;

/// <summary>
/// Identifiers of objects placed in code-built templates: a name-based UUID (version 5, SHA-1) of the
/// object's name path, e.g. "Planet1/rocks/rock-07". The same path always gives the same id, so adding or
/// moving other content never re-keys a saved record.
/// </summary>
public static class StableGuid
{
    /// <summary>Our own namespace for object paths. Never change it: every saved record is keyed by it.</summary>
    public static readonly Guid PathNamespace = new("60b245d4-252e-4e0c-b596-e485f647dc9e");

    /// <summary>The id of <paramref name="path"/> in its 36-character form ("D").</summary>
    public static string FromPath(string path) => Create(PathNamespace, path).ToString("D");

    /// <summary>A version 5 UUID of <paramref name="name"/> (UTF-8) in <paramref name="namespaceId"/>.</summary>
    public static Guid Create(Guid namespaceId, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var nameBytes = Encoding.UTF8.GetBytes(name);
        var input = new byte[16 + nameBytes.Length];
        namespaceId.TryWriteBytes(input.AsSpan(0, 16), bigEndian: true, out _);
        nameBytes.CopyTo(input, 16);

        Span<byte> hash = stackalloc byte[SHA1.HashSizeInBytes];
        SHA1.HashData(input, hash);
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50); // version 5
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80); // RFC 4122 variant
        return new Guid(hash[..16], bigEndian: true);
    }
}
