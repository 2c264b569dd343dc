// The encrypted preference store: key names stay readable, every value is sealed with AES-GCM under a
// key made for this install and kept beside the store, readable by its owner only. A value that does
// not open (edited, truncated, moved to another key, wrong type) reads as the caller's default.
// A store or key file that may not be read is left as it is: the run plays on with what it writes
// held in memory, nothing is saved over those files, and every save tries to read them again.
using System.Security.Cryptography;
using System.Text;
using Quillix.Engine;
using Quillix.Engine.Storage;

namespace Quillix.Game;

/// <summary>The five value types the store keeps apart.</summary>
public enum StoredType : byte { Int = 1, Bool = 2, Float = 3, Double = 4, String = 5 }

public sealed class EncryptedPreferenceStore
{
    public const string StoreFileName = "store.json";
    public const string KeyFileName = "store.key";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static readonly byte[] KeyFileMagic = "QXK1"u8.ToArray();
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly object _gate = new();
    private PreferenceStore _sealed;
    private Dictionary<string, Entry>? _open;
    // Set while the store or its key cannot be read; what the run wrote meanwhile (null = deleted).
    private string? _unreadable;
    private readonly Dictionary<string, Entry?> _held = new(StringComparer.Ordinal);
    private bool _heldClearAll;
    private string? _warnedUnreadable;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private AesGcm? _aes;
    private byte[]? _unwrittenKey;

    public EncryptedPreferenceStore(string storePath, string keyPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(storePath);
        ArgumentException.ThrowIfNullOrWhiteSpace(keyPath);
        StorePath = Path.GetFullPath(storePath);
        KeyPath = Path.GetFullPath(keyPath);
        _sealed = new PreferenceStore(StorePath);
    }

    /// <summary>The store and its key file in <paramref name="folder"/>.</summary>
    public static EncryptedPreferenceStore InFolder(string folder) =>
        new(Path.Combine(folder, StoreFileName), Path.Combine(folder, KeyFileName));

    public string StorePath { get; }

