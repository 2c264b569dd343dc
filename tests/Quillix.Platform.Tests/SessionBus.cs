// A private session bus for one test: its own dbus-daemon, and a small notification service on it that
// writes down every Notify call it answers.
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Quillix.Platform.Tests;

/// <summary>
/// One Notify call, with its fields in the order of the method's arguments on the bus.
/// </summary>
public sealed record NotifyCall(string AppName, uint ReplacesId, string Icon, string Summary, string Body, string[] Actions,
    Dictionary<string, VariantValue> Hints, int Timeout);

/// <summary>
/// Start it with StartAsync, then call ServeNotificationsAsync before the code under test sends
/// anything; disposing ends the daemon.
/// </summary>
public sealed class SessionBus : IAsyncDisposable
{
    private readonly Process _daemon;
    private DBusConnection? _service;

    public string Address { get; }

    /// <summary>
    /// The handler adds under a lock on this list, so take the same lock to read it while calls may
    /// still arrive.
    /// </summary>
    public List<NotifyCall> Calls { get; } = new();

    /// <summary>Completes with the first Notify call.</summary>
    public TaskCompletionSource<NotifyCall> FirstCall { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Null when neither path exists. StartAsync relies on a value, so check this first.
    /// </summary>
    public static string? DaemonPath => new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);

    private SessionBus(Process daemon, string address)
    {
        _daemon = daemon;
        Address = address;
    }

    public static async Task<SessionBus> StartAsync()
    {
        var start = new ProcessStartInfo(DaemonPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With --nofork the started process is the daemon itself, so killing it later ends the
        // bus. The address is printed to standard output, where the next step reads it.
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" }) start.ArgumentList.Add(a);
        var daemon = Process.Start(start)!;
        // Waits at most 10 seconds. A daemon that exits early closes its output, which gives null
        // and leads to the error below with its own message.
        var address = await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
        if (string.IsNullOrWhiteSpace(address)) throw new InvalidOperationException("dbus-daemon printed no address: " + await daemon.StandardError.ReadToEndAsync());
        return new SessionBus(daemon, address.Trim());
    }

    /// <summary>Takes the notification service's name on the bus and answers Notify calls.</summary>
    public async Task ServeNotificationsAsync()
    {
        _service = new DBusConnection(Address);
        await _service.ConnectAsync();
        // The handler is in place before the name is taken, so no client can find the service
        // without it.
        _service.AddMethodHandler(new NotificationsHandler(this));
        await _service.RequestNameAsync("org.freedesktop.Notifications");
    }

    public async ValueTask DisposeAsync()
    {
        _service?.Dispose();
        // A daemon that is already gone is no error here; the wait and the clean-up still follow.
        try { _daemon.Kill(); } catch (InvalidOperationException) { }
        await _daemon.WaitForExitAsync();
        _daemon.Dispose();
    }

    private sealed class NotificationsHandler(SessionBus bus) : IPathMethodHandler
    {
        public string Path => "/org/freedesktop/Notifications";

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify" || request.SignatureAsString != "susssasa{sv}i")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var r = request.GetBodyReader();
            // The reads must follow the signature checked above, since each one moves the reader
            // on; C# evaluates the arguments from left to right.
            var call = new NotifyCall(r.ReadString(), r.ReadUInt32(), r.ReadString(), r.ReadString(), r.ReadString(), r.ReadArrayOfString(),
                r.ReadDictionaryOfStringToVariantValue(), r.ReadInt32());
            lock (bus.Calls) bus.Calls.Add(call);
            // The call is recorded before the reply goes out, so a client that has its answer can
            // rely on it. Later calls leave the first result as it is.
            bus.FirstCall.TrySetResult(call);
            using var writer = context.CreateReplyWriter("u");
            // Each call gets the same notification id, 42.
            writer.WriteUInt32(42);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }
    }
}
