/*
 * Checks the store that holds reminders until their timers fire. PutAsync places one under an id,
 * TakeAsync returns and removes it once it is due, and RemoveAsync cancels it. The current time is
 * passed into these calls, so a fixed Now decides what is due and the real clock plays no part.
 * All state is in one JSON file in a temp folder, shared by every store object opened on that
 * path.
 */
using Quillix.Platform.SystemdTimers;

namespace Quillix.Platform.Tests;

public sealed class PendingRemindersTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2025, 4, 25, 16, 0, 0, TimeSpan.Zero);
    private readonly string _dir = Directory.CreateTempSubdirectory("quillix-pending-").FullName;
    private readonly PendingReminders _store;

    public PendingRemindersTests() => _store = new PendingReminders(Path.Combine(_dir, PendingReminders.FileName));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The due time is kept in whole Unix seconds.
    /// </summary>
    private static PendingReminder Due(DateTimeOffset at, string text = "x") => new("Quillix", text, true, at.ToUnixTimeSeconds());

    [Theory]
    [InlineData(0, true)]
    [InlineData(-3600, true)] // late (the machine slept): still shown
    [InlineData(30, true)] // a timer a little ahead of this clock
    [InlineData(600, false)] // an old timer of a reminder that was replaced by a later one
    public async Task A_reminder_is_taken_once_when_it_is_due(int secondsUntilDue, bool taken)
    {
        await _store.PutAsync(3, Due(Now.AddSeconds(secondsUntilDue), "come back"), Now);
        var first = await _store.TakeAsync(3, Now);
        Assert.Equal(taken ? "come back" : null, first?.Message);
        // With 600 seconds to go the entry must stay in the file, so that its own later timer
        // still finds it. A taken one must be gone.
        Assert.Equal(taken, !_store.ReadAll().ContainsKey(3));
        if (taken) Assert.Null(await _store.TakeAsync(3, Now));
    }

    [Fact]
    public async Task An_id_never_placed_or_cancelled_has_nothing_to_show()
    {
        await _store.PutAsync(1, Due(Now), Now);
        await _store.RemoveAsync(1);
        Assert.Null(await _store.TakeAsync(1, Now));
        Assert.Null(await _store.TakeAsync(2, Now));
    }

    [Fact]
    public async Task A_damaged_file_starts_again_and_entries_long_overdue_are_dropped()
    {
        // JSON cut off in the middle reads as an empty store, and the writes that follow must work
        // on top of it.
        File.WriteAllText(_store.Path, "{\"1\": {\"Title\": ");
        Assert.Empty(_store.ReadAll());

        // Written as of three days ago, this entry is still a day from due and is kept. The next
        // put, at Now, finds it two days late and drops it, which leaves only id 2.
        await _store.PutAsync(1, Due(Now.AddDays(-2)), Now.AddDays(-3));
        await _store.PutAsync(2, Due(Now.AddHours(1)), Now);
        Assert.Equal([2], _store.ReadAll().Keys);
    }

    [Fact]
    public async Task Two_writers_at_once_lose_no_entry()
    {
        // A second store object on the same file, so a lock held inside one object would not be
        // enough. Even ids go through one and odd ids through the other; an overwritten update
        // would leave fewer than 40 keys.
        var other = new PendingReminders(_store.Path);
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? _store : other).PutAsync(i, Due(Now.AddHours(1)), Now)));
        Assert.Equal(Enumerable.Range(0, 40), _store.ReadAll().Keys.Order());
    }
}
