// The templates of the daily puzzle's dialog, the seasonal challenge's dialog and the missions dialog.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Builds the templates of three dialogs and of the row that the missions list repeats. RegisterAll
/// hands the dialog prefabs to PreGeneratedDialogs, which keys them by kind and passes them on to a
/// controller that already exists. Each dialog builder makes a root and panel, places the widgets
/// around the panel's centre and stores references in the dialog's fields. Texts, progress and
/// visibility start in a neutral state for the dialog to fill. BuildRow stands apart: its root is
/// the row itself, and Hang pins parts of it to the top or bottom so that it can grow taller.
/// </summary>
public static class ProgressionDialogBuilders
{
    public const float DailyHeight = 1100f;
    public const float SeasonalHeight = 1150f;
    public const float MissionsHeight = 1500f;
    public const float RowHeight = 190f;

    public static readonly Prefab<Dialog> DailyPuzzle = new("DailyPuzzle", BuildDaily);
    public static readonly Prefab<Dialog> Seasonal = new("Seasonal", BuildSeasonal);
    public static readonly Prefab<Dialog> Missions = new("Achivements", BuildMissions);
    /// <summary>
    /// BuildMissions reads this field, and static fields are set in the order they are written, so
    /// that builder must not run before the class has finished initialising.
    /// </summary>
    public static readonly Prefab<MissionPrefb> MissionRow = new("MissionPrefb", BuildRow);

    /// <summary>
    /// Safe to repeat, as each call only overwrites its kind's entry. PreGeneratedDialogs' reset
    /// callback restores its built-in templates alone, which drops these three, so this has to run
    /// again after a reset.
    /// </summary>
    public static void RegisterAll()
    {
        PreGeneratedDialogs.Register(DialogType.DailyPuzzle, DailyPuzzle);
        PreGeneratedDialogs.Register(DialogType.Seasonal, Seasonal);
        PreGeneratedDialogs.Register(DialogType.Mission, Missions);
    }

    private static GameObject BuildDaily()
    {
        var (dialog, panel) = DialogLayout.Root<DailyPuzzleController>("DailyPuzzle", DialogType.DailyPuzzle, DailyHeight);
        dialog.closeButton = GameDialogs.CloseButton(panel, DailyHeight);
        DialogLayout.Title(panel, "Daily Puzzle", DailyHeight / 2 - 110);

        // A calendar page: the month on a coral band over the day's number.
        var page = DialogLayout.NewImage(panel, "Calendar", Palette.PanelRaised, ImageShape.RoundedRectangle);
        page.cornerRadius = Palette.Corner;
        page.raycastTarget = false;
        DialogLayout.Place(page.transform, 0, 170, 320, 320);
        var band = DialogLayout.NewImage(page.transform, "Band", Palette.Coral, ImageShape.RoundedRectangle);
        band.cornerRadius = Palette.Corner;
        band.raycastTarget = false;
        // The band's top edge is at 110 + 50 = 160, flush with the top of the 320-high page. The
        // day's box below it ends at 50, ten short of the band.
        DialogLayout.Place(band.transform, 0, 110, 320, 100);
        dialog.Month_YearTxt = Scenes.UiKit.Label(band.transform, "Month", "", Palette.SubtitleSize, bold: true);
        dialog.Month_YearTxt.transform.StretchToParent();
        dialog.Datetext = Scenes.UiKit.Label(page.transform, "Day", "", 150, bold: true);
        DialogLayout.Place(dialog.Datetext.transform, 0, -50, 320, 200);

        var active = new GameObject("ActivePuzzlePanel", panel);
        DialogLayout.Place(active.transform, 0, -110, Palette.DialogWidth, 120);
        DialogLayout.Body(active.transform, "A new puzzle every day. Solve it for a gift!", 0, 120);
        dialog.ActivePuzzlePanel = active;

        var timer = new GameObject("AciveTimerPanel", panel);
        // Shares its centre with ActivePuzzlePanel, so the two would overlap if shown together.
        // This one starts switched off, and the dialog gets both objects to swap them.
        DialogLayout.Place(timer.transform, 0, -110, Palette.DialogWidth, 160);
        var next = DialogLayout.Label(timer.transform, "Next", "Next puzzle in", Palette.SmallSize, 40, 60);
        next.color = Palette.TextMuted;
        dialog.timerText = DialogLayout.Label(timer.transform, "Timer", "00:00:00", Palette.TitleSize, -30, 90, bold: true);
        dialog.timerText.color = Palette.AmberLight;
        var (share, _) = GameDialogs.LinkButton(timer.transform, "ShareResult", "Share my result", -120);
        // Wired here because the controller gets no reference to this button.
        share.onClick.AddListener(() => DailyShare.CopyToday());
        timer.SetActive(false);
        dialog.AciveTimerPanel = timer;

        var (play, label) = DialogLayout.PrimaryButton(panel, "Play", DailyPuzzleController.PlayText, -DailyHeight / 2 + 130);
        dialog.btnPlay = play;
        dialog.btnText = label;
        return dialog.gameObject;
    }

