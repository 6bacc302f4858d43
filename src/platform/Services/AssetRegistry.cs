using System.Collections.Concurrent;

namespace Kestrin.Chess.Platform;

/// <summary>
/// Generated resources (pictures, clips, meshes, materials) by path ("Avatars/3", "Musics/chess001"),
/// registered by the content code, looked up by the game. Safe to fill from the loader's thread.
/// </summary>
public sealed class AssetRegistry
{
    private readonly ConcurrentDictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _assets[Normalise(path)] = asset;
    }

    /// <summary>The asset at a path if it has that type; null otherwise.</summary>
    public T? Get<T>(string path) where T : class => _assets.TryGetValue(Normalise(path), out var a) ? a as T : null;

    public bool TryGet<T>(string path, out T asset) where T : class
    {
        asset = Get<T>(path)!;
        return asset != null;
    }

    public bool Contains(string path) => _assets.ContainsKey(Normalise(path));

    public bool Remove(string path) => _assets.TryRemove(Normalise(path), out _);

    public IEnumerable<string> Paths => _assets.Keys;

    public int Count => _assets.Count;

    private static string Normalise(string path) => path.Trim('/');
}
