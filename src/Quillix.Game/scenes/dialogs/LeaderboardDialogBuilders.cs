// The weekly board's templates: the board with its rows, tabs, countdown and prize table, the short
// explanation behind its info button, and the prize dialog of an ended week.
using System.Globalization;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Online;

namespace Quillix.Game;

/// <summary>
/// Builds the weekly board, its row, the info dialog and the prize dialog as object trees in code,
/// and exposes each as a prefab. Register ties the three dialogs to their types, while the row goes
/// to the board as its row template. Each dialog builder starts from DialogLayout.Root, places
/// children by offsets from the panel's middle, and stores the parts the dialog needs in its
/// fields. The board's list and prize page cover the same height of the panel, set by ListTop and
/// ListBottom, so a change to either constant moves both.
/// </summary>
public static class LeaderboardDialogBuilders
{
    public const float BoardHeight = 1680f;
    /// <summary>
    /// The prize lines advance by RowHeight + RowGap, 128 + 12 = 140 pixels, and the list's rows
    /// use the same two values through their preferred height and the group's spacing.
    /// </summary>
    public const float RowHeight = 128f;
    public const float RowGap = 12f;
    public const float ListTop = 400f;     // from the panel's top edge
    public const float ListBottom = 50f;   // from the panel's bottom edge
    /// <summary>
    /// Fixes how many prize lines BuildPrizes creates, and so the length of the four arrays it
    /// gives the table. The page height does not adapt to it.
    /// </summary>
    public const float PrizeLines = 8;
    public const float ResultHeight = 1180f;
    public const float InfoHeight = 980f;
    /// <summary>How far the board's title, clock and tabs grow with the player's text size.</summary>
    public const float ChromeScaleLimit = 1.15f;

    public const string InfoTitle = "How it works";
    /// <summary>
    /// Filled in once, when the class is initialised, so the points in the sentence are those
    /// PointsOf answers at that moment. The invariant culture keeps the number's format the same on
    /// every device.
    /// </summary>
    public static readonly string InfoText = string.Format(CultureInfo.InvariantCulture,
        "Every new puzzle you solve earns {0} points. The best players of the week win coins: the Prizes tab shows how many for each place.\n\nWhen the week ends the board starts again, and winners collect their prize on the home screen.",
        GooglePlayController.PointsOf(TypeofPoint.word));
    public const string ClockCaption = "Week ends in";
    public const string PrizeNote = "Prizes are paid when the week ends.";

    private static float ListWidth => Palette.DialogWidth - 2 * Palette.Margin;

    /// <summary>
    /// BuildBoard reads the Row field declared below, so no board may be built before the static
    /// fields have been assigned.
    /// </summary>
    public static readonly Prefab<Dialog> Board = new("CustomLeaderboardDialog", BuildBoard);
    public static readonly Prefab<LB_Item> Row = new("LB_Item", BuildRow);
    public static readonly Prefab<Dialog> Info = new("LeaderboardInfo", BuildInfo);
    public static readonly Prefab<Dialog> Result = new("LBResultDialog", BuildResult);

    /// <summary>
    /// Row is left out because it is not a dialog: the board receives it directly. Info has its own
    /// dialog type although its component is the GenericDialog that the message dialog uses too.
    /// </summary>
    public static void Register()
    {
        PreGeneratedDialogs.Register(DialogType.CustomLeaderboard, Board);
        PreGeneratedDialogs.Register(DialogType.LeaderboardInfo, Info);
        PreGeneratedDialogs.Register(DialogType.LBResult, Result);
    }

