// Texts from outside (the content server, the configuration) are held to a length the screen can show:
// a longer one is cut, whole characters only, and ends with an ellipsis.
using System.Globalization;

namespace Quillix.Game;

public static class ShownText
{
    /// <summary>Category and level names.</summary>
    public const int MaxTitle = 40;

    /// <summary>Messages of the configuration: reminders, toasts, dialog lines.</summary>
    public const int MaxMessage = 240;

    public const string Ellipsis = "…";

    /// <summary><paramref name="text"/> when it has at most <paramref name="max"/> characters, else its start and an ellipsis, <paramref name="max"/> in all.</summary>
    public static string Cut(string? text, int max)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 2);
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var info = new StringInfo(text);
        if (info.LengthInTextElements <= max) return text;
        // Text elements keep surrogate pairs and combining marks with their letter.
        return info.SubstringByTextElements(0, max - 1).TrimEnd() + Ellipsis;
    }
}
