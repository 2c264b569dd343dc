// A dialog panel that makes room for its texts at the player's text size: a lone button whose label no
// longer fits on one line widens, a text taller than its box grows the box, everything below moves
// down by as much, and the panel grows with it. At the designed size nothing moves.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class PanelFlow : Behaviour
{
    /// <summary>Room a widened button keeps around its label.</summary>
    private const float LabelMargin = 60f;

    private sealed class Item
    {
        public required Transform T;
        public Vector2 Pos0, Size0;
        public float Top0, Bottom0;
        public readonly List<(Text Text, float Height0, Vector2 Size0, bool Own)> Texts = new();
        /// <summary>A button's stretched label, for widening a lone button.</summary>
        public Text? Label;
        public float LabelInset;
    }

    private List<Item>? _items;
    private float _height0;
    private int? _laidOutFor;

    protected override void Update()
    {
        _items ??= Snapshot();
        // The flow is redone only when what it reads has changed (a text, the text size, what is shown), not each frame.
        var state = State();
        if (state == _laidOutFor) return;
        _laidOutFor = state;
        Flow();
    }

    private int State()
    {
        var h = new HashCode();
        h.Add(TextScale.Version);
        h.Add(transform.sizeDelta.X);
        foreach (var item in _items!)
        {
            var shown = Exists(item.T) && item.T.gameObject.activeInHierarchy;
            h.Add(shown);
            if (!shown) continue;
            if (item.T.gameObject.GetComponent<PanelFlow>() is { } inner) h.Add(inner.Growth);
            foreach (var (text, _, _, _) in item.Texts)
            {
                h.Add(text.isActiveAndEnabled);
                if (text.isActiveAndEnabled) h.Add(text.preferredHeight);
            }
            if (item.Label is { } label) h.Add(label.preferredWidth);
        }
        return h.ToHashCode();
    }

    private void Flow()
    {
        var inner = transform.sizeDelta.X - 2 * Palette.DialogPadding;
        var active = _items!.Where(i => Exists(i.T) && i.T.gameObject.activeInHierarchy).OrderByDescending(i => i.Top0).ToList();

        // Rows: items whose original spans overlap share a row and its growth.
        var rows = new List<List<Item>>();
        var rowBottom = float.MaxValue;
        var rowTop = float.MinValue;
        foreach (var item in active)
        {
            // A box that only grazes the row (a tall title's box over the body's) starts a row of its own.
            var shared = Math.Min(rowTop, item.Top0) - Math.Max(rowBottom, item.Bottom0);
            if (rows.Count > 0 && shared > 0.5f * Math.Min(rowTop - rowBottom, item.Top0 - item.Bottom0))
            {
                rows[^1].Add(item);
                rowBottom = Math.Min(rowBottom, item.Bottom0);
            }
            else
            {
                rows.Add([item]);
                rowTop = item.Top0;
                rowBottom = item.Bottom0;
            }
        }

        var plans = new List<(Item Item, float Width, float Need, List<float> TextNeeds)>();
        var rowNeeds = new List<float>();
        foreach (var row in rows)
        {
            var rowNeed = 0f;
            foreach (var item in row)
            {
                var width = item.Size0.X;
                // A lone button widens before its label wraps.
                if (row.Count == 1 && item.Label is { } label && label.preferredWidth > item.Size0.X - item.LabelInset - LabelMargin)
                    width = Math.Min(inner, label.preferredWidth + item.LabelInset + LabelMargin);
                var needs = new List<float>();
                // A block that makes room inside itself grows by what it made.
                var need = item.T.gameObject.GetComponent<PanelFlow>() is { } inner2 ? inner2.Growth : 0f;
                foreach (var (text, h0, _, _) in item.Texts)
                {
                    var n = text.isActiveAndEnabled && !text.resizeTextForBestFit ? Math.Max(0f, text.preferredHeight - h0) : 0f;
                    needs.Add(n);
                    need = Math.Max(need, n);
                }
                plans.Add((item, width, need, needs));
                rowNeed = Math.Max(rowNeed, need);
            }
            rowNeeds.Add(rowNeed);
        }

        var growth = rowNeeds.Sum();
        var p = 0;
        var above = 0f;
        for (var r = 0; r < rows.Count; r++)
        {
            foreach (var _ in rows[r])
            {
                var (item, width, need, needs) = plans[p++];
                Set(item.T, new Vector2(item.Pos0.X, item.Pos0.Y + growth / 2 - above - need / 2), new Vector2(width, item.Size0.Y + need));
                for (var k = 0; k < item.Texts.Count; k++)
                {
                    var (text, _, size0, own) = item.Texts[k];
                    if (own && text.transform != item.T) SetSize(text.transform, new Vector2(size0.X, size0.Y + needs[k]));
                }
            }
            above += rowNeeds[r];
        }
        Growth = growth;
        SetSize(transform, new Vector2(transform.sizeDelta.X, _height0 + growth));
        if (gameObject.GetComponent<LayoutElement>() is { } element && element.preferredHeight != _height0 + growth)
            element.preferredHeight = _height0 + growth;
    }

    /// <summary>How much taller than designed the block has become.</summary>
    public float Growth { get; private set; }

    private List<Item> Snapshot()
    {
        _height0 = transform.sizeDelta.Y;
        var items = new List<Item>();
        AddItems(transform, items);
        return items;
    }

    private void AddItems(Transform parent, List<Item> items)
    {
        for (var c = 0; c < parent.childCount; c++)
        {
            var t = parent.GetChild(c);
            // A plain holder laid over the whole panel (one of several alternative contents) is no block of
            // its own: its children take part as the panel's, from the same centre.
            if (t.gameObject.GetComponent<Graphic>() is null && t.anchorMin == t.anchorMax && t.anchoredPosition == Vector2.Zero
                && t.sizeDelta == transform.sizeDelta && t.gameObject.GetComponent<PanelFlow>() is null)
            {
                AddItems(t, items);
                continue;
            }
            if (t.anchorMin != t.anchorMax) continue; // stretched over the panel: it follows the panel
            var item = new Item
            {
                T = t,
                Pos0 = t.anchoredPosition,
                Size0 = t.sizeDelta,
                Top0 = t.anchoredPosition.Y + t.sizeDelta.Y * (1 - t.pivot.Y),
                Bottom0 = t.anchoredPosition.Y - t.sizeDelta.Y * t.pivot.Y,
            };
            foreach (var text in t.gameObject.GetComponentsInChildren<Text>(includeInactive: true))
            {
                if (text.GetComponentInParent<ScrollRect>(includeInactive: true) is not null) continue; // a list has its own room
                if (text.GetComponentInParent<PanelFlow>(includeInactive: true) is { } owner && owner != this) continue; // so has a block that flows itself
                var tt = text.transform;
                item.Texts.Add((text, tt.rect.height, tt.sizeDelta, tt.anchorMin.Y == tt.anchorMax.Y));
            }
            if (t.gameObject.GetComponent<Button>() is not null && item.Texts.Count == 1 && item.Texts[0].Text.transform.parent == t
                && item.Texts[0].Text.transform.anchorMin.X != item.Texts[0].Text.transform.anchorMax.X)
            {
                item.Label = item.Texts[0].Text;
                item.LabelInset = t.sizeDelta.X - item.Label.transform.rect.width;
            }
            items.Add(item);
        }
    }

    private static void Set(Transform t, Vector2 pos, Vector2 size)
    {
        if (t.anchoredPosition != pos) t.anchoredPosition = pos;
        SetSize(t, size);
    }

    private static void SetSize(Transform t, Vector2 size)
    {
        if (t.sizeDelta != size) t.sizeDelta = size;
    }
}