    private static GameObject BuildBoard()
    {
        var (dialog, panel) = DialogLayout.Root<CustomLeaderboardDialog>("CustomLeaderboardDialog", DialogType.CustomLeaderboard, BoardHeight);
        // Positions count from the panel's middle, so the top edge is at 1680 / 2 = 840 and the
        // bottom edge at -840.
        const float top = BoardHeight / 2;
        dialog.closeButton = GameDialogs.CloseButton(panel, BoardHeight);
        // Mirrors the close button: the same inset of half the padding plus half the button's
        // size, taken from the left edge instead of the right. DialogLayout.TitleWidth keeps the
        // title clear of both corners.
        dialog.infoButton = RoundButton(panel, "Info", "Sprites/Icons/info", -(Palette.DialogWidth / 2 - Palette.DialogPadding * 0.5f - GameDialogs.CloseSize / 2),
            top - Palette.DialogPadding * 0.5f - GameDialogs.CloseSize / 2);
        // The board's chrome is a dense fixed layout over the list: its texts grow a little, the rows fully.
        DialogLayout.Title(panel, "Leaderboard", top - 110).textScaleLimit = ChromeScaleLimit;

        // The time left: a caption and the ticking clock in one pill.
        var pill = DialogLayout.NewImage(panel, "Clock", Palette.PanelSunken, ImageShape.RoundedRectangle);
        pill.cornerRadius = 44;
        pill.raycastTarget = false;
        // The pill spans -350 to 350. The caption's box ends at -205 + 130 = -75 and is
        // right-aligned, and the clock's starts at 145 - 200 = -55 and is left-aligned, so the two
        // texts meet around a gap of 20.
        DialogLayout.Place(pill.transform, 0, top - 230, 700, 88);
        var caption = Scenes.UiKit.Label(pill.transform, "Caption", ClockCaption, 36);
        caption.color = Palette.TextMuted;
        caption.alignment = TextAnchor.MiddleRight;
        caption.textScaleLimit = ChromeScaleLimit;
        DialogLayout.Place(caption.transform, -205, 0, 260, 88);
        dialog.txtClock = Scenes.UiKit.Label(pill.transform, "txtClock", "--h --m --s", 44, bold: true);
        dialog.txtClock.color = Palette.AmberLight;
        dialog.txtClock.alignment = TextAnchor.MiddleLeft;
        dialog.txtClock.textScaleLimit = ChromeScaleLimit;
        DialogLayout.Place(dialog.txtClock.transform, 145, 0, 400, 88);

        BuildTabs(dialog, panel, top - 340);

        // The list: a clipped scroll view of rows, the player's own row over its bottom when he is outside the top.
        var (scroll, list) = Scenes.MapScroll.Build(panel, "List", ListBottom, ListTop);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = RowGap;
        // The group sets each row's size itself and takes the height from the row's LayoutElement.
        // The fitter then makes the content as tall as its rows, which gives the scroll its range:
        // three rows need 3 * 128 + 2 * 12 = 408 pixels.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        dialog.scrollRect = scroll;
        dialog._globalLB = list;
        dialog.rowTemplate = Row;
        // The middle of the list area in panel coordinates: (50 - 400) / 2 = -175, halfway between
        // its top at 840 - 400 = 440 and its bottom at -840 + 50 = -790.
        var listMiddle = (ListBottom - ListTop) / 2;

        // The rows scrolling under the own row stop at a clean edge a little above it.
        var ownY = -top + ListBottom + RowHeight / 2;
        // Created after the list and before the own row, so that it covers the scrolling rows and
        // stays beneath the player's. It has the panel's colour, so it looks like empty panel and
        // not like a bar.
        var backing = DialogLayout.NewImage(panel, "MyLBItem_Backing", Palette.DialogPanel);
        backing.raycastTarget = false;
        // From just below the list to a gap under where its last row stops when scrolled to the end.
        var backingBottom = -top + ListBottom - 8;
        var backingTop = -top + ListBottom + LeaderboardRows.OwnRowSpacing - RowGap;
        // Place wants a middle and a size, so the two edges are averaged and subtracted. The 12
        // extra pixels of width cover 6 on either side of the rows.
        DialogLayout.Place(backing.transform, 0, (backingBottom + backingTop) / 2, ListWidth + 12, backingTop - backingBottom);
        dialog.ownRowBacking = backing.gameObject;
        // This copy sits directly on the panel, outside the layout group, so nothing sizes it but
        // the Place call below.
        var own = Row.Instantiate(panel);
        DialogLayout.Place(own.transform, 0, ownY, ListWidth, RowHeight);
        own.name = "MyLBItem_Daily";
        dialog.MyLBItem_Daily = own;

        // Centred on the list area rather than on the panel, as is the loading sign below, because
        // both stand in for the rows.
        dialog.txtEmpty = DialogLayout.Body(panel, CustomLeaderboardDialog.EmptyText, listMiddle + 40, 240);
        dialog.txtEmpty.alignment = TextAnchor.MiddleCenter;

        var loading = new GameObject("Loading", panel);
        DialogLayout.Place(loading.transform, 0, listMiddle + 60, 400, 260);
        var ring = DialogLayout.NewImage(loading.transform, "Spinner", Palette.Amber, ImageShape.Ellipse);
        ring.raycastTarget = false;
        // A filled ellipse showing 0.3 of its circle, with a smaller disc over it, reads as an arc
        // (110 - 80) / 2 = 15 pixels thick. The disc covers and does not cut, so its colour must
        // match the panel's.
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0.3f;
        DialogLayout.Place(ring.transform, 0, 50, 110, 110);
        var hole = DialogLayout.NewImage(ring.transform, "Hole", Palette.DialogPanel, ImageShape.Ellipse);
        hole.raycastTarget = false;
        DialogLayout.Place(hole.transform, 0, 0, 80, 80);
        // Only the ring is handed over as the spinner, so turning it leaves the loading text
        // still. The disc turns with it as its child, which does not show.
        dialog.spinner = ring.transform;
        var loadingText = Scenes.UiKit.Label(loading.transform, "Text", "Loading…", Palette.BodySize);
        loadingText.color = Palette.TextMuted;
        DialogLayout.Place(loadingText.transform, 0, -70, 400, 70);
        // The parent of both ring and text, so one switch shows or hides the whole sign.
        dialog._loading = loading;

        // The page comes back separately from its component, because the dialog keeps the game
        // object as well as the table.
        dialog.lBPrizeDistribution = BuildPrizes(panel, out var prizesPage);
        dialog._friendsLB = prizesPage;

        dialog.r1 = Resources.Load<Sprite>("Sprites/Medal_1");
        dialog.r2 = Resources.Load<Sprite>("Sprites/Medal_2");
        dialog.r3 = Resources.Load<Sprite>("Sprites/Medal_3");
        dialog.defaultPic = Resources.Load<Sprite>("Sprites/ProfileDefault");
        return dialog.gameObject;
    }