    public string KeyPath { get; }

    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate) return _sealed.HasUnsavedChanges || _held.Count > 0 || _heldClearAll;
        }
    }

    /// <summary>Why the store or its key could not be read when it was loaded (nothing is then saved over them), or null.</summary>
    public string? Unreadable
    {
        get
        {
            lock (_gate) return _open is null ? null : _unreadable;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryRead(key, StoredType.Int, out var e) ? (int)e.Bits : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        TryRead(key, StoredType.Bool, out var e) ? e.Bits != 0 : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryRead(key, StoredType.Float, out var e) ? BitConverter.Int32BitsToSingle((int)e.Bits) : defaultValue;

    public double GetDouble(string key, double defaultValue = 0d) =>
        TryRead(key, StoredType.Double, out var e) ? BitConverter.Int64BitsToDouble(e.Bits) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryRead(key, StoredType.String, out var e) ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Write(key, new Entry(StoredType.Int, value, null));

    public void SetBool(string key, bool value) => Write(key, new Entry(StoredType.Bool, value ? 1 : 0, null));

    public void SetFloat(string key, float value) => Write(key, new Entry(StoredType.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetDouble(string key, double value) => Write(key, new Entry(StoredType.Double, BitConverter.DoubleToInt64Bits(value), null));

    /// <summary>Stores text; null is stored as the empty string.</summary>
    public void SetString(string key, string? value)
    {
        value ??= "";
        if (!PreferenceFile.IsStorable(value))
            throw new ArgumentException("The text holds a lone surrogate and could not be saved unchanged", nameof(value));
        Write(key, new Entry(StoredType.String, 0, value));
    }

    /// <summary>True when the key is in the store, whether or not its value opens.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return Open.ContainsKey(key);
    }

    /// <summary>The type of the value under the key, or null when it is missing or does not open.</summary>
    public StoredType? TypeOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return Open.TryGetValue(key, out var e) && !e.Damaged ? e.Type : null;
    }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate) return Open.Keys.Order(StringComparer.Ordinal).ToArray();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Open.Remove(key)) return;
            _reported.Remove(key);
            if (_unreadable is not null)
            {
                _held[key] = null;
                return;
            }
            _sealed.DeleteKey(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            Open.Clear();
            _reported.Clear();
            if (_unreadable is not null)
            {
                _held.Clear();
                _heldClearAll = true;
                return;
            }
            _sealed.DeleteAll();
        }
    }

    /// <summary>
    /// Writes the store when it changed; throws when the file cannot be written (values stay in memory), and
    /// <see cref="StoreUnreadableException"/> while the store or its key on disk still cannot be read.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_open is null) return;
            if (_unreadable is not null) ReadAgain();
            if (_unwrittenKey is not null)
            {
                WriteKey(_unwrittenKey);
                _unwrittenKey = null;
            }
            _sealed.Save();
        }
    }

    // ---- reading and writing entries --------------------------------------------------------------

    private readonly record struct Entry(StoredType Type, long Bits, string? Text, bool Damaged = false)
    {
        public bool SameValue(Entry other) =>
            !Damaged && !other.Damaged && Type == other.Type && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    private bool TryRead(string key, StoredType type, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!Open.TryGetValue(key, out entry) || entry.Damaged) return false;
            if (entry.Type == type) return true;
            ReportOnce(key, $"holds a {entry.Type.ToString().ToLowerInvariant()}, not a {type.ToString().ToLowerInvariant()}");
            return false;
        }
    }

    private void Write(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!PreferenceFile.IsStorable(key))
            throw new ArgumentException("The key holds a lone surrogate and could not be saved unchanged", nameof(key));
        lock (_gate)
        {
            // Sealing again would change the text on disk for nothing (a fresh nonce every time).
            if (Open.TryGetValue(key, out var old) && old.SameValue(entry)) return;
            if (_unreadable is not null) _held[key] = entry;
            else _sealed.SetString(key, Seal(key, entry));
            Open[key] = entry;
            _reported.Remove(key);
        }
    }

    private string Seal(string key, Entry entry)
    {
        var aes = Cipher ?? throw new InvalidOperationException("No store key");
        var plain = Encode(entry);
        var blob = new byte[NonceSize + plain.Length + TagSize];
        var nonce = blob.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        aes.Encrypt(nonce, plain, blob.AsSpan(NonceSize, plain.Length), blob.AsSpan(NonceSize + plain.Length, TagSize), Encoding.UTF8.GetBytes(key));
        return Convert.ToBase64String(blob);
    }

    private static byte[] Encode(Entry e)
    {
        switch (e.Type)
        {
            case StoredType.String:
            {
                var text = StrictUtf8.GetBytes(e.Text!);
                var plain = new byte[1 + text.Length];
                plain[0] = (byte)e.Type;
                text.CopyTo(plain, 1);
                return plain;
            }
            case StoredType.Bool:
                return [(byte)e.Type, (byte)e.Bits];
            case StoredType.Int:
            case StoredType.Float:
            {
                var plain = new byte[5];
                plain[0] = (byte)e.Type;
                BitConverter.TryWriteBytes(plain.AsSpan(1), (int)e.Bits);
                return plain;
            }
            default:
            {
                var plain = new byte[9];
                plain[0] = (byte)e.Type;
                BitConverter.TryWriteBytes(plain.AsSpan(1), e.Bits);
                return plain;
            }
        }
    }

    /// <summary>Opens one sealed value; null with a reason when it does not open.</summary>
    private Entry? Unseal(string key, PrefValue value, AesGcm aes, out string why)
    {
        why = "";
        if (!value.TryGetString(out var text)) { why = "is not sealed text"; return null; }
        var blob = new byte[(text.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(text, blob, out var length)) { why = "is not base64"; return null; }
        if (length < NonceSize + 1 + TagSize) { why = "is too short"; return null; }
        var plainLength = length - NonceSize - TagSize;
        var plain = new byte[plainLength];
        try
        {
            aes.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize, plainLength), blob.AsSpan(NonceSize + plainLength, TagSize), plain,
                Encoding.UTF8.GetBytes(key));
        }
        catch (AuthenticationTagMismatchException)
        {
            why = "does not open with this install's key (changed or moved)";
            return null;
        }
        var payload = plain.AsSpan(1);
        Entry? entry = (StoredType)plain[0] switch
        {
            StoredType.Int when payload.Length == 4 => new Entry(StoredType.Int, BitConverter.ToInt32(payload), null),
            StoredType.Float when payload.Length == 4 => new Entry(StoredType.Float, BitConverter.ToInt32(payload), null),
            StoredType.Bool when payload.Length == 1 && payload[0] <= 1 => new Entry(StoredType.Bool, payload[0], null),
            StoredType.Double when payload.Length == 8 => new Entry(StoredType.Double, BitConverter.ToInt64(payload), null),
            StoredType.String => DecodeText(payload),
            _ => null,
        };
        if (entry is null) why = "holds an unknown value type";
        return entry;
    }

    private static Entry? DecodeText(ReadOnlySpan<byte> utf8)
    {
        try { return new Entry(StoredType.String, 0, StrictUtf8.GetString(utf8)); }
        catch (DecoderFallbackException) { return null; }
    }

    private void ReportOnce(string key, string what)
    {
        if (_reported.Add(key)) Log.Warning($"Stored value '{key}' {what}; its default is used");
    }

    // ---- loading, the key file and starting fresh ------------------------------------------------

    private Dictionary<string, Entry> Open => _open ??= Load();

    private AesGcm? Cipher => _aes ??= MakeKey();

    private Dictionary<string, Entry> Load()
    {
        var open = new Dictionary<string, Entry>(StringComparer.Ordinal);
        _unreadable = null;
        StoreFiles.TryDelete(KeyPath + ".tmp");
        var key = ReadKey(out var keyProblem, out var keyUnreadable);
        if (keyUnreadable)
        {
            _unreadable = keyProblem;
            // Read again at every save try: said once, not at every try.
            if (keyProblem != _warnedUnreadable)
                Log.Warning($"The store key '{KeyPath}' cannot be read ({keyProblem}); the store is left as it is and not saved over");
            _warnedUnreadable = keyProblem;
            return open;
        }
        _warnedUnreadable = null;
        _ = _sealed.Keys; // loads the store file
        if (_sealed.Unreadable is { } storeProblem)
        {
            _unreadable = storeProblem;
            return open;
        }
        if (key is null)
        {
            // Without its key no value can be opened: keep the old files for the record and start fresh.
            if (File.Exists(StorePath))
            {
                var aside = StoreFiles.MoveAside(StorePath, "unreadable");
                _sealed = new PreferenceStore(StorePath); // what it read from the moved file is not kept
                Log.Warning($"The preference store '{StorePath}' cannot be read ({keyProblem}); "
                    + (aside is null ? "started fresh" : $"moved it to '{aside}' and started fresh"));
            }
            if (File.Exists(KeyPath) && StoreFiles.MoveAside(KeyPath, "unreadable") is { } keyAside)
                Log.Warning($"The store key '{KeyPath}' cannot be used ({keyProblem}); moved it to '{keyAside}'");
            return open;
        }
        _aes = new AesGcm(key, TagSize);
        int opened = 0, failed = 0;
        foreach (var name in _sealed.Keys)
        {
            _sealed.TryGet(name, out var value);
            var entry = Unseal(name, value, _aes, out var why);
            if (entry is { } e)
            {
                open[name] = e;
                opened++;
                continue;
            }
            open[name] = new Entry(default, 0, null, Damaged: true);
            failed++;
            ReportOnce(name, why);
        }
        if (opened == 0 && failed > 1)
        {
            // Not one value opens: this key belongs to another store. Keep that store aside rather than overwrite it.
            var aside = StoreFiles.MoveAside(StorePath, "unreadable");
            Log.Warning($"No value of '{StorePath}' opens with its key; " + (aside is null ? "started fresh" : $"moved it to '{aside}' and started fresh"));
            _sealed.DeleteAll();
            open.Clear();
        }
        return open;
    }

    /// <summary>The key, or null with the problem; <paramref name="unreadable"/> when the file is there but may not be read.</summary>
    private byte[]? ReadKey(out string problem, out bool unreadable)
    {
        problem = "";
        unreadable = false;
        switch (StoreFiles.TryRead(KeyPath, out var bytes, out var why))
        {
            case StoreFiles.ReadResult.Missing:
                problem = "its key file is missing";
                return null;
            case StoreFiles.ReadResult.Unreadable:
                problem = "its key file: " + why;
                unreadable = true;
                return null;
        }
        if (bytes.Length != KeyFileMagic.Length + KeySize || !bytes.AsSpan(0, KeyFileMagic.Length).SequenceEqual(KeyFileMagic))
        {
            problem = "its key file is damaged";
            return null;
        }
        TightenPermissions();
        return bytes[KeyFileMagic.Length..];
    }

    private void TightenPermissions()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = File.GetUnixFileMode(KeyPath);
            if (mode == OwnerOnly) return;
            File.SetUnixFileMode(KeyPath, OwnerOnly);
            Log.Warning($"The store key '{KeyPath}' was readable by others ({mode}); made it owner-only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not check the permissions of '{KeyPath}': {e.Message}");
        }
    }

    /// <summary>Makes this install's key on the first write; it reaches the disk (owner-only) before any value sealed with it.</summary>
    private AesGcm MakeKey()
    {
        _ = Open; // a load first: it may move an unreadable store aside
        if (_aes is not null) return _aes;
        if (_unreadable is not null) throw new StoreUnreadableException(KeyPath, _unreadable);
        var key = RandomNumberGenerator.GetBytes(KeySize);
        try { WriteKey(key); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory; the next save tries the key again before it writes any value.
            Log.Error($"Could not write the store key '{KeyPath}': {e.Message}");
            _unwrittenKey = key;
        }
        return _aes = new AesGcm(key, TagSize);
    }

    private void WriteKey(byte[] key)
    {
        StoreFiles.WriteReplacing(KeyPath, [.. KeyFileMagic, .. key], OperatingSystem.IsWindows() ? null : OwnerOnly);
        Log.Info($"Made a new store key '{KeyPath}'");
    }

    // The files can be read again: load them, then lay what the run wrote over them, where they hold
    // nothing under that key (what was saved before wins), honouring a delete-all of the run.
    private void ReadAgain()
    {
        var held = new Dictionary<string, Entry?>(_held, StringComparer.Ordinal);
        var clearAll = _heldClearAll;
        var (sealedBefore, openBefore) = (_sealed, _open);
        _sealed = new PreferenceStore(_sealed.File); // the same file, so what it has said is not said again
        _open = Load();
        if (_unreadable is { } why)
        {
            // Still shut: the run goes on with what it has in memory.
            (_sealed, _open) = (sealedBefore, openBefore);
            throw new StoreUnreadableException(StorePath, why);
        }
        _reported.Clear();
        _held.Clear();
        _heldClearAll = false;
        if (clearAll) DeleteAll();
        foreach (var (key, entry) in held)
        {
            if (entry is not { } e || (!clearAll && _open.ContainsKey(key))) continue;
            Write(key, e);
        }
    }
}
