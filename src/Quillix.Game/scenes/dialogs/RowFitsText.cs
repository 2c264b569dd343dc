// A row of a list that is as tall as its label needs at the player's text size, never less than designed.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class RowFitsText : Behaviour
{
    public Text? label;
    public LayoutElement? element;
    public float minHeight;
    /// <summary>Room kept above and below the label.</summary>
    public float padding = 10f;
    /// <summary>Whether the label's own box follows the row (a label not stretched over its row).</summary>
    public bool sizeLabel;

    /// <summary>Makes <paramref name="row"/> grow with <paramref name="label"/>; the row's designed height is its minimum.</summary>
    public static RowFitsText Attach(GameObject row, Text label, float minHeight, bool sizeLabel)
    {
        var element = row.GetComponent<LayoutElement>() ?? row.AddComponent<LayoutElement>();
        element.preferredHeight = minHeight;
        var fit = row.AddComponent<RowFitsText>();
        fit.label = label;
        fit.element = element;
        fit.minHeight = minHeight;
        fit.sizeLabel = sizeLabel;
        return fit;
    }

    protected override void Update()
    {
        if (label is null || element is null) return;
        var h = Math.Max(minHeight, label.preferredHeight + 2 * padding);
        if (element.preferredHeight != h) element.preferredHeight = h;
        // A list that leaves the heights to its rows reads the row's own size.
        var size = transform.sizeDelta;
        if (size.Y != h) transform.sizeDelta = new Vector2(size.X, h);
        if (sizeLabel)
        {
            var t = label.transform;
            var want = new Vector2(t.sizeDelta.X, h - 2 * padding);
            if (t.sizeDelta != want) t.sizeDelta = want;
        }
    }
}
