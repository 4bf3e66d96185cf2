namespace Countersteer.Engine;

/// <summary>
/// Game assets by path under the resources root ("Parts/Turbo/T1/info"). Files on disk under the root come first;
/// assets registered in code (procedural ones) fill in the rest. Paths never leave the root.
/// </summary>
public sealed class ResourceLoader
{
    readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);

    public static ResourceLoader Empty => new(null);

    public ResourceLoader(string? rootFolder) => RootFolder = rootFolder;

    /// <summary>Folder of the shipped resources, or null when every asset is registered in code.</summary>
    public string? RootFolder { get; }

    public void Register(string path, object asset) => _registered[Normalize(path)] = asset;

    public T? Load<T>(string path) where T : class
    {
        var key = Normalize(path);
        if (_registered.TryGetValue(key, out var asset)) return asset as T;
        return null;
    }

    /// <summary>Full path of a file under the root for <paramref name="path"/> plus an extension, when it exists.</summary>
    public string? FindFile(string path, string extension)
    {
        var full = ResolveUnderRoot(path + extension);
        return full is not null && File.Exists(full) ? full : null;
    }

    /// <summary>
    /// Names of the sub-folders of a folder: those on disk under the root and those implied by registered assets'
    /// paths ("Parts/Rims/R1/info" makes "R1" a folder of "Parts/Rims"), sorted, each once.
    /// </summary>
    public IReadOnlyList<string> ListFolders(string path)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var full = ResolveUnderRoot(path);
        if (full is not null && Directory.Exists(full))
            foreach (var dir in Directory.GetDirectories(full))
                if (Path.GetFileName(dir) is { Length: > 0 } name) names.Add(name);

        var prefix = Normalize(path);
        prefix = prefix.Length == 0 ? "" : prefix + "/";
        foreach (var key in _registered.Keys)
        {
            if (!key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            int slash = key.IndexOf('/', prefix.Length);
            if (slash > prefix.Length) names.Add(key[prefix.Length..slash]);
        }
        return names.ToList();
    }

    /// <summary>Maps a resource path to a file path, refusing anything that would climb out of the root.</summary>
    public string? ResolveUnderRoot(string path)
    {
        if (RootFolder is null) return null;
        var root = Path.GetFullPath(RootFolder);
        var full = Path.GetFullPath(Path.Combine(root, Normalize(path)));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
