// The game's encrypted store behind static calls, kept in the data folder as store.json with its key
// store.key. A write marks the store changed; the preference saver writes it out at the end of the frame.
using Quillix.Engine;

namespace Quillix.Game;

public static class EncryptedPrefs
{
    private static readonly object Gate = new();
    private static string? _folder;
    private static EncryptedPreferenceStore? _store;

    static EncryptedPrefs() => GameState.Register(Reset);

    /// <summary>The folder of the store and its key; null means <see cref="DataFolder.Path"/>.</summary>
    public static string? Folder
    {
        get { lock (Gate) return _folder; }
        set
        {
            lock (Gate)
            {
                if (_folder == value) return;
                _folder = value;
                _store = null;
            }
        }
    }

    /// <summary>The store behind the static calls; resolved on first use.</summary>
    public static EncryptedPreferenceStore Store
    {
        get
        {
            lock (Gate) return _store ??= EncryptedPreferenceStore.InFolder(_folder ?? DataFolder.Path);
        }
    }

    public static bool HasUnsavedChanges
    {
        get
        {
            EncryptedPreferenceStore? store;
            lock (Gate) store = _store;
            return store is not null && store.HasUnsavedChanges;
        }
    }

    /// <summary>True when the store has changes to write, or files it may not read yet (each save tries them again).</summary>
    public static bool NeedsSave
    {
        get
        {
            EncryptedPreferenceStore? store;
            lock (Gate) store = _store;
            return store is not null && (store.HasUnsavedChanges || store.Unreadable is not null);
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static double GetDouble(string key, double defaultValue = 0d) => Store.GetDouble(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        PreferenceSaver.Ensure();
    }

    public static void SetBool(string key, bool value)
    {
        Store.SetBool(key, value);
        PreferenceSaver.Ensure();
    }

    public static void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        PreferenceSaver.Ensure();
    }

    public static void SetDouble(string key, double value)
    {
        Store.SetDouble(key, value);
        PreferenceSaver.Ensure();
    }

    public static void SetString(string key, string? value)
    {
        Store.SetString(key, value);
        PreferenceSaver.Ensure();
    }

    public static void DeleteKey(string key)
    {
        Store.DeleteKey(key);
        PreferenceSaver.Ensure();
    }

    public static void DeleteAll()
    {
        Store.DeleteAll();
        PreferenceSaver.Ensure();
    }

    /// <summary>
    /// Writes the store now if it changed. A failure keeps the values in memory and goes to
    /// <see cref="SaveStatus"/>, which tells the player and logs each cause once; the next save tries again.
    /// </summary>
    public static bool Save()
    {
        EncryptedPreferenceStore? store;
        lock (Gate) store = _store;
        if (store is null) return true;
        try
        {
            store.Save();
            SaveStatus.Saved(SaveStatus.EncryptedStore);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            SaveStatus.Failed(SaveStatus.EncryptedStore, store.StorePath, e);
            return false;
        }
    }

    /// <summary>Forgets the store in memory (unsaved values too) and the folder override.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _store = null;
            _folder = null;
        }
    }
}
