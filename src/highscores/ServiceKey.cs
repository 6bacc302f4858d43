using System.Security.Cryptography;
using System.Text;

namespace Kestrin.Chess.HighScores;

/// <summary>
/// The shared key the game sends with each submission. Compared through fixed-length digests in
/// constant time, so neither the content nor the length of the key shows in the answer time.
/// </summary>
public sealed class ServiceKey
{
    private readonly byte[] _digest;

    public ServiceKey(string key) => _digest = SHA256.HashData(Encoding.UTF8.GetBytes(key));

    public bool Matches(string? candidate)
    {
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(candidate ?? ""), digest);
        return CryptographicOperations.FixedTimeEquals(digest, _digest);
    }

    public override string ToString() => "(service key)";
}
