// Showing one notification now, through the desktop's notification service (or nowhere).
namespace Quillix.Game.Notifications;

/// <summary>What a shown notification carries. <see cref="Icon"/> is a file path or an icon name; null for none.</summary>
public sealed record DesktopNotice(string AppName, string Title, string Body, string? Icon, bool Sound = true)
{
    public const string GameName = "Quillix";

    /// <summary>The notice of a reminder, with the game's icon file when there is one.</summary>
    public static DesktopNotice For(LocalNotification reminder, string? iconPath) =>
        new(GameName, reminder.Title, reminder.Message, iconPath, reminder.Sound);
}

public interface IDesktopNotifier
{
    /// <summary>Shows the notice; false when no notification service took it. Never throws for a missing service.</summary>
    Task<bool> PostAsync(DesktopNotice notice, CancellationToken cancellationToken = default);
}

public sealed class NullDesktopNotifier : IDesktopNotifier
{
    public static readonly NullDesktopNotifier Instance = new();

    public Task<bool> PostAsync(DesktopNotice notice, CancellationToken cancellationToken = default) => Task.FromResult(false);
}
