/*
 * Runs the analytics client against a real loopback backend and checks which events arrive, in how
 * many batches, and what stays in the queue file. Each client test records events or writes the
 * file by hand, flushes explicitly, then compares the backend's count with the client's counters
 * or the file's lines. The temp folder is the shared state: a second client opened on it picks up
 * what the first one left, which stands for a restart. The offline clients are disposed before the
 * file is read.
 */
using Quillix.Game;
using Quillix.Platform.Analytics;

namespace Quillix.Platform.Tests.Analytics;

public sealed class AnalyticsIntakeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillix-intake-").FullName;

    /// <summary>
    /// The index is both the value and the millisecond offset of the timestamp, so events differ
    /// and their order can be read back from the file.
    /// </summary>
    private static AnalyticsEvent Event(int i, string stream = AnalyticsStream.Firebase) => new(stream, "Progress", "Word_Complete", i.ToString(System.Globalization.CultureInfo.InvariantCulture), 1_700_000_000_000 + i);

    /// <summary>
    /// The batch size of 50 is what the expected batch count rests on; only the cap varies between
    /// tests.
    /// </summary>
    private AnalyticsIntakeClient Client(Uri address, int maxQueued = 5000) =>
        new(_folder, Task.FromResult<Uri?>(address), "device-1", new AnalyticsIntakeOptions
        {
            MaxQueued = maxQueued,
            BatchSize = 50,
            SendInterval = TimeSpan.FromHours(1), // only the flushes send
            RequestTimeoutSeconds = 5,
        });

    private string QueueFile => Path.Combine(_folder, AnalyticsIntakeOptions.QueueFileName);

    [Fact]
    public async Task Events_arrive_in_batches_per_stream_once()
    {
        await using var backend = await TestBackend.StartAsync();
        await using var client = Client(backend.Address);
        for (var i = 0; i < 120; i++) client.Record(Event(i));
        for (var i = 0; i < 5; i++) client.Record(Event(i, AnalyticsStream.Facebook));
        await client.FlushAsync();
        // Nothing is left for the second flush. If it sent a batch again, the counts below would
        // exceed 125 events and 4 batches.
        await client.FlushAsync();

        Assert.Equal(125, await backend.EventCountAsync());
        Assert.Equal(4, client.SentBatches); // 50 + 50 + 20 firebase, 5 facebook
        Assert.Equal(0, client.QueuedCount);
        Assert.Equal("", await File.ReadAllTextAsync(QueueFile));
    }

    [Fact]
    public async Task Events_queued_while_offline_survive_a_restart_and_are_sent_later()
    {
        await using (var offline = Client(TestBackend.ClosedPort()))
        {
            for (var i = 0; i < 30; i++) offline.Record(Event(i));
            // A failed flush must keep its events: all 30 stay queued and no batch counts as sent.
            await offline.FlushAsync();
            Assert.Equal(30, offline.QueuedCount);
            Assert.Equal(0, offline.SentBatches);
        }
        // The file holds one event per line, so the line count is the queue length.
        Assert.Equal(30, File.ReadAllLines(QueueFile).Length);

        await using var backend = await TestBackend.StartAsync();
        await using var online = Client(backend.Address);
        await online.FlushAsync();
        Assert.Equal(30, await backend.EventCountAsync());
        Assert.Equal(0, online.QueuedCount);
    }

    [Fact]
    public async Task The_queue_on_disk_is_capped_and_keeps_the_newest()
    {
        await using (var offline = Client(TestBackend.ClosedPort(), maxQueued: 10))
        {
            for (var i = 0; i < 25; i++) offline.Record(Event(i));
            await offline.FlushAsync();
            Assert.Equal(10, offline.QueuedCount);
        }
        // Of events 0 to 24 with room for 10, the first 15 are dropped and 15 to 24 remain, oldest
        // first.
        var kept = File.ReadAllLines(QueueFile);
        Assert.Equal(10, kept.Length);
        Assert.Contains("\"value\":\"24\"", kept[^1]);
        Assert.Contains("\"value\":\"15\"", kept[0]);
    }

    [Fact]
    public async Task A_torn_last_line_is_skipped_on_restart()
    {
        // The third line stops inside a string with no line end, as a write cut short would leave
        // it. The two whole lines before it must still be sent.
        await File.WriteAllTextAsync(QueueFile, EventLine(1) + "\n" + EventLine(2) + "\n{\"stream\":\"fireb");
        await using var backend = await TestBackend.StartAsync();
        await using var client = Client(backend.Address);
        await client.FlushAsync();
        Assert.Equal(2, await backend.EventCountAsync());
    }

    /// <summary>
    /// A queue line written by hand. It has to follow the format the client reads back, or the
    /// torn-line test would lose its two good events.
    /// </summary>
    private static string EventLine(int i) =>
        $"{{\"stream\":\"firebase\",\"name\":\"Words\",\"param\":\"Selected\",\"value\":\"{i}\",\"ts\":{1_700_000_000_000 + i}}}";

    /// <summary>
    /// The line is compared as exact text, so property names and their order are part of what is
    /// checked.
    /// </summary>
    [Fact]
    public async Task The_engine_stream_goes_to_a_json_lines_file()
    {
        var path = Path.Combine(_folder, JsonLinesAnalyticsFile.FileName);
        await using (var file = new JsonLinesAnalyticsFile(path))
        {
            file.Record(new AnalyticsEvent(AnalyticsStream.Engine, "Activity", "Event", "Level_Complete", 5));
            await file.FlushAsync();
        }
        Assert.Equal(["{\"stream\":\"engine\",\"name\":\"Activity\",\"param\":\"Event\",\"value\":\"Level_Complete\",\"ts\":5}"], File.ReadAllLines(path));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