    private static GameObject BuildSeasonal()
    {
        var (dialog, panel) = DialogLayout.Root<SeasonalDialog>("Seasonal", DialogType.Seasonal, SeasonalHeight);
        dialog.closeButton = GameDialogs.CloseButton(panel, SeasonalHeight);
        var trophy = GameDialogs.Sprite(panel, "Trophy", "Sprites/Medal_1", 200);
        DialogLayout.Place(trophy.transform, 0, SeasonalHeight / 2 - 40, 200, 200);
        dialog.txtTitle = DialogLayout.Title(panel, "Challenge", 340);
        dialog.txtMsg = DialogLayout.Body(panel, "", 220, 140);
        dialog.imgProgressBar = GameDialogs.ProgressBar(panel, "Progress", 0, 90, 640);
        dialog.txtCurrent_Target = DialogLayout.Label(panel, "Target", "0/0", Palette.BodySize, 20, 70, bold: true);
        var reward = DialogLayout.Label(panel, "RewardLabel", "Your reward", Palette.SmallSize, -60, 60);
        reward.color = Palette.TextMuted;
        dialog.txtCoins = GameDialogs.CoinAmount(panel, "Coins", -170);
        // The button opens with the play wording; its label is handed over too, so that the dialog
        // can reword the same button for claiming.
        var (claim, claimLabel) = GameDialogs.GreenButton(panel, "Claim", SeasonalDialog.PlayText, -SeasonalHeight / 2 + 130);
        dialog.claimButton = claim;
        dialog.txtClaim = claimLabel;
        var temp = new GameObject("TempClaim", panel);
        temp.SetActive(false);
        dialog.tempClaim = temp;
        return dialog.gameObject;
    }

    private static GameObject BuildMissions()
    {
        var (dialog, panel) = DialogLayout.Root<Achivements>("Achivements", DialogType.Mission, MissionsHeight);
        dialog.closeButton = GameDialogs.CloseButton(panel, MissionsHeight);
        DialogLayout.Title(panel, "Missions", MissionsHeight / 2 - 110);
        var loading = DialogLayout.Label(panel, "Loading", "Loading…", Palette.BodySize, 0, 80);
        loading.color = Palette.TextMuted;
        dialog.loadingText = loading.gameObject;

        var (scroll, list) = Scenes.MapScroll.Build(panel, "Content", 60, 220);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20;
        // The group sets each row's height from its preferred height, and the fitter below makes
        // the list as tall as the sum. Five rows of 190 with gaps of 20 give 950 + 80 = 1030.
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        dialog.scrollRect = scroll;
        dialog._Container = list;
        dialog._ContentPanel = scroll.gameObject;
        // The list starts hidden while the loading text shows; the dialog holds both objects to
        // swap them.
        scroll.gameObject.SetActive(false);
        dialog.Mission_Item = MissionRow;
        dialog.color = [Palette.Amber, Palette.Green, Palette.Coral, Palette.AmberLight, Palette.Green, Palette.Coral, Palette.Amber];
        return dialog.gameObject;
    }

    /// <summary>Anchors a centred piece to its row's top (its top edge <paramref name="y"/> from it) or bottom (its centre <paramref name="y"/> above it).</summary>
    private static void Hang(Transform t, bool top, float y)
    {
        // Only x survives from the earlier placement, so call Place first. The anchor's x is the
        // row's middle, which keeps x an offset from the centre.
        var x = t.anchoredPosition.X;
        t.anchorMin = t.anchorMax = new System.Numerics.Vector2(0.5f, top ? 1f : 0f);
        t.pivot = new System.Numerics.Vector2(0.5f, top ? 1f : 0.5f);
        t.anchoredPosition = new System.Numerics.Vector2(x, y);
    }

