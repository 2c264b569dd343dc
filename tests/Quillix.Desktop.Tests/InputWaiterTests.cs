// The still window's sleep: it ends when its display connection has data or the engine asks for a
// frame, and otherwise lasts its time. A pair of local sockets stands in for the display connection.
using System.Diagnostics;
using System.Net.Sockets;
using Quillix.Engine.RaylibBackend;

namespace Quillix.Desktop.Tests;

public sealed class InputWaiterTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"quillix-waiter-{Guid.NewGuid():N}.sock");
    private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly Socket _display;
    private readonly Socket _server;
    private readonly InputWaiter _waiter;

    public InputWaiterTests()
    {
        var before = InputWaiter.Sockets();
        _listener.Bind(new UnixDomainSocketEndPoint(_path));
        _listener.Listen(1);
        _display = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _display.Connect(new UnixDomainSocketEndPoint(_path));
        _server = _listener.Accept();
        // The sockets opened since the snapshot, as the window's would be.
        _waiter = InputWaiter.After(before) ?? throw new InvalidOperationException("no new sockets seen");
    }

    public enum Arrival { Nothing, DisplayData, EngineWake }

    [Theory]
    [InlineData(Arrival.Nothing, false)]
    [InlineData(Arrival.DisplayData, true)]
    [InlineData(Arrival.EngineWake, true)]
    public async Task The_wait_ends_early_only_when_something_arrives(Arrival arrival, bool early)
    {
        const double wait = 1.5;
        var trigger = Task.Run(async () =>
        {
            await Task.Delay(100);
            if (arrival == Arrival.DisplayData) _server.Send([1]);
            if (arrival == Arrival.EngineWake) _waiter.Wake();
        });
        var clock = Stopwatch.StartNew();
        var woken = _waiter.Wait(wait);
        var took = clock.Elapsed.TotalSeconds;
        // The wait can end the instant the byte lands, before the sender's task has returned.
        await trigger;
        Assert.Equal(early, woken);
        if (early) Assert.True(took < wait / 2, $"woke after {took:F2} s");
        else Assert.True(took >= wait - 0.05, $"returned after {took:F2} s with nothing to wake it");
    }

    [Fact]
    public void A_wake_before_the_wait_is_not_lost_and_is_used_once()
    {
        _waiter.Wake();
        Assert.True(_waiter.Wait(1.5));
        var clock = Stopwatch.StartNew();
        Assert.False(_waiter.Wait(0.2));
        Assert.True(clock.Elapsed.TotalSeconds >= 0.15);
    }

    public void Dispose()
    {
        _waiter.Dispose();
        _server.Dispose();
        _display.Dispose();
        _listener.Dispose();
        File.Delete(_path);
    }
}
