// The statistics dialog's template: the table of categories, the daily streaks and the month's calendar.
using System.Globalization;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Builds the fixed frame of the statistics dialog and supplies the two functions that make its
/// variable content. Build leaves the table and the calendar empty and gives the StatisticsDialog
/// component both containers, with Row and Day as delegates to fill them. The layout groups on the
/// containers position the rows and cells, so Row and Day arrange only what lies inside one.
/// Positions in Build count from the panel's centre.
/// </summary>
public static class StatisticsDialogBuilder
{
    public const float Height = 1600f;
    public const float RowHeight = 64f;
    public const float NameWidth = 240f;
    public const float FigureWidth = 100f;
    public const float TextSize = 34f;
    /// <summary>The table and the calendar keep their columns: their texts grow with the text size only this far.</summary>
    public const float TableTextScale = 1.25f;
    private const float CaptionSize = 26f;
    private const float CaptionTextScale = 1.15f;
    private const float CaptionRowHeight = 80f;
    public const float CellWidth = 100f;
    public const float CellHeight = 70f;

    public static readonly Prefab<Dialog> Template = new("StatisticsDialog", Build);

    /// <summary>
    /// The class does not register itself, so this has to be called before the registry is asked
    /// for the statistics dialog.
    /// </summary>
    public static void Register() => PreGeneratedDialogs.Register(DialogType.Statistics, Template);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<StatisticsDialog>("StatisticsDialog", DialogType.Statistics, Height);
        dialog.closeButton = GameDialogs.CloseButton(panel, Height);
        DialogLayout.Title(panel, StatisticsDialog.TitleText, Height / 2 - 110);

        var table = new GameObject("Table", panel);
        DialogLayout.Place(table.transform, 0, 330, Palette.DialogWidth - 2 * Palette.DialogPadding + 40, 8 * RowHeight);
        // With the pivot on the top edge, the y set next, 800 - 200 = 600, is where the table
        // starts, and it runs down from there. Eight rows of 64 reach 88; if one is a caption row
        // of 80 they reach 72, still above the streak line, whose top is at 15.
        table.transform.pivot = new Vector2(0.5f, 1f);
        table.transform.anchoredPosition = new Vector2(0, Height / 2 - 200);
        var rows = table.AddComponent<VerticalLayoutGroup>();
        rows.childControlWidth = rows.childControlHeight = true;
        rows.childForceExpandWidth = true;
        dialog.table = table.transform;
        dialog.rowTemplate = Row;

        dialog.streakText = DialogLayout.Label(panel, "Streak", "", Palette.BodySize, -20, 70, bold: true);
        dialog.streakText.color = Palette.AmberLight;
        dialog.monthText = DialogLayout.Label(panel, "Month", "", Palette.SmallSize, -95, 60);
        dialog.monthText.color = Palette.TextMuted;

        var week = new GameObject("Weekdays", panel);
        DialogLayout.Place(week.transform, 0, -160, 7 * CellWidth, 50);
        var names = new[] { "M", "T", "W", "T", "F", "S", "S" };
        for (var i = 0; i < 7; i++)
        {
            var t = Scenes.UiKit.Label(week.transform, "Day" + i, names[i], TextSize, bold: true);
            t.color = Palette.TextMuted;
            t.textScaleLimit = TableTextScale;
            // Column centres run from -300 to 300 in steps of one grid cell, so each letter stands
            // over its calendar column. The week starts on Monday.
            DialogLayout.Place(t.transform, (i - 3) * CellWidth, 5, CellWidth, 60);
        }
        var calendar = new GameObject("Calendar", panel);
        // Six rows cover the worst case: a month of 31 days that starts on a Sunday needs 6 blanks
        // first, 37 cells in all, and five rows hold only 35.
        DialogLayout.Place(calendar.transform, 0, -450, 7 * CellWidth, 6 * CellHeight);
        var grid = calendar.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(CellWidth, CellHeight);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 7;
        calendar.transform.pivot = new Vector2(0.5f, 1f);
        calendar.transform.anchoredPosition = new Vector2(0, -190);
        dialog.calendar = calendar.transform;
        dialog.dayTemplate = Day;
        return dialog.gameObject;
    }

    private static GameObject Row(Transform parent, string name, string[] figures, bool heading)
    {
        var row = new GameObject("Row", parent);
        // An empty name on a heading row marks the column captions: a taller row with smaller,
        // muted text. A heading with a name keeps the normal sizes and gets just the band and bold
        // figures.
        var captions = heading && name.Length == 0;
        // The captions may take two lines ("1st try"), so their row is taller.
        row.AddComponent<LayoutElement>().preferredHeight = captions ? CaptionRowHeight : RowHeight;
        if (heading)
        {
            var band = DialogLayout.NewImage(row.transform, "Band", Palette.PanelSunken, ImageShape.RoundedRectangle);
            band.cornerRadius = 16;
            band.raycastTarget = false;
            band.transform.StretchToParent();
        }
        // Centres the columns as a block for any number of figures. Five figures give 740, so the
        // first starts at -370 + 240 = -130 and the last ends at 370.
        var total = NameWidth + figures.Length * FigureWidth;
        var label = Scenes.UiKit.Label(row.transform, "Name", name, TextSize, bold: true);
        label.alignment = TextAnchor.MiddleLeft;
        label.textScaleLimit = TableTextScale;
        Place(label.transform, -total / 2 + 16, NameWidth);
        for (var i = 0; i < figures.Length; i++)
        {
            var t = Scenes.UiKit.Label(row.transform, "F" + i.ToString(CultureInfo.InvariantCulture), figures[i], captions ? CaptionSize : TextSize, bold: heading);
            t.textScaleLimit = captions ? CaptionTextScale : TableTextScale;
            if (captions) t.color = Palette.TextMuted;
            Place(t.transform, -total / 2 + NameWidth + i * FigureWidth, FigureWidth);
        }
        return row;
    }

    // Left-anchored cells across a row, from its left edge.
    private static void Place(Transform t, float left, float width)
    {
        // Both anchors lie on the row's centre line and span its height, so left counts from the
        // centre, negative to the left, and a y size of 0 means the full height.
        t.anchorMin = new Vector2(0.5f, 0f);
        t.anchorMax = new Vector2(0.5f, 1f);
        t.pivot = new Vector2(0f, 0.5f);
        t.sizeDelta = new Vector2(width, 0);
        t.anchoredPosition = new Vector2(left, 0);
    }

    private static GameObject Day(Transform parent, int day, bool solved, bool today)
    {
        var cell = new GameObject("Cell", parent);
        // Day 0 is a blank: the empty cell still takes a place in the grid and so pushes the
        // following days one column on.
        if (day == 0) return cell;
        var dot = DialogLayout.NewImage(cell.transform, "Dot", solved ? Palette.Green : today ? Palette.PanelRaised : Color.Clear, ImageShape.Ellipse);
        dot.raycastTarget = false;
        DialogLayout.Place(dot.transform, 0, 0, 60, 60);
        var t = Scenes.UiKit.Label(cell.transform, "Number", day.ToString(CultureInfo.InvariantCulture), TextSize, bold: solved || today);
        t.textScaleLimit = TableTextScale;
        t.color = solved ? Palette.Ink : Palette.Text;
        t.transform.StretchToParent();
        return cell;
    }
}
