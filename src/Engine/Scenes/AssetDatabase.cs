using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Loads assets by their path in the assets folder ("Prefabs/Enemy.json") through loaders
/// registered per kind of file, and keeps each loaded asset so the same path gives the same
/// asset. Built in: <see cref="Prefab"/> (".json" under "Prefabs/") and <see cref="TextAsset"/>
/// (".txt"). Used from the main thread.
/// </summary>
public static class AssetDatabase
{
    sealed record Loader(Type AssetType, Func<string, bool> Accepts, Func<string, Asset> Load);

    const string PrefabFolder = "Prefabs/";

    // The latest registration wins, so a game can replace a built-in loader.
    static readonly List<Loader> Loaders = [];
    static readonly Dictionary<string, Asset> Cache = new(StringComparer.Ordinal);
    static readonly HashSet<string> Loading = new(StringComparer.Ordinal);

    static AssetDatabase()
    {
        RegisterLoader(path => path.StartsWith(PrefabFolder, StringComparison.Ordinal)
                               && path.EndsWith(".json", StringComparison.OrdinalIgnoreCase), Prefab.FromFile);
        RegisterLoader(".txt", TextAsset.FromFile);
    }

    /// <summary>Loads files with this extension (".wav") as T; <paramref name="load"/> gets the full path.</summary>
    public static void RegisterLoader<T>(string extension, Func<string, T> load) where T : Asset
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        string suffix = extension.StartsWith('.') ? extension : "." + extension;
        RegisterLoader(path => path.EndsWith(suffix, StringComparison.OrdinalIgnoreCase), load);
    }

    /// <summary>Loads the files whose relative path (with '/' separators) <paramref name="accepts"/> takes as T.</summary>
    public static void RegisterLoader<T>(Func<string, bool> accepts, Func<string, T> load) where T : Asset
    {
        ArgumentNullException.ThrowIfNull(accepts);
        ArgumentNullException.ThrowIfNull(load);
        Loaders.Add(new Loader(typeof(T), accepts, path => load(path)));
    }

    /// <summary>The asset at that path, loaded once and then kept; throws <see cref="AssetLoadException"/>.</summary>
    public static T Load<T>(string relativePath) where T : Asset => (T)Load(relativePath, typeof(T));

    /// <summary>
    /// As <see cref="Load{T}"/>: false when there is no such file; false, with the problem
    /// logged as an error, when the file exists but cannot be loaded as T.
    /// </summary>
    public static bool TryLoad<T>(string relativePath, [NotNullWhen(true)] out T? asset) where T : Asset
    {
        try
        {
            asset = Load<T>(relativePath);
            return true;
        }
        catch (AssetLoadException ex)
        {
            if (ex.Problem != MissingFile) Log.Error(ex.Message);
            asset = null;
            return false;
        }
    }

    /// <inheritdoc cref="Load{T}"/>
    public static Asset Load(string relativePath, Type type)
    {
        if (!typeof(Asset).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not an asset type", nameof(type));
        string path = (relativePath ?? "").Replace('\\', '/');
        string root;
        try { root = Assets.Root; }
        catch (InvalidOperationException ex) { throw new AssetLoadException(path, ex.Message, ex); }
        if (!RelativePath.TryResolve(root, path, out string full, out string problem))
            throw new AssetLoadException(path, "the path is refused: " + problem);

        if (Cache.TryGetValue(full, out var cached) && !cached.IsDestroyed)
            return type.IsInstanceOfType(cached)
                ? cached
                : throw new AssetLoadException(path, $"it is a {cached.GetType().Name}, not a {type.Name}");

        if (!File.Exists(full)) throw new AssetLoadException(path, MissingFile);
        var loader = FindLoader(path, type);
        if (!Loading.Add(full)) throw new AssetLoadException(path, "it refers to itself while it loads");
        try
        {
            var asset = loader.Load(full) ?? throw new AssetLoadException(path, "its loader gave nothing");
            if (asset.Name.Length == 0) asset.Name = Path.GetFileNameWithoutExtension(full);
            Cache[full] = asset;
            return asset;
        }
        catch (Exception ex) when (ex is not AssetLoadException { Path: var p } || p != path)
        {
            throw new AssetLoadException(path, ex.Message, ex);
        }
        finally
        {
            Loading.Remove(full);
        }
    }

    /// <summary>Forgets every loaded asset (they stay alive for whoever holds them); the next load reads the file again.</summary>
    public static void ClearCache() => Cache.Clear();

    const string MissingFile = "the file does not exist";

    static Loader FindLoader(string path, Type type)
    {
        Loader? accepting = null;
        for (int i = Loaders.Count - 1; i >= 0; i--)
        {
            var loader = Loaders[i];
            if (!loader.Accepts(path)) continue;
            if (type.IsAssignableFrom(loader.AssetType)) return loader;
            accepting ??= loader;
        }
        throw new AssetLoadException(path, accepting is null
            ? "no loader reads this kind of file"
            : $"it loads as a {accepting.AssetType.Name}, not a {type.Name}");
    }
}