    /// <summary>
    /// Creates the track, the amber pill and both tabs, then leaves the dialog a layoutTabs
    /// callback for switching between one tab and two. The pill gets no position here, only a
    /// colour, a shape and its visibility.
    /// </summary>
    private static void BuildTabs(CustomLeaderboardDialog dialog, Transform panel, float y)
    {
        const float width = 800, height = 104, inset = 8;
        var track = DialogLayout.NewImage(panel, "Tabs", Palette.PanelSunken, ImageShape.RoundedRectangle);
        track.cornerRadius = height / 2;
        track.raycastTarget = false;
        DialogLayout.Place(track.transform, 0, y, width, height);
        var pill = DialogLayout.NewImage(track.transform, "imgMainButton", Palette.Amber, ImageShape.RoundedRectangle);
        // Half the height left inside the inset, (104 - 16) / 2 = 44, gives a pill of that height
        // fully round ends.
        pill.cornerRadius = (height - 2 * inset) / 2;
        pill.raycastTarget = false;
        dialog.imgMainButton = pill;
        (Button, Text) Tab(string name, string caption)
        {
            // The face is transparent but remains a raycast target, so the whole tab takes taps
            // and not just its caption.
            var face = DialogLayout.NewImage(track.transform, name, Color.Clear, ImageShape.RoundedRectangle);
            var label = Scenes.UiKit.Label(face.transform, "Caption", caption, 44, bold: true);
            label.textScaleLimit = ChromeScaleLimit;
            label.transform.StretchToParent();
            var button = face.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.transition = Transition.Scale;
            return (button, label);
        }
        (dialog.btnDaily, dialog.txtDaily) = Tab("btnDaily", CustomLeaderboardDialog.BoardTabText);
        (dialog.btnWeekly, dialog.txtWeekly) = Tab("btnWeekly", CustomLeaderboardDialog.PrizesTabText);
        dialog.ActiveColor = Palette.Ink;
        dialog.DisableColor = Palette.TextMuted;
        var daily = dialog.btnDaily.transform;
        var weekly = dialog.btnWeekly.transform;
        // Alone, the board's tab is a plain heading; with the prizes in, the two share the track.
        dialog.layoutTabs = two =>
        {
            track.color = two ? Palette.PanelSunken : Color.Clear;
            pill.gameObject.SetActive(two);
            // With two tabs each is 400 - 8 = 392 wide and centred at -196 or 196, so they meet at
            // 0 and stop 8 short of the track's ends. Alone, the board's tab is 800 - 16 = 784
            // wide and centred.
            var w = two ? width / 2 - inset : width - 2 * inset;
            DialogLayout.Place(daily, two ? -width / 4 + inset / 2 : 0, 0, w, height - 2 * inset);
            DialogLayout.Place(weekly, width / 4 - inset / 2, 0, w, height - 2 * inset);
        };
        // Starts with the single heading. The dialog calls layoutTabs again when the prizes should
        // have their tab.
        dialog.layoutTabs(false);
        // First among the siblings, the pill is drawn under the captions.
        pill.transform.SetAsFirstSibling();
    }

