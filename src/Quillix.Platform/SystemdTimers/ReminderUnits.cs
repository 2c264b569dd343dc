// The names of the reminders' transient units: a fixed prefix and the reminder's id, nothing else.
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillix.Platform.SystemdTimers;

public static partial class ReminderUnits
{
    public const string Prefix = "quillix-reminder-";

    /// <summary>Every reminder timer of the game, as a pattern systemctl matches against its loaded units.</summary>
    public const string AllTimers = Prefix + "*.timer";

    /// <summary>"quillix-reminder-1003" for id 1003; refuses a negative id.</summary>
    public static string UnitName(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        var name = Prefix + id.ToString(CultureInfo.InvariantCulture);
        return Valid().IsMatch(name) ? name : throw new ArgumentException("not a reminder unit name: " + name, nameof(id));
    }

    public static string TimerName(int id) => UnitName(id) + ".timer";

    [GeneratedRegex("^quillix-reminder-[0-9]{1,10}$", RegexOptions.CultureInvariant)]
    private static partial Regex Valid();
}
