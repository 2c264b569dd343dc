// Charts drawn on the server as SVG: the events of each day as columns, the first level's funnel as bars.
namespace Quillix.Cloud.Admin.Dashboard;

/// <summary>
/// Builds two SVG charts as Html values from lists the caller has already ordered. Each method
/// returns a short note when there is nothing to draw, otherwise collects shapes in a list and
/// wraps them in one svg element. Coordinates are viewBox units, and y grows downwards.
/// </summary>
internal static class Charts
{
    private const string Amber = "#F59E0B", Green = "#4ADE80", Grid = "rgba(255,255,255,0.18)";

    /// <summary>One column per day, the tallest reaching the top; the day under every few columns.</summary>
    public static Html EventsPerDay(IReadOnlyList<(string day, long events)> days)
    {
        if (days.Count == 0) return Html.Of($"<p class=\"muted\">No events yet.</p>");
        const int width = 960, height = 260, left = 56, bottom = 34, top = 14;
        // At least 1, so days that all have zero events do not divide by zero.
        var max = Math.Max(1, days.Max(d => d.events));
        // Ten days give slots of (960 - 56 - 8) / 10 = 89.6 units, of which the bar fills 70
        // percent.
        var slot = (double)(width - left - 8) / days.Count;
        var bar = Math.Max(2, slot * 0.7);
        // Limits the day labels to about ten: 25 days give 3, so columns 0, 3, 6 and so on are
        // labelled.
        var every = Math.Max(1, (int)Math.Ceiling(days.Count / 10.0));
        var parts = new List<Html>();
        for (var i = 0; i <= 4; i++)
        {
            // Five grid lines run from y = 226 for zero up to y = 14 for the maximum.
            var y = top + (height - top - bottom) * (1 - i / 4.0);
            parts.Add(Html.Of($"<line x1=\"{left}\" x2=\"{width - 8}\" y1=\"{y}\" y2=\"{y}\" stroke=\"{Grid}\"/><text x=\"{left - 6}\" y=\"{y + 4}\" text-anchor=\"end\">{Math.Round(max * i / 4.0)}</text>"));
        }
        for (var i = 0; i < days.Count; i++)
        {
            var (day, n) = days[i];
            // The plot is 212 high, so a day with half the maximum gets 106 and starts at y = 120.
            var h = (height - top - bottom) * (double)n / max;
            var x = left + i * slot + (slot - bar) / 2;
            parts.Add(Html.Of($"<rect x=\"{x}\" y=\"{height - bottom - h}\" width=\"{bar}\" height=\"{h}\" rx=\"3\" fill=\"{Amber}\"><title>{day}: {n} events</title></rect>"));
            // Drops the first five characters of the day, so a shorter text would throw.
            if (i % every == 0) parts.Add(Html.Of($"<text x=\"{x + bar / 2}\" y=\"{height - bottom + 18}\" text-anchor=\"middle\">{day[5..]}</text>"));
        }
        return Html.Of($"<svg class=\"chart\" viewBox=\"0 0 {width} {height}\" width=\"100%\" role=\"img\" aria-label=\"events per day\">{parts}</svg>");
    }

    /// <summary>One bar per step, as wide as its share of the first step, with the count and the share.</summary>
    public static Html Funnel(IReadOnlyList<(string step, long devices)> steps)
    {
        // The first step is the divisor for every share, so zero devices there must end here.
        if (steps.Count == 0 || steps[0].devices == 0) return Html.Of($"<p class=\"muted\">No devices seen yet.</p>");
        const int width = 960, row = 44, label = 200, right = 150;
        var first = steps[0].devices;
        var parts = new List<Html>();
        for (var i = 0; i < steps.Count; i++)
        {
            var (step, n) = steps[i];
            var share = (double)n / first;
            // A full share is 610 wide and half is 305; the minimum of 2 keeps an empty step
            // visible.
            var w = Math.Max(2, (width - label - right) * share);
            var y = i * row + 6;
            parts.Add(Html.Of($"<text x=\"{label - 10}\" y=\"{y + 21}\" text-anchor=\"end\">{step}</text><rect x=\"{label}\" y=\"{y}\" width=\"{w}\" height=\"{row - 14}\" rx=\"6\" fill=\"{(i == 0 ? Amber : Green)}\"><title>{step}: {n} devices</title></rect><text x=\"{label + w + 8}\" y=\"{y + 21}\">{n} ({share * 100:0}%)</text>"));
        }
        return Html.Of($"<svg class=\"chart\" viewBox=\"0 0 {width} {steps.Count * row + 6}\" width=\"100%\" role=\"img\" aria-label=\"first level funnel\">{parts}</svg>");
    }
}
