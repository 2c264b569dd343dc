// A step of a worked solution laid out in lines: words and the riddle's symbols ("{star}") flow
// together and wrap at the panel's width. Plain arithmetic, so the layout can be tested headless.
namespace Quillix.Game;

public static class SolutionText
{
    /// <summary>One placed piece of a line: a run of text or one symbol picture.</summary>
    public readonly record struct Run(bool IsSymbol, string Text, float X, float Width);

    /// <summary>The words and symbols of a step, each with whether a space comes before it.</summary>
    public static List<(bool IsSymbol, string Text, bool SpaceBefore)> Atoms(string step)
    {
        var atoms = new List<(bool, string, bool)>();
        int i = 0;
        bool space = false;
        while (i < step.Length)
        {
            char c = step[i];
            if (c == ' ')
            {
                space = true;
                i++;
                continue;
            }
            int close = c == '{' ? step.IndexOf('}', i + 1) : -1;
            if (close > i + 1 && IsSymbolName(step.AsSpan(i + 1, close - i - 1)))
            {
                atoms.Add((true, step[(i + 1)..close], space));
                i = close + 1;
            }
            else
            {
                // A word runs to the next space or symbol.
                int end = i + 1;
                while (end < step.Length && step[end] != ' ' && step[end] != '{') end++;
                // A no-break space keeps a word with its neighbour ("4 × {star}"); it shows as a space.
                atoms.Add((false, step[i..end].Replace('\u00A0', ' '), space));
                i = end;
            }
            space = false;
        }
        return atoms;
    }

    private static bool IsSymbolName(ReadOnlySpan<char> name)
    {
        foreach (char c in name)
            if (c is < 'a' or > 'z') return false;
        return true;
    }

    /// <summary>
    /// Lines of runs no wider than <paramref name="width"/>. Atoms with no space between them stay on one
    /// line ("“{star}", "{star}:"), unless together they are wider than a line. Neighbouring words of a
    /// line are joined into one run.
    /// </summary>
    public static List<List<Run>> Lines(string step, float width, float symbolSize, Func<string, float> measure)
    {
        float space = measure(" ");
        // The pictures have clear margins: copies of a symbol sit close, like the groups in the picture.
        float symbolGap = -symbolSize * 0.16f;
        var atoms = Atoms(step);
        float Width((bool IsSymbol, string Text, bool SpaceBefore) a) => a.IsSymbol ? symbolSize : measure(a.Text);
        float Gap(int i) => i == 0 ? 0 : atoms[i].SpaceBefore ? space : atoms[i].IsSymbol && atoms[i - 1].IsSymbol ? symbolGap : 0;

        var lines = new List<List<Run>> { new() };
        float x = 0;
        void Put(int i, float gap)
        {
            var (isSymbol, text, _) = atoms[i];
            float w = Width(atoms[i]);
            var line = lines[^1];
            if (!isSymbol && line.Count > 0 && !line[^1].IsSymbol)
            {
                var prev = line[^1];
                line[^1] = prev with { Text = prev.Text + (gap > 0 ? " " : "") + text, Width = x + gap + w - prev.X };
            }
            else
            {
                line.Add(new Run(isSymbol, text, x + gap, w));
            }
            x += gap + w;
        }
        void Break()
        {
            lines.Add([]);
            x = 0;
        }

        for (int start = 0; start < atoms.Count;)
        {
            int end = start + 1;
            while (end < atoms.Count && !atoms[end].SpaceBefore) end++;
            float chunk = 0;
            for (int i = start; i < end; i++) chunk += (i == start ? 0 : Gap(i)) + Width(atoms[i]);
            float lead = x == 0 ? 0 : Gap(start);
            if (x > 0 && x + lead + chunk > width)
            {
                Break();
                lead = 0;
            }
            for (int i = start; i < end; i++)
            {
                float gap = i == start ? lead : Gap(i);
                // Only a chunk wider than a whole line is split, atom by atom.
                if (x > 0 && x + gap + Width(atoms[i]) > width)
                {
                    Break();
                    gap = 0;
                }
                Put(i, gap);
            }
            start = end;
        }
        return lines;
    }
}