    private static GameObject BuildRow()
    {
        const float w = Palette.DialogWidth - 2 * Palette.DialogPadding;
        var face = new GameObject("MissionPrefb").AddComponent<Image>();
        face.color = Palette.PanelRaised;
        face.shape = ImageShape.RoundedRectangle;
        face.cornerRadius = Palette.Corner;
        face.transform.sizeDelta = new System.Numerics.Vector2(w, RowHeight);
        // The list's layout group sizes the row by this value, so it has to match the height set
        // on the transform.
        face.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var row = face.gameObject.AddComponent<MissionPrefb>();

        var icon = DialogLayout.NewImage(face.transform, "Icon", Palette.Amber, ImageShape.Ellipse);
        icon.raycastTarget = false;
        DialogLayout.Place(icon.transform, -w / 2 + 70, 0, 90, 90);
        row.icon = icon;
        row.lblMissionMsg = Scenes.UiKit.Label(face.transform, "Message", "", Palette.SmallSize, bold: true);
        row.lblMissionMsg.alignment = TextAnchor.MiddleLeft;
        // The message hangs from the row's top and the progress sits on its bottom: a message that wraps
        // at a large text size makes the row taller between them.
        DialogLayout.Place(row.lblMissionMsg.transform, -40, 0, w - 420, 60);
        // At the designed 190 the message covers 25 to 85 from the top and the 32-high bar 109 to
        // 141. A row grown to 240 keeps both edge distances, and the extra 50 opens between them.
        Hang(row.lblMissionMsg.transform, top: true, -25);
        // Comes to 65, so the designed label height plus twice the padding is 60 + 130 = 190, the
        // row's own height.
        RowFitsText.Attach(face.gameObject, row.lblMissionMsg, RowHeight, sizeLabel: true).padding = (RowHeight - 60) / 2;
        row.progressBar = GameDialogs.ProgressBar(face.transform, "Progress", -80, 0, w - 500, 32);
        // ProgressBar returns the moving part, whose parent is the track; the track is what has to
        // be pinned.
        Hang(row.progressBar.transform.parent!, top: false, 65);
        row.lblTarget = Scenes.UiKit.Label(face.transform, "Target", "", 36, bold: false);
        row.lblTarget.color = Palette.TextMuted;
        row.lblTarget.textScaleLimit = 1.2f; // between the bar and the claim button
        // Spans 70 to 200 whatever w is, while the bar ends at w / 2 - 330 and the button starts
        // at w / 2 - 200. These meet exactly at w = 800, so a change of dialog width or padding
        // means moving this box.
        DialogLayout.Place(row.lblTarget.transform, 135, 0, 130, 70);
        Hang(row.lblTarget.transform, top: false, 65);

        var (claim, amount) = GameDialogs.GreenButton(face.transform, "Claim", "", 0);
        DialogLayout.Place(claim.transform, w / 2 - 110, 0, 180, 120);
        GameDialogs.WithIcon(claim, amount, "Sprites/Coin");
        // A narrow button: the coin at its left edge, the amount beside it.
        var coin = claim.transform.Find("Icon")!;
        // Has to follow WithIcon, as a missing "Icon" child would throw here. The coin covers 15
        // to 75 from the button's left edge; the amount, 180 - 75 = 105 wide and shifted by 37,
        // starts at 74.5.
        coin.anchoredPosition = new System.Numerics.Vector2(45, 0);
        coin.sizeDelta = new System.Numerics.Vector2(60, 60);
        amount.transform.anchoredPosition = new System.Numerics.Vector2(37, 0);
        amount.transform.sizeDelta = new System.Numerics.Vector2(-75, 0);
        row.btnCoin = claim;
        row.lblAmount = amount;
        var off = DialogLayout.NewImage(claim.transform, "Off", Palette.PanelSunken.WithAlpha(0.7f), ImageShape.RoundedRectangle);
        off.cornerRadius = Palette.ButtonCorner;
        // The veil is added after the coin and amount, so it draws over them, but it lets taps
        // through: showing it does not disable the button.
        off.raycastTarget = false;
        off.transform.StretchToParent();
        row.btnOff = off.gameObject;
        var stack = new GameObject("CoinStack", claim.transform);
        row.coinStack = stack;
        return row.gameObject;
    }
}
