// A theme's colour-code text: one "Name=r,g,b,a" a line, each value a whole number from 0 to 255.
using System.Globalization;
using Quillix.Engine;

namespace KORVANE.THEMES;

public static class ColorCodes
{
    /// <summary>
    /// The entries of <paramref name="text"/> by phrase name: the "r,g,b,a" text and its colour (each value
    /// ÷ 255). Empty lines, lines without "=" and lines whose values are not four numbers from 0 to 255
    /// are skipped; a later line for the same name wins.
    /// </summary>
    public static Dictionary<string, (string Code, Color Color)> Parse(string? text)
    {
        var codes = new Dictionary<string, (string, Color)>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(text)) return codes;
        foreach (var raw in text.Split(Environment.NewLine))
        {
            // Files written elsewhere may carry a carriage return before the line break.
            var line = raw.Trim();
            if (line.Length == 0) continue;
            var eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var name = line[..eq].Trim();
            var code = line[(eq + 1)..].Trim();
            if (name.Length == 0 || !TryParseColor(code, out var color)) continue;
            codes[name] = (code, color);
        }
        return codes;
    }

    /// <summary>"r,g,b,a" with four whole numbers from 0 to 255.</summary>
    public static bool TryParseColor(string? code, out Color color)
    {
        color = default;
        var parts = (code ?? "").Split(',');
        if (parts.Length != 4) return false;
        Span<float> v = stackalloc float[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 255) return false;
            v[i] = n / 255f;
        }
        color = new Color(v[0], v[1], v[2], v[3]);
        return true;
    }
}
