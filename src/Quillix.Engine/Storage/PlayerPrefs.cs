// The game's plain preference store, kept in prefs.json in the data folder.
namespace Quillix.Engine.Storage;

public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    private static string? _filePath;
    private static PreferenceStore? _store;

    /// <summary>
    /// The store file; null means prefs.json in <see cref="DataFolder.Path"/>. Changing it forgets the
    /// values in memory (unsaved ones too) so the next use reads the new file.
    /// </summary>
    public static string? FilePath
    {
        get { lock (Gate) return _filePath; }
        set
        {
            lock (Gate)
            {
                if (_filePath == value) return;
                _filePath = value;
                _store = null;
            }
        }
    }

    /// <summary>The store behind the static calls; resolved, not loaded, on first use.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate)
                return _store ??= new PreferenceStore(_filePath ?? Path.Combine(DataFolder.Path, FileName));
        }
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store if it was used and changed; a failure is logged and the values stay in memory.</summary>
    public static void Save()
    {
        if (TrySave() is { } e) Log.Error($"Saving preferences to '{Store.File.Path}' failed: {e.Message}");
    }

    /// <summary>True when the store was used and has something to write, or a file it may not read yet.</summary>
    public static bool NeedsSave
    {
        get
        {
            PreferenceStore? store;
            lock (Gate) store = _store;
            return store is not null && (store.HasUnsavedChanges || store.Unreadable is not null);
        }
    }

    /// <summary>Like <see cref="Save"/>, but hands the failure back instead of logging it (null: saved or nothing to save).</summary>
    public static Exception? TrySave()
    {
        PreferenceStore? store;
        lock (Gate) store = _store;
        if (store is null) return null; // never used: nothing to write, and no folder to create
        try
        {
            store.Save();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return e;
        }
    }

    /// <summary>Forgets the in-memory store and the file override; the next use loads again.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _store = null;
            _filePath = null;
        }
    }
}
