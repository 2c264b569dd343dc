// Whether progress reaches the disk. A failed save is told to the player (one text, kept until saving
// works again), logged once per store and cause, and retried after a pause that grows with each
// failure; the values wait in memory meanwhile and the last good file stays where it is.
using Quillix.Engine;
using Quillix.Engine.Storage;

namespace Quillix.Game;

public static class SaveStatus
{
    public const string EncryptedStore = "store";
    public const string PlainStore = "prefs";

    public const double FirstRetrySeconds = 1;
    public const double LongestRetrySeconds = 30;

    public const string ProblemStart = "Progress cannot be saved: ";
    public const string ProblemEnd = ". You can play on; saving is tried again.";

    private static readonly Dictionary<string, string> Causes = new(StringComparer.Ordinal);
    private static double _nextTry;
    private static double _delay;
    private static int _backedOffAtFrame = -1;

    static SaveStatus() => GameState.Register(Reset);

    /// <summary>What the player is told while a save fails, or null while saving works.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Raised when <see cref="Problem"/> changes.</summary>
    public static event Action? Changed;

    /// <summary>True when the pause after the last failure is over (always, while saving works).</summary>
    public static bool RetryDue => Causes.Count == 0 || Time.unscaledTimeAsDouble >= _nextTry;

    /// <summary>The pause before the next try (0 while saving works).</summary>
    public static double RetryDelay => _delay;

    /// <summary>The save of <paramref name="store"/> (its file <paramref name="path"/>) failed with <paramref name="failure"/>.</summary>
    public static void Failed(string store, string path, Exception failure)
    {
        var reason = Reason(path, failure);
        if (!Causes.TryGetValue(store, out var known) || known != reason)
        {
            Causes[store] = reason;
            Log.Error($"Saving '{path}' failed ({failure.Message}); progress is kept in memory and saving is tried again");
        }
        // One pause per failed round, however many stores failed in it.
        if (_backedOffAtFrame != Time.frameCount)
        {
            _backedOffAtFrame = Time.frameCount;
            _delay = _delay <= 0 ? FirstRetrySeconds : Math.Min(_delay * 2, LongestRetrySeconds);
            _nextTry = Time.unscaledTimeAsDouble + _delay;
        }
        Show();
    }

    /// <summary>The save of <paramref name="store"/> went through (or had nothing to write).</summary>
    public static void Saved(string store)
    {
        if (!Causes.Remove(store)) return;
        Log.Info($"Saving works again ({store})");
        if (Causes.Count == 0)
        {
            _delay = 0;
            _nextTry = 0;
        }
        Show();
    }

    /// <summary>The player's words for why a save failed.</summary>
    public static string Reason(string path, Exception failure) => failure switch
    {
        StoreUnreadableException => "the saved game may not be read, so it is left as it is",
        _ when Directory.Exists(path) => "a folder stands where the saved game belongs",
        UnauthorizedAccessException => "the game may not write to its data folder",
        IOException io when IsDiskFull(io) => "the disk is full",
        IOException io when IsReadOnly(io) => "the data folder is read-only",
        _ => "the disk reports an error",
    };

    // ENOSPC and EDQUOT on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static bool IsDiskFull(IOException e) =>
        e.HResult is 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027)
        || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    // EROFS.
    private static bool IsReadOnly(IOException e) =>
        e.HResult == 30 || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase);

    private static void Show()
    {
        var text = Causes.Count == 0
            ? null
            : ProblemStart + string.Join("; ", Causes.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Value).Distinct()) + ProblemEnd;
        if (text == Problem) return;
        Problem = text;
        SafeRaise.Raise(Changed, nameof(Changed));
    }

    private static void Reset()
    {
        Causes.Clear();
        _nextTry = 0;
        _delay = 0;
        _backedOffAtFrame = -1;
        Problem = null;
        Changed = null;
        StoreFiles.Disk = StoreFiles.RealDisk;
    }
}
