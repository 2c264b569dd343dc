using System.Reflection;

namespace Quillix.Platform.Tests;

/// <summary>A test that needs a private session bus: skipped, with the reason, where dbus-daemon is missing.</summary>
public sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (SessionBus.DaemonPath is null) Skip = "No dbus-daemon: install Debian's dbus to run the notification tests";
    }
}

public static class Desktop
{
    /// <summary>The game's executable, built with these tests.</summary>
    public static string EntryFile =>
        Path.Combine(typeof(Desktop).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "DesktopOutput").Value!, "Quillix.dll");
}
