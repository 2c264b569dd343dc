/*
 * Posts a notice through the D-Bus notifier to a private session bus and reads back the call that
 * the bus's notification service recorded. It also covers a bus without that service, unusable
 * addresses, and finding the address in the environment. PostAsync answers with a bool: true when
 * the service took the notice, false in the failing cases here. The tests that start a bus are
 * skipped where dbus-daemon is missing; the theories need none.
 */
using Quillix.Game.Notifications;
using Quillix.Platform.DesktopNotifications;

namespace Quillix.Platform.Tests;

public sealed class DBusDesktopNotifierTests
{
    /// <summary>
    /// The icon is given as a plain path; the notifier has to turn it into a file URI before
    /// sending.
    /// </summary>
    private static readonly DesktopNotice Notice = new("Quillix", "Quillix", "Quillix is waiting for you!! Play Now!", "/opt/quillix/assets/Sprites/AppIcon.png");

    [BusFact]
    public async Task A_notice_reaches_the_notification_service_with_its_app_name_title_text_and_icon()
    {
        await using var bus = await SessionBus.StartAsync();
        await bus.ServeNotificationsAsync();

        Assert.True(await new DBusDesktopNotifier(bus.Address).PostAsync(Notice));

        var call = Assert.Single(bus.Calls);
        // A ReplacesId of 0 asks for a new notification instead of replacing an earlier one.
        Assert.Equal(("Quillix", 0u, "file:///opt/quillix/assets/Sprites/AppIcon.png", "Quillix", "Quillix is waiting for you!! Play Now!"),
            (call.AppName, call.ReplacesId, call.Icon, call.Summary, call.Body));
        Assert.Empty(call.Actions);
        // A timeout of -1 leaves it to the notification service how long the notice stays.
        Assert.Equal(-1, call.Timeout);
        Assert.Equal("file:///opt/quillix/assets/Sprites/AppIcon.png", call.Hints["image-path"].GetString());
        Assert.False(call.Hints["suppress-sound"].GetBool());
    }

    [BusFact]
    public async Task A_bus_without_a_notification_service_shows_nothing_and_says_so()
    {
        // The bus runs but nobody serves notifications on it, so connecting works and the call
        // itself has to fail.
        await using var bus = await SessionBus.StartAsync();
        Assert.False(await new DBusDesktopNotifier(bus.Address).PostAsync(Notice));
    }

    /// <summary>
    /// Covers no address, an empty one, a well-formed one whose socket does not exist, and one that
    /// cannot be parsed. Each must give false, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/quillix-test-bus")]
    [InlineData("not an address")]
    public async Task Without_a_session_bus_nothing_is_shown_and_nothing_throws(string? address)
    {
        Assert.False(await new DBusDesktopNotifier(address).PostAsync(Notice));
    }

    /// <summary>
    /// A set variable is used unchanged. With neither variable there is no address, and a runtime
    /// folder that is not an absolute path is refused too.
    /// </summary>
    [Theory]
    [InlineData("unix:path=/run/user/1000/bus", null, "unix:path=/run/user/1000/bus")]
    [InlineData(null, null, null)]
    [InlineData(null, "relative/dir", null)]
    public void The_session_bus_is_taken_from_the_environment(string? variable, string? runtimeDir, string? expected)
    {
        // The lookup is passed in as a function, so the process's real environment is neither read
        // nor changed.
        var env = new Dictionary<string, string?> { ["DBUS_SESSION_BUS_ADDRESS"] = variable, ["XDG_RUNTIME_DIR"] = runtimeDir };
        Assert.Equal(expected, DBusDesktopNotifier.SessionAddress(k => env.GetValueOrDefault(k)));
    }
}
