// Shows a notification through the desktop's notification service (org.freedesktop.Notifications) on the
// session bus. No bus, no service or a slow one: nothing is shown and the caller is told so.
using Quillix.Engine;
using Quillix.Game.Notifications;
using Tmds.DBus.Protocol;

namespace Quillix.Platform.DesktopNotifications;

public sealed class DBusDesktopNotifier(string? busAddress, TimeSpan? timeout = null) : IDesktopNotifier
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";
    public const string NotifySignature = "susssasa{sv}i";

    private readonly TimeSpan _timeout = timeout ?? TimeSpan.FromSeconds(5);

    /// <summary>
    /// The session bus: DBUS_SESSION_BUS_ADDRESS, else the user's standard bus socket under XDG_RUNTIME_DIR;
    /// null when neither is there.
    /// </summary>
    public static string? SessionAddress(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var address = environment("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrWhiteSpace(address)) return address;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (string.IsNullOrWhiteSpace(runtime) || !Path.IsPathRooted(runtime)) return null;
        var socket = Path.Combine(runtime, "bus");
        return File.Exists(socket) ? "unix:path=" + socket : null;
    }

    public async Task<bool> PostAsync(DesktopNotice notice, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrWhiteSpace(busAddress)) return false;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(_timeout);
        try
        {
            using var connection = new DBusConnection(busAddress);
            await connection.ConnectAsync().AsTask().WaitAsync(deadline.Token).ConfigureAwait(false);
            await connection.CallMethodAsync(NotifyCall(connection, notice), static (Message m, object? _) => m.GetBodyReader().ReadUInt32())
                .WaitAsync(deadline.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            Log.Warning("[Notifications] The notification service did not answer in time");
            return false;
        }
        catch (DBusErrorReplyException e)
        {
            // ServiceUnknown: a session without a notification service.
            Log.Info("[Notifications] Not shown: " + e.ErrorName);
            return false;
        }
        catch (Exception e) when (e is DBusConnectionException or DBusConnectionClosedException or IOException
                                      or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            Log.Info("[Notifications] No session bus to show notifications on: " + e.Message);
            return false;
        }
    }

    private static MessageBuffer NotifyCall(DBusConnection connection, DesktopNotice notice)
    {
        var icon = IconText(notice.Icon);
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: InterfaceName, member: "Notify", signature: NotifySignature);
        writer.WriteString(notice.AppName);
        writer.WriteUInt32(0); // replaces no earlier notification
        writer.WriteString(icon);
        writer.WriteString(notice.Title);
        writer.WriteString(notice.Body);
        writer.WriteArray(Array.Empty<string>()); // no actions: the posting process does not stay to hear them
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(1);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("suppress-sound");
        writer.WriteVariantBool(!notice.Sound);
        if (icon.Length > 0)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-path");
            writer.WriteVariantString(icon);
        }
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1); // the server's own display time
        return writer.CreateMessage();
    }

    // A file becomes a file:// address, which every notification server reads; a bare name is a theme icon.
    private static string IconText(string? icon) =>
        string.IsNullOrEmpty(icon) ? "" : Path.IsPathRooted(icon) ? new Uri(icon).AbsoluteUri : icon;
}