    private static LBPrizeDistribution BuildPrizes(Transform panel, out GameObject page)
    {
        var go = new GameObject("_friendsLB", panel);
        // 1680 - 400 - 50 = 1230, the height of the list area, so the page takes the list's place
        // exactly.
        var pageHeight = BoardHeight - ListTop - ListBottom;
        DialogLayout.Place(go.transform, 0, (ListBottom - ListTop) / 2, ListWidth, pageHeight);
        var table = go.AddComponent<LBPrizeDistribution>();
        table.canvasGroup = go.AddComponent<CanvasGroup>();
        var heads = new GameObject("Heads", go.transform);
        DialogLayout.Place(heads.transform, 0, pageHeight / 2 - 40, ListWidth, 60);
        Cell(heads.transform, "Rank", "Place", -ListWidth / 4, 34, Palette.TextMuted);
        Cell(heads.transform, "Prize", "Prize", ListWidth / 4, 34, Palette.TextMuted);
        // The four lists grow together, once per pass of the loop, so one index means the same
        // line in Range, Reward, Lines and Marks. An early exit between the Add calls would break
        // that.
        var ranges = new List<Text>();
        var rewards = new List<Text>();
        var lines = new List<GameObject>();
        var marks = new List<GameObject>();
        for (var i = 0; i < (int)PrizeLines; i++)
        {
            var face = DialogLayout.NewImage(go.transform, "Line" + i.ToString(CultureInfo.InvariantCulture), i < 3 ? Palette.PanelRaised : Palette.Panel, ImageShape.RoundedRectangle);
            face.cornerRadius = Palette.CornerSmall;
            face.raycastTarget = false;
            // The first line's middle is at 615 - 130 = 485 and each next one is 140 lower, which
            // puts the eighth at -495.
            DialogLayout.Place(face.transform, 0, pageHeight / 2 - 130 - i * (RowHeight + RowGap), ListWidth, RowHeight);
            marks.Add(AmberEdge(face.transform, "Mark").gameObject);
            ranges.Add(Cell(face.transform, "Range", "", -ListWidth / 4, 48, Palette.Text));
            var coin = GameDialogs.Sprite(face.transform, "Coin", "Sprites/Coin", 64);
            DialogLayout.Place(coin.transform, ListWidth / 4 - 84, 0, 64, 64);
            var amount = Cell(face.transform, "Reward", "", ListWidth / 4 + 76, 48, Palette.AmberLight);
            amount.alignment = TextAnchor.MiddleLeft;
            // Replaces the width that Cell set, so it must come after it. The box now starts at 76
            // - 110 = -34 from the column's middle, 18 pixels past the coin's right edge at -84 +
            // 32 = -52.
            amount.transform.sizeDelta = new Vector2(220, RowHeight);
            rewards.Add(amount);
            lines.Add(face.gameObject);
        }
        table.Range = [.. ranges];
        table.Reward = [.. rewards];
        table.Lines = [.. lines];
        table.Marks = [.. marks];
        var outlook = Scenes.UiKit.Label(go.transform, "Outlook", "", 44, bold: true);
        outlook.color = Palette.AmberLight;
        outlook.wrap = true;
        DialogLayout.Place(outlook.transform, 0, 0, ListWidth, 130);
        // Hidden and empty until the table has something to say in it.
        outlook.gameObject.SetActive(false);
        table.outlook = outlook;
        var note = Scenes.UiKit.Label(go.transform, "Note", PrizeNote, 34);
        note.color = Palette.TextMuted;
        DialogLayout.Place(note.transform, 0, -pageHeight / 2 + 50, ListWidth, 60);
        table.note = note.transform;
        page = go;
        return table;
    }

    /// <summary>
    /// Each cell is half the page wide less 40, so columns centred a quarter of the width to either
    /// side of the middle keep 40 pixels between them.
    /// </summary>
    private static Text Cell(Transform parent, string name, string text, float x, float size, Color color)
    {
        var t = Scenes.UiKit.Label(parent, name, text, size, bold: true);
        t.color = color;
        DialogLayout.Place(t.transform, x, 0, ListWidth / 2 - 40, RowHeight);
        return t;
    }

