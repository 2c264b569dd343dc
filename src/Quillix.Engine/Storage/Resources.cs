// Packaged resources from the assets folder, by path without extension. Missing, wrong-typed or
// unsafe paths answer null with one warning each; nothing here throws for what is (not) on disk.
namespace Quillix.Engine;

/// <summary>A resource loading off the main thread; it completes on the main thread in a later frame.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path) => this.path = path;

    /// <summary>The path as asked for.</summary>
    public string path { get; }

    /// <summary>The loaded resource once done; null while loading and when there is none.</summary>
    public Asset? asset { get; internal set; }
}

public static class Resources
{
    private sealed record Kind(Type Type, string Noun, string[] Extensions, Func<string, string, string, Asset?> Read);

    // Tried in this order; the first kind that fits the asked type and has a file wins.
    private static readonly Kind[] Kinds =
    [
        new(typeof(TextAsset), "text", [".json", ".txt", ".bytes", ".csv"], ReadText),
        new(typeof(Sprite), "sprite", [".png", ".jpg", ".jpeg"], ReadSprite),
        new(typeof(AudioClip), "sound", [".wav", ".ogg", ".mp3"], ReadSound),
    ];

    private static readonly object Gate = new();
    private static readonly object ReadsGate = new();
    private static int _pendingReads;
    private static readonly Dictionary<(Type, string), Asset> Cache = new();
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static string? _root;
    private static int _generation;

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The assets folder; setting it (null for the default) empties the cache.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Root
    {
        get { lock (Gate) return _root ?? DefaultRoot; }
        set
        {
            lock (Gate)
            {
                var full = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
                if (full == _root) return;
                _root = full;
                ClearLocked();
            }
        }
    }

    /// <summary>The resource at <paramref name="path"/> ("GameData/game_data"), or null when there is none of type T.</summary>
    public static T? Load<T>(string path) where T : Asset
    {
        if (!Prepare<T>(path, allowRoot: false, out var kinds, out var rel, out var full)) return null;
        if (FromCache(kinds, rel) is { } cached) return (T)cached;
        var asset = Read(kinds, rel, full, out var problem);
        return (T?)Remember(typeof(T), rel, asset, problem);
    }

