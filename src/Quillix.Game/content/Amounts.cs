// Amounts that come from outside the code (configuration, remote settings, gift texts): whole numbers
// from 0 to 1,000,000. Anything else is ignored by the caller and logged here.
using System.Globalization;
using System.Text.Json;
using Quillix.Engine;

namespace Quillix.Game;

public static class Amounts
{
    public const int Max = 1_000_000;

    /// <summary>A JSON whole number within 0..<see cref="Max"/> (50.0 and "50" are not).</summary>
    public static bool TryRead(JsonElement value, out int amount)
    {
        amount = 0;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var n) || n < 0 || n > Max) return false;
        // TryGetInt64 accepts exponents such as 5e1; the raw text must be plain digits.
        var raw = value.GetRawText();
        foreach (var c in raw)
            if (c is < '0' or > '9') return false;
        amount = (int)n;
        return true;
    }

    /// <summary>Decimal digits only, within 0..<see cref="Max"/>; signs, spaces and fractions are refused.</summary>
    public static bool TryParse(string? text, out int amount)
    {
        amount = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 7) return false;
        foreach (var c in text)
            if (c is < '0' or > '9') return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > Max) return false;
        amount = n;
        return true;
    }

    /// <summary>The one log line of an ignored outside value (held to a line: the value may be of any size).</summary>
    public static void Ignored(string source, string key, string why) =>
        Log.Warning($"[{source}] \"{ShownText.Cut(key, ShownText.MaxTitle)}\" ignored: {ShownText.Cut(why, ShownText.MaxMessage)}");
}

/// <summary>A gift text of the daily-puzzle and bonus offers: index|kind|amount.</summary>
public static class GiftText
{
    /// <summary>"Free_Spins" or "Extra_Coins".</summary>
    public static bool IsKnownKind(string? kind) =>
        kind == CommonConst.SPIN_TAG || kind == CommonConst.EXTRACOINS_TAG;

    public static bool TryParse(string? text, out (string kind, int amount) gift)
    {
        gift = ("", 0);
        var fields = (text ?? "").Split('|');
        if (fields.Length < 3 || !IsKnownKind(fields[1]) || !Amounts.TryParse(fields[2], out var amount)) return false;
        gift = (fields[1], amount);
        return true;
    }
}