    private static GameObject BuildRow()
    {
        var w = ListWidth;
        var face = new GameObject("LB_Item").AddComponent<Image>();
        face.color = Palette.PanelRaised;
        face.shape = ImageShape.RoundedRectangle;
        face.cornerRadius = Palette.CornerSmall;
        face.raycastTarget = false;
        face.transform.sizeDelta = new Vector2(w, RowHeight);
        // The list's layout group controls the heights and reads this value; the size set above
        // serves a row that stands outside a group.
        face.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var item = face.gameObject.AddComponent<LB_Item>();

        // The player's highlight: a warm face and an amber edge.
        var bg = DialogLayout.NewImage(face.transform, "BG", Palette.Amber.WithAlpha(0.22f), ImageShape.RoundedRectangle);
        bg.cornerRadius = Palette.CornerSmall;
        bg.raycastTarget = false;
        bg.transform.StretchToParent();
        // AmberEdge answers a hidden edge. It is switched on here because the inactive BG above it
        // already hides it, so showing BG alone brings up face and edge together.
        AmberEdge(bg.transform, "Edge").gameObject.SetActive(true);
        bg.gameObject.SetActive(false);
        item.BG = bg;
        item.highlightName = Palette.AmberLight;
        item.highlightPoints = Palette.AmberLight;

        var rankX = -w / 2 + 64;
        item.txtRank = Scenes.UiKit.Label(face.transform, "txtRank", "", 44, bold: true);
        item.txtRank.color = Palette.TextMuted;
        DialogLayout.Place(item.txtRank.transform, rankX, 0, 110, RowHeight);
        item.RankImage = GameDialogs.Sprite(face.transform, "RankImage", "Sprites/Medal_1", 92);
        // The medal shares the rank number's spot and starts hidden, so whoever shows it has to
        // keep the number from showing through.
        DialogLayout.Place(item.RankImage.transform, rankX, 0, 92, 92);
        item.RankImage.gameObject.SetActive(false);

        var picX = rankX + 112;
        item.ProfilePic = GameDialogs.Sprite(face.transform, "ProfilePic", "Sprites/ProfileDefault", 84);
        DialogLayout.Place(item.ProfilePic.transform, picX, 0, 84, 84);

        // Half of the 84-pixel picture plus a gap of 26, which puts the texts' left edge 64 + 112
        // + 68 = 244 from the row's edge.
        var textLeft = picX + 42 + 26;
        const float nameWidth = 400;
        item.txtName = Scenes.UiKit.Label(face.transform, "txtName", "", 44, bold: true);
        item.txtName.alignment = TextAnchor.MiddleLeft;
        item.txtName.wrap = false;
        DialogLayout.Place(item.txtName.transform, textLeft + nameWidth / 2, 24, nameWidth, 70);
        item.txtLevel = Scenes.UiKit.Label(face.transform, "txtLevel", "", 32);
        item.txtLevel.color = Palette.TextMuted;
        item.txtLevel.alignment = TextAnchor.MiddleLeft;
        item.txtLevel.wrap = false;
        DialogLayout.Place(item.txtLevel.transform, textLeft + nameWidth / 2, -32, nameWidth, 52);

        const float pointsWidth = 190;
        // The points box ends 30 from the right edge and starts 220 from it, while the name box
        // ends 644 from the left. The two stay apart only while the row is at least 864 wide.
        var pointsX = w / 2 - 30 - pointsWidth / 2;
        item.txtPoints = Fitted(face.transform, "txtPoints", 48, 28);
        item.txtPoints.alignment = TextAnchor.MiddleRight;
        DialogLayout.Place(item.txtPoints.transform, pointsX, 14, pointsWidth, 60);
        var unit = Scenes.UiKit.Label(face.transform, "Unit", "points", 28);
        unit.color = Palette.TextMuted;
        unit.alignment = TextAnchor.MiddleRight;
        DialogLayout.Place(unit.transform, pointsX, -32, pointsWidth, 46);
        // A text added to the row belongs in this list too, or it grows without the limit and can
        // outgrow the fixed row height.
        foreach (var t in new[] { item.txtRank, item.txtName, item.txtLevel, item.txtPoints, unit })
            t.textScaleLimit = LeaderboardRows.RowScaleLimit;
        return face.gameObject;
    }

    /// <summary>The amber edge that marks the player's own line, hidden.</summary>
    private static Image AmberEdge(Transform parent, string name)
    {
        var edge = DialogLayout.NewImage(parent, name, Palette.Amber, ImageShape.Outline);
        edge.cornerRadius = Palette.CornerSmall;
        edge.outlineThickness = 5;
        edge.raycastTarget = false;
        edge.transform.StretchToParent();
        edge.gameObject.SetActive(false);
        return edge;
    }

