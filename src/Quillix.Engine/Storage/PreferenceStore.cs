// A typed key-value store over one preference file: loaded on first use, kept in memory, written
// only when saved. Every call takes the store's lock, so a save asked from another thread is safe.
// A file that exists but may not be read is never saved over: the writes of the run are held in
// memory, and each save reads the file again; once it can be read they join what it holds.
namespace Quillix.Engine.Storage;

public sealed class PreferenceStore
{
    private readonly object _gate = new();
    private Dictionary<string, PrefValue>? _values;
    private bool _dirty;
    private string? _unreadable;
    // While the file cannot be read: what this run wrote (null = deleted), and whether it deleted everything.
    private readonly Dictionary<string, PrefValue?> _held = new(StringComparer.Ordinal);
    private bool _heldClearAll;

    public PreferenceStore(PreferenceFile file) => File = file ?? throw new ArgumentNullException(nameof(file));

    public PreferenceStore(string path) : this(new PreferenceFile(path)) { }

    public PreferenceFile File { get; }

    public bool IsLoaded
    {
        get { lock (_gate) return _values is not null; }
    }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>Why the file could not be read when it was loaded (it is then never saved over), or null.</summary>
    public string? Unreadable
    {
        get { lock (_gate) return _values is null ? null : _unreadable; }
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    /// <summary>Stores text; null is stored as the empty string.</summary>
    public void SetString(string key, string? value)
    {
        value ??= "";
        if (!PreferenceFile.IsStorable(value))
            throw new ArgumentException("The text holds a lone surrogate and could not be saved unchanged", nameof(value));
        Set(key, PrefValue.Of(value));
    }

    /// <summary>The int under <paramref name="key"/>, or the default when it is missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && v.TryGetInt(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var v) && v.TryGetFloat(out var f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var v) && v.TryGetString(out var s) ? s : defaultValue;

    public bool HasKey(string key) => TryGet(key, out _);

    public bool TryGet(string key, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return Values.TryGetValue(key, out value);
    }

    public void Set(string key, PrefValue value)
    {
        CheckKey(key);
        lock (_gate)
        {
            if (Values.TryGetValue(key, out var old) && old == value) return;
            Values[key] = value;
            _dirty = true;
            if (_unreadable is not null) _held[key] = value;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Values.Remove(key)) return;
            _dirty = true;
            if (_unreadable is not null) _held[key] = null;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (Values.Count == 0 && _unreadable is null) return;
            Values.Clear();
            _dirty = true;
            if (_unreadable is null) return;
            _held.Clear();
            _heldClearAll = true;
        }
    }

    /// <summary>The keys in ordinal order, as a copy.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate) return Values.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>
    /// Writes the store when it changed; throws when the file cannot be written (values stay in memory), and
    /// <see cref="StoreUnreadableException"/> while the file on disk still cannot be read.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_values is null) return;
            if (_unreadable is not null) ReadAgain();
            if (!_dirty) return;
            File.Save(_values);
            _dirty = false;
        }
    }

    private Dictionary<string, PrefValue> Values
    {
        get
        {
            if (_values is not null) return _values;
            _values = File.Load();
            _unreadable = File.Unreadable;
            // What was saved out of a damaged file is written back whole at the next save.
            if (File.Recovered > 0) _dirty = true;
            return _values;
        }
    }

    // The stored values win over what this run wrote without seeing them; only keys the file lacks are
    // taken from the run (and a delete-all of the run is honoured), so nothing saved is lost.
    private void ReadAgain()
    {
        var stored = File.Load();
        if (File.Unreadable is { } why)
        {
            _unreadable = why;
            throw new StoreUnreadableException(File.Path, why);
        }
        if (_heldClearAll) stored.Clear();
        foreach (var (key, value) in _held)
        {
            if (_heldClearAll ? value is null : stored.ContainsKey(key)) continue;
            if (value is { } v) stored[key] = v;
        }
        _values = stored;
        _unreadable = null;
        _held.Clear();
        _heldClearAll = false;
        _dirty = true;
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!PreferenceFile.IsStorable(key))
            throw new ArgumentException("The key holds a lone surrogate and could not be saved unchanged", nameof(key));
    }
}