    /// <summary>Every resource of type T directly in <paramref name="folder"/> ("" for the root), by name.</summary>
    public static T[] LoadAll<T>(string folder) where T : Asset
    {
        if (!Prepare<T>(folder, allowRoot: true, out var kinds, out var rel, out var full)) return [];
        if (!Directory.Exists(full))
        {
            WarnOnce($"folder:{rel}", $"Resource folder '{rel}' not found under '{Root}'");
            return [];
        }
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in SafeFiles(full))
        {
            var ext = Path.GetExtension(file);
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.Length > 0 && kinds.Any(k => k.Extensions.Contains(ext, StringComparer.Ordinal))) names.Add(name);
        }
        var found = new List<T>(names.Count);
        foreach (var name in names)
            if (Load<T>(rel.Length == 0 ? name : rel + "/" + name) is { } asset) found.Add(asset);
        return found.ToArray();
    }

    /// <summary>Starts loading; the file is read off the main thread and the request completes in a later frame.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : Asset
    {
        var request = new ResourceRequest(path);
        if (!Prepare<T>(path, allowRoot: false, out var kinds, out var rel, out var full))
        {
            MainThread.Post(() => request.Complete());
            return request;
        }
        if (FromCache(kinds, rel) is { } cached)
        {
            MainThread.Post(() => Finish(request, cached));
            return request;
        }
        int generation;
        lock (Gate) generation = _generation;
        lock (ReadsGate) _pendingReads++;
        Task.Run(() =>
        {
            Asset? asset = null;
            string? problem = null;
            try { asset = Read(kinds, rel, full, out problem); }
            catch (Exception e) { problem = $"Resource '{rel}' could not be read: {e.Message}"; }
            MainThread.Post(() =>
            {
                bool current;
                lock (Gate) current = generation == _generation;
                // A load begun before a reset or a change of root must not fill the new cache.
                Finish(request, current ? Remember(typeof(T), rel, asset, problem) : asset);
            });
            lock (ReadsGate)
            {
                _pendingReads--;
                Monitor.PulseAll(ReadsGate);
            }
        });
        return request;
    }

    /// <summary>Reads started by <see cref="LoadAsync{T}"/> whose completion is not yet posted.</summary>
    public static int PendingReads
    {
        get { lock (ReadsGate) return _pendingReads; }
    }

    /// <summary>
    /// Blocks until every started read has posted its completion, which the next frame then delivers.
    /// For tests and tools that step frames faster than files are read; false on time-out.
    /// </summary>
    public static bool WaitForPendingReads(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (ReadsGate)
        {
            while (_pendingReads > 0)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(ReadsGate, TimeSpan.FromMilliseconds(left));
            }
        }
        return true;
    }

    /// <summary>Forgets every cached resource; the next load reads the file again. Done at once.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        lock (Gate) Cache.Clear();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    internal static int CachedCount
    {
        get { lock (Gate) return Cache.Count; }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            _root = null;
            ClearLocked();
        }
    }

    private static void ClearLocked()
    {
        Cache.Clear();
        Warned.Clear();
        _generation++;
    }

    private static void Finish(ResourceRequest request, Asset? asset)
    {
        request.asset = asset;
        request.Complete();
    }

    private static Kind[] KindsOf(Type t) => Array.FindAll(Kinds, k => t.IsAssignableFrom(k.Type));

    private static Asset? FromCache(Kind[] kinds, string rel)
    {
        lock (Gate)
        {
            foreach (var k in kinds)
                if (Cache.TryGetValue((k.Type, rel), out var a)) return a;
        }
        return null;
    }

    /// <summary>Caches a found asset (keeping one already cached, so every caller shares it) or warns once.</summary>
    private static Asset? Remember(Type asked, string rel, Asset? asset, string? problem)
    {
        if (asset is null)
        {
            WarnOnce($"{asked.FullName}:{rel}", problem ?? $"Resource '{rel}' not found");
            return null;
        }
        lock (Gate)
        {
            var key = (asset.GetType(), rel);
            if (Cache.TryGetValue(key, out var existing)) return existing;
            Cache[key] = asset;
            return asset;
        }
    }

    /// <summary>Finds the kinds that fit T and resolves the path; warns once and answers false when either fails.</summary>
    private static bool Prepare<T>(string? path, bool allowRoot, out Kind[] kinds, out string rel, out string full)
    {
        kinds = KindsOf(typeof(T));
        string why;
        if (kinds.Length == 0)
        {
            rel = full = "";
            why = $"'{typeof(T).Name}' is not a resource type";
        }
        else if (TryResolve(path, allowRoot, out rel, out full, out why)) return true;
        WarnOnce($"{typeof(T).FullName}:refused:{path}", why);
        return false;
    }

    private static void WarnOnce(string key, string message)
    {
        bool first;
        lock (Gate) first = Warned.Add(key);
        if (first) Log.Warning(message);
    }

    /// <summary>Normalises a resource path and makes sure it stays inside the root.</summary>
    private static bool TryResolve(string? path, bool allowRoot, out string rel, out string full, out string why)
    {
        rel = full = "";
        if (path is null)
        {
            why = "Resource path is null";
            return false;
        }
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':') || p.Contains('\0') || Path.IsPathRooted(p))
        {
            why = $"Resource path '{path}' is absolute or not a plain path; resources are relative to the assets folder";
            return false;
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(s => s != ".").ToArray();
        if (parts.Contains(".."))
        {
            why = $"Resource path '{path}' climbs out with '..'; resources stay inside the assets folder";
            return false;
        }
        rel = string.Join('/', parts);
        if (rel.Length == 0 && !allowRoot)
        {
            why = $"Resource path '{path}' is empty";
            return false;
        }
        var root = Path.GetFullPath(Root);
        full = Path.GetFullPath(Path.Combine(root, rel));
        var inside = full == root || full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (!inside)
        {
            why = $"Resource path '{path}' leads outside the assets folder";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>Reads the first file that fits; explains a miss, naming the type the path does have.</summary>
    private static Asset? Read(Kind[] kinds, string rel, string full, out string? problem)
    {
        var name = rel[(rel.LastIndexOf('/') + 1)..];
        try
        {
            foreach (var k in kinds)
                foreach (var ext in k.Extensions)
                {
                    var file = full + ext;
                    if (!File.Exists(file)) continue;
                    var asset = k.Read(file, rel, name);
                    problem = asset is null ? $"Resource '{rel}' ({Path.GetFileName(file)}) is not a readable {k.Noun}" : null;
                    return asset;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Resource '{rel}' could not be read: {e.Message}";
            return null;
        }
        var other = Kinds.Except(kinds).FirstOrDefault(k => k.Extensions.Any(ext => File.Exists(full + ext)));
        var wanted = string.Join(" or ", kinds.Select(k => k.Noun));
        problem = other is null
            ? $"Resource '{rel}' ({wanted}) not found under '{Path.GetDirectoryName(full)}'"
            : $"Resource '{rel}' is a {other.Noun}, not a {wanted}";
        return null;
    }

    private static IEnumerable<string> SafeFiles(string dir)
    {
        try { return Directory.GetFiles(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource folder '{dir}' could not be listed: {e.Message}");
            return [];
        }
    }

    private static Asset ReadText(string file, string rel, string name) => new TextAsset(name, rel, File.ReadAllBytes(file));

    private static Asset? ReadSprite(string file, string rel, string name)
    {
        using var s = File.OpenRead(file);
        var ok = file.EndsWith(".png", StringComparison.Ordinal)
            ? ImageHeaders.TryReadPngSize(s, out var w, out var h)
            : ImageHeaders.TryReadJpegSize(s, out w, out h);
        return ok ? new Sprite(name, rel, file, w, h, null) : null;
    }

    private static Asset ReadSound(string file, string rel, string name)
    {
        if (!file.EndsWith(".wav", StringComparison.Ordinal)) return new AudioClip(name, rel, file, 0f, 0, 0);
        using var s = File.OpenRead(file);
        if (WavHeader.TryRead(s, out var info)) return new AudioClip(name, rel, file, info.Length, info.Channels, info.Frequency);
        // The audio backend may still play it; only the length is unknown.
        Log.Warning($"Sound '{rel}' has an unreadable WAV header; its length is unknown");
        return new AudioClip(name, rel, file, 0f, 0, 0);
    }
}
