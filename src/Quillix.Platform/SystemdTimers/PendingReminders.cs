// The reminders placed with the service manager, by id, in a small file of the data folder. The timer
// only names an id; the `--notify` process reads the text here, so no text of the configuration ever
// goes onto a command line, and a cancelled or replaced reminder has nothing left to show.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillix.Engine;

namespace Quillix.Platform.SystemdTimers;

public sealed record PendingReminder(string Title, string Message, bool Sound, long DueUnixSeconds);

// Generated at build time: the native executable has no reflection-based serializer.
[JsonSerializable(typeof(Dictionary<string, PendingReminder>))]
internal sealed partial class PendingRemindersJson : JsonSerializerContext;

public sealed class PendingReminders(string path)
{
    public const string FileName = "reminders.json";

    /// <summary>A timer may fire a little early by the clock of this process; one firing earlier than this is stale.</summary>
    public static readonly TimeSpan EarlySlack = TimeSpan.FromMinutes(1);

    // Entries long past were never shown (the machine was off); they are dropped on the next write.
    private static readonly TimeSpan KeepOverdue = TimeSpan.FromDays(1);

    public string Path => path;

    public Task PutAsync(int id, PendingReminder reminder, DateTimeOffset now) => UpdateAsync(all =>
    {
        foreach (var key in all.Where(p => p.Value.DueUnixSeconds < (now - KeepOverdue).ToUnixTimeSeconds()).Select(p => p.Key).ToList())
            all.Remove(key);
        all[Key(id)] = reminder;
        return true;
    });

    public Task RemoveAsync(int id) => UpdateAsync(all => all.Remove(Key(id)));

    public Task ClearAsync() => UpdateAsync(all =>
    {
        var had = all.Count > 0;
        all.Clear();
        return had;
    });

    /// <summary>Removes and answers the reminder when it is due; null when there is none or it is not yet due.</summary>
    public async Task<PendingReminder?> TakeAsync(int id, DateTimeOffset now)
    {
        PendingReminder? taken = null;
        await UpdateAsync(all =>
        {
            if (!all.TryGetValue(Key(id), out var r) || DateTimeOffset.FromUnixTimeSeconds(r.DueUnixSeconds) > now + EarlySlack) return false;
            taken = r;
            return all.Remove(Key(id));
        }).ConfigureAwait(false);
        return taken;
    }

    public IReadOnlyDictionary<int, PendingReminder> ReadAll() =>
        Read().ToDictionary(p => int.Parse(p.Key, CultureInfo.InvariantCulture), p => p.Value);

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    // The game and a firing timer's process may touch the file at once: each change holds a lock file.
    private async Task UpdateAsync(Func<Dictionary<string, PendingReminder>, bool> change)
    {
        using var gate = await LockAsync().ConfigureAwait(false);
        var all = Read();
        if (!change(all)) return;
        var temp = path + ".tmp";
        await File.WriteAllTextAsync(temp, JsonSerializer.Serialize(all, PendingRemindersJson.Default.DictionaryStringPendingReminder)).ConfigureAwait(false);
        File.Move(temp, path, overwrite: true);
    }

    private Dictionary<string, PendingReminder> Read()
    {
        try
        {
            if (!File.Exists(path)) return new(StringComparer.Ordinal);
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), PendingRemindersJson.Default.DictionaryStringPendingReminder);
            return read is null
                ? new(StringComparer.Ordinal)
                : new(read.Where(p => int.TryParse(p.Key, NumberStyles.None, CultureInfo.InvariantCulture, out _) && p.Value is { Title: not null, Message: not null }),
                    StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            Log.Warning("[Reminders] The pending reminders file is unreadable and starts again: " + e.Message);
            return new(StringComparer.Ordinal);
        }
    }

    private async Task<FileStream> LockAsync()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < 100)
            {
                await Task.Delay(20).ConfigureAwait(false);
            }
        }
    }
}