    /// <summary>A bold one-line label that shrinks down to <paramref name="min"/> to fit its box.</summary>
    private static Text Fitted(Transform parent, string name, float size, float min)
    {
        var t = Scenes.UiKit.Label(parent, name, "", size, bold: true);
        // Without wrapping, a long text can only shrink to fit, from size towards min, and never
        // spills onto a second line.
        t.wrap = false;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = size;
        return t;
    }

    private static Button RoundButton(Transform panel, string name, string icon, float x, float y)
    {
        // The disc is the button's graphic and takes the taps; Sprite makes the icon on it ignore
        // them.
        var bg = DialogLayout.NewImage(panel, name, Palette.PanelRaised, ImageShape.Ellipse);
        DialogLayout.Place(bg.transform, x, y, GameDialogs.CloseSize, GameDialogs.CloseSize);
        var picture = GameDialogs.Sprite(bg.transform, "Icon", icon, GameDialogs.CloseSize * 0.56f);
        picture.color = Palette.Text;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        button.transition = Transition.ColorTintAndScale;
        return button;
    }

    private static GameObject BuildInfo()
    {
        var (dialog, panel) = DialogLayout.Root<GenericDialog>("LeaderboardInfo", DialogType.LeaderboardInfo, InfoHeight);
        var trophy = GameDialogs.Sprite(panel, "Icon", "Sprites/Icons/trophy", 150);
        trophy.color = Palette.AmberLight;
        DialogLayout.Place(trophy.transform, 0, InfoHeight / 2 - 130, 150, 150);
        dialog.title = DialogLayout.Title(panel, InfoTitle, InfoHeight / 2 - 270);
        // The box runs from 140 down to -200, and the title's ends at 220 - 55 = 165, which leaves
        // 25 pixels between them.
        dialog.body = DialogLayout.Body(panel, InfoText, -30, 340); // clear of the title, so a larger text size grows it downwards
        var (button, label) = DialogLayout.PrimaryButton(panel, "Ok", "Got it", -InfoHeight / 2 + 130);
        dialog.okButton = button;
        dialog.ok = label;
        return dialog.gameObject;
    }

    /// <summary>
    /// Stacks the parts downwards from the top edge at 590: title at 480, trophy at 310, badge at
    /// 30, coins at -170, status at -290. The collect button is measured from the bottom edge
    /// instead, so a change of ResultHeight moves it apart from the rest.
    /// </summary>
    private static GameObject BuildResult()
    {
        var (dialog, panel) = DialogLayout.Root<LBResultDialog>("LBResultDialog", DialogType.LBResult, ResultHeight);
        const float top = ResultHeight / 2;
        dialog.closeButton = GameDialogs.CloseButton(panel, ResultHeight);
        DialogLayout.Title(panel, LBResultDialog.TitleText, top - 110);
        var trophy = GameDialogs.Sprite(panel, "Trophy", "Sprites/Icons/trophy", 170);
        trophy.color = Palette.AmberLight;
        DialogLayout.Place(trophy.transform, 0, top - 280, 170, 170);
        var line = DialogLayout.Label(panel, "Placed", "Last week you finished", Palette.BodySize, top - 420, 70);
        line.color = Palette.TextMuted;
        var badge = DialogLayout.NewImage(panel, "Badge", Palette.Amber, ImageShape.Ellipse);
        badge.raycastTarget = false;
        DialogLayout.Place(badge.transform, 0, top - 560, 170, 170);
        // The rank shrinks from 64 to as little as 30 to stay inside a box 150 wide, narrower than
        // the 170-pixel badge.
        dialog.txtrank = Fitted(badge.transform, "txtrank", 64, 30);
        dialog.txtrank.color = Palette.Ink;
        DialogLayout.Place(dialog.txtrank.transform, 0, 0, 150, 90);
        dialog.txtScore = GameDialogs.CoinAmount(panel, "Amount", top - 760);
        dialog.txtStatus = DialogLayout.Body(panel, "", top - 880, 110);
        dialog.txtStatus.fontSize = 40;
        // The two colours are handed over for the dialog to put on the status line, which starts
        // empty.
        dialog.waitColor = Palette.TextMuted;
        dialog.refusedColor = Palette.Coral;
        dialog.txtStatus.alignment = TextAnchor.MiddleCenter;
        var (collect, _) = GameDialogs.GreenButton(panel, "Collect", LBResultDialog.CollectText, -top + 130);
        dialog.btnCollect = collect;
        return dialog.gameObject;
    }
}
