// The templates of the reward dialogs: daily bonus, spin wheel, video offer, gift, the two doubling
// dialogs, free coins, medals and champion.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Builds the reward dialogs in code and registers a template for each under its DialogType through
/// RegisterAll. Each Build method follows one path: DialogLayout.Root makes the dialog component
/// and its panel, helpers add pictures, labels, buttons and particle bursts, and the parts the
/// dialog must reach later are stored in its fields before the root object is returned. Groups that
/// would cover one another are built together, with one of them set inactive. No click listeners
/// are attached here. Positions are measured from the panel's centre, so height / 2 is its top
/// edge.
/// </summary>
public static class RewardDialogBuilders
{
    public const float DailyHeight = 1150f;
    public const float WheelHeight = 1560f;
    public const float WheelSize = 720f;
    /// <summary>
    /// Height of the board's centre above the panel's centre. The pointer, the badge and both
    /// bursts are placed from it, so they move along when it changes.
    /// </summary>
    public const float WheelY = 110f;
    public const float VideoHeight = 1050f;
    public const float GiftHeight = 1050f;
    public const float Coin2xHeight = 950f;
    public const float CommonHeight = 1150f;
    /// <summary>
    /// Height without app rows; BuildFreeCoins adds AppRowStep for each promoted app, so two apps
    /// give 860 + 2 * 170 = 1200.
    /// </summary>
    public const float FreeCoinsBaseHeight = 860f;
    public const float AppRowStep = 170f;
    public const float MedalsHeight = 1300f;
    public const float ChampionHeight = 1400f;
    public const float BoxSize = 240f;
    /// <summary>
    /// Measured between box centres, so boxes of 240 stand 40 apart.
    /// </summary>
    public const float BoxSpacing = 280f;

    /// <summary>
    /// Apart from CommonCoinsFormat, which goes to CoinAmount, these formats are set as label text
    /// as they stand, so their number marks stay visible until the dialog fills them in.
    /// </summary>
    public const string CommonCoinsFormat = "{0}";
    public const string CommonTextFormat = "Claim your {0} coins, or watch a video to double them!";
    public const string SeasonCoinsFormat = "Challenge reward: {0} coins";
    /// <summary>
    /// The first number is the amount before doubling, the second the result: 50 reads "50 x 2 =
    /// 100".
    /// </summary>
    public const string Coin2xFormat = "{0} x 2 = {1}";
    public const string MedalMsgFormat = "You finished {0}!";
    public const string AppMsgFormat = "Install and play: +{0} coins";

    /// <summary>
    /// Ties each DialogType to a prefab that holds its Build method. The prefab's name repeats the
    /// one that the Build method passes to DialogLayout.Root, so change the two together. A new
    /// reward dialog needs a line here as well as a builder.
    /// </summary>
    public static void RegisterAll()
    {
        PreGeneratedDialogs.Register(DialogType.DailyBonus, new Prefab<Dialog>("DailyBonus", BuildDaily));
        PreGeneratedDialogs.Register(DialogType.WheelOfFortune, new Prefab<Dialog>("WheelOfFortune", BuildWheel));
        PreGeneratedDialogs.Register(DialogType.RewardedVideo, new Prefab<Dialog>("RewardedVideo", BuildVideo));
        PreGeneratedDialogs.Register(DialogType.Gift, new Prefab<Dialog>("Gift", BuildGift));
        PreGeneratedDialogs.Register(DialogType.Coin2X, new Prefab<Dialog>("Coin2X", BuildCoin2x));
        PreGeneratedDialogs.Register(DialogType._2XCoinCommon, new Prefab<Dialog>("_2XCoinCommon", BuildCommon));
        PreGeneratedDialogs.Register(DialogType.FreeCoins, new Prefab<Dialog>("FreeCoins", BuildFreeCoins));
        PreGeneratedDialogs.Register(DialogType.Medals, new Prefab<Dialog>("Medals", BuildMedals));
        PreGeneratedDialogs.Register(DialogType.Champion, new Prefab<Dialog>("Champion", BuildChampion));
    }

    /// <summary>
    /// Amber sparkles placed by y alone; a caller that needs another x moves the result afterwards,
    /// as the gift boxes do.
    /// </summary>
    private static ParticleSystem Burst(Transform parent, string name, float y, int count = 30) =>
        LevelUpDialogBuilder.Sparkles(parent, name, y, count, Palette.AmberLight);

    /// <summary>
    /// Makes a square picture: size goes to the sprite and again to the placement. One that should
    /// not be square gets its sizeDelta changed afterwards, as the wheel's pointer does.
    /// </summary>
    private static Image Picture(Transform parent, string name, string path, float x, float y, float size)
    {
        var img = GameDialogs.Sprite(parent, name, path, size);
        DialogLayout.Place(img.transform, x, y, size, size);
        return img;
    }

    // ---- daily bonus ----------------------------------------------------------------------------

    private static GameObject BuildDaily()
    {
        var (dialog, panel) = DialogLayout.Root<DailyBonus>("DailyBonus", DialogType.DailyBonus, DailyHeight);
        dialog.btnCancel = GameDialogs.CloseButton(panel, DailyHeight);
        DialogLayout.Title(panel, "Daily Bonus", DailyHeight / 2 - 110);

        // Everything for choosing a box sits in one group the size of the panel, so that it can be
        // hidden as a whole when the timer group takes its place.
        var boxes = new GameObject("GiftContainer", panel);
        DialogLayout.Place(boxes.transform, 0, 0, Palette.DialogWidth, DailyHeight);
        DialogLayout.Body(boxes.transform, "Pick a gift box!", 330, 80);
        // Starts at alpha 0, so it is unseen until its colour changes, and ignores taps so that it
        // does not block the boxes at any alpha.
        var fader = DialogLayout.NewImage(boxes.transform, "Fader", Palette.PanelSunken.WithAlpha(0f), ImageShape.RoundedRectangle);
        fader.cornerRadius = Palette.DialogCorner;
        fader.raycastTarget = false;
        DialogLayout.Place(fader.transform, 0, -20, Palette.DialogWidth - 40, 520);
        dialog.Fader = fader;
        var gifts = new Image?[DailyBonusRules.Boxes];
        // Slots 0 to 2 are for the glows, one per box; 3 and 4 are for the coin burst and the
        // shine. Boxes must therefore stay at 3 or below: a fourth glow would be overwritten by
        // the coin burst, and a sixth would fall outside the array.
        var effects = new ParticleSystem?[5];
        for (var i = 0; i < gifts.Length; i++)
        {
            // Centres three boxes on the panel, at x = -280, 0 and 280. Another number of boxes
            // needs another offset than 1.
            var x = (i - 1) * BoxSpacing;
            var box = Picture(boxes.transform, "Gift" + i, "Gifts/" + i, x, 40, BoxSize);
            // The picture is the button's own graphic, so it has to receive raycasts for a tap to
            // reach the button.
            box.raycastTarget = true;
            var button = box.gameObject.AddComponent<Button>();
            button.targetGraphic = box;
            button.transition = Transition.ColorTintAndScale;
            gifts[i] = box;
            var glow = Burst(boxes.transform, "Glow" + i, 40, 12);
            // Burst leaves x to the caller, so the glow is moved sideways onto its box here.
            glow.transform.anchoredPosition = new Vector2(x, 40);
            effects[i] = glow;
        }
        dialog.Gifts = gifts;
        // The amounts are plain text and not computed, so a change of the prizes has to be
        // repeated here.
        var hint = DialogLayout.Label(boxes.transform, "Prizes", "25, 35 or 45 coins inside", Palette.SmallSize, -240, 60);
        hint.color = Palette.TextMuted;
        // These two hang on the panel and not on the box group, so hiding the boxes does not hide
        // them.
        effects[3] = Burst(panel, "CoinBurst", 40, 40);
        effects[4] = Burst(panel, "Shine", 40, 16);
        dialog.ps = effects;
        dialog.GiftContainer = boxes;

        var timer = new GameObject("TimerObj", panel);
        DialogLayout.Place(timer.transform, 0, 0, Palette.DialogWidth, DailyHeight);
        dialog.OpenGift = Picture(timer.transform, "OpenGift", "Gifts/0_open", 0, 110, 300);
        var next = DialogLayout.Label(timer.transform, "Next", "Next bonus in", Palette.SmallSize, -130, 60);
        next.color = Palette.TextMuted;
        dialog.TimerText = DialogLayout.Label(timer.transform, "Timer", "<b>00:00:00</b>", Palette.TitleSize, -220, 100, bold: true);
        // The text carries bold tags, which would show as characters without rich text.
        dialog.TimerText.supportRichText = true;
        dialog.TimerText.color = Palette.AmberLight;
        // The template starts with the boxes shown and the timer hidden. Both groups fill the
        // panel, so whoever activates one must deactivate the other.
        timer.SetActive(false);
        dialog.timerObj = timer;
        return dialog.gameObject;
    }

    // ---- spin wheel -----------------------------------------------------------------------------

    private static GameObject BuildWheel()
    {
        var (dialog, panel) = DialogLayout.Root<WheelOfFortuneDialog>("WheelOfFortune", DialogType.WheelOfFortune, WheelHeight);
        // The holder carries the SpinWheel component and has the panel's size and centre, so
        // positions inside it read like positions on the panel.
        var holder = new GameObject("Wheel", panel);
        DialogLayout.Place(holder.transform, 0, 0, Palette.DialogWidth, WheelHeight);
        var wheel = holder.AddComponent<SpinWheel>();
        dialog.wheel = wheel;
        wheel.btnCancel = GameDialogs.CloseButton(panel, WheelHeight);
        DialogLayout.Title(panel, "Lucky Spin", WheelHeight / 2 - 110);

        var board = Picture(holder.transform, "Board", "Sprites/SpinWheel", 0, WheelY, WheelSize);
        wheel.SpinBoard = board.transform;
        wheel.color = [Palette.Amber, Color.Hex("#6366F1"), Color.Hex("#0EA5E9"), Color.Hex("#F43F5E"),
            Color.Hex("#22C55E"), Color.Hex("#8B5CF6"), Color.Hex("#F97316"), Color.Hex("#14B8A6")];
        // The board's top edge is at 110 + 360 = 470; the pointer's centre sits 10 below that, at
        // 460, so it overlaps the rim.
        var pointer = Picture(holder.transform, "Pointer", "Sprites/SpinPointer", 0, WheelY + WheelSize / 2 - 10, 120);
        pointer.transform.sizeDelta = new Vector2(100, 130);

        var badge = DialogLayout.NewImage(holder.transform, "PrizeBadge", Palette.Amber, ImageShape.Ellipse);
        badge.raycastTarget = false;
        DialogLayout.Place(badge.transform, 0, WheelY, 240, 240);
        var badgeCoin = GameDialogs.Sprite(badge.transform, "Coin", "Sprites/Coin", 70);
        DialogLayout.Place(badgeCoin.transform, 0, 55, 70, 70);
        wheel.txtAchivedCoin = Scenes.UiKit.Label(badge.transform, "Prize", "", 90, bold: true);
        DialogLayout.Place(wheel.txtAchivedCoin.transform, 0, -25, 220, 110);
        // At scale zero the badge is invisible together with the coin and prize text inside it,
        // although the object stays active. Raising the scale reveals all three.
        badge.transform.localScale = Vector3.Zero;
        // The win burst is kept as a GameObject and starts inactive, so it is switched on as a
        // whole. The one for spinning is kept as a ParticleSystem on an active object.
        wheel.partical = Burst(holder.transform, "Win", WheelY, 50).gameObject;
        wheel.partical.SetActive(false);
        wheel.particleSystem = Burst(holder.transform, "Spinning", WheelY + WheelSize / 2, 12);

        // Two groups fill the same area: this one with the spin count and the spin button, the
        // other with the clock and the video button. The template starts with this one active;
        // with both active they would be drawn over each other.
        var available = new GameObject("AvailableSpin", holder.transform);
        DialogLayout.Place(available.transform, 0, 0, Palette.DialogWidth, WheelHeight);
        wheel.tempText = DialogLayout.Label(available.transform, "SpinsLeft", "", Palette.BodySize, -330, 70, bold: true);
        var (spin, _) = DialogLayout.PrimaryButton(available.transform, "Spin", "Spin", -480);
        wheel.SpinButton = spin;
        wheel.AvailableSpin = available;

        var locked = new GameObject("NotAvailableSpin", holder.transform);
        DialogLayout.Place(locked.transform, 0, 0, Palette.DialogWidth, WheelHeight);
        var next = DialogLayout.Label(locked.transform, "Next", "Next free spin in", Palette.SmallSize, -300, 60);
        next.color = Palette.TextMuted;
        var clock = DialogLayout.Label(locked.transform, "Clock", "00:00:00", Palette.TitleSize, -380, 90, bold: true);
        clock.color = Palette.AmberLight;
        // The component is given its target by hand: the label on its own object.
        clock.gameObject.AddComponent<ClockText>().text2D = clock;
        var (watch, watchLabel) = GameDialogs.GreenButton(locked.transform, "WatchAd", "Free Spin", -540);
        GameDialogs.WithIcon(watch, watchLabel, "Sprites/Icons/video");
        // The button sits inside the wheel's locked group but is stored on the dialog, unlike the
        // spin button, which is stored on the wheel.
        dialog.btnWatchAd = watch;
        locked.SetActive(false);
        wheel.NotAvailableSpin = locked;
        return dialog.gameObject;
    }

    // ---- the video offer ------------------------------------------------------------------------

    private static GameObject BuildVideo()
    {
        var (dialog, panel) = DialogLayout.Root<RewardedVideoDialog>("RewardedVideo", DialogType.RewardedVideo, VideoHeight);
        dialog.btnCloseButton = GameDialogs.CloseButton(panel, VideoHeight);
        dialog.title = DialogLayout.Title(panel, "Free Coins", VideoHeight / 2 - 110);
        // Both sprites are loaded while building, so that MainImage can switch between them
        // without a load; it starts with the coin.
        dialog.VideoSprite = Resources.Load<Sprite>("Sprites/Coin");
        dialog.WOF = Resources.Load<Sprite>("Sprites/SpinWheel");
        dialog.MainImage = Picture(panel, "BigImage", "Sprites/Coin", 0, 150, 260);
        // The same object as MainImage, kept as a transform for moving or scaling it.
        dialog.BigImage = dialog.MainImage.transform;
        var message = new GameObject("MessagePanel", panel);
        DialogLayout.Place(message.transform, 0, -70, Palette.DialogWidth, 140);
        dialog.messageText = DialogLayout.Body(message.transform, "", 0, 140);
        dialog.messageText.supportRichText = true;
        dialog.messagePanel = message;
        dialog.claimText = DialogLayout.Label(panel, "ClaimText", "", Palette.BodySize, -70, 100, bold: true);
        dialog.claimText.color = Palette.AmberLight;
        // The claim text shares y = -70 with the message panel, so it starts hidden; when it is
        // shown, the message has to go.
        dialog.claimText.gameObject.SetActive(false);
        // The button's centre is 130 above the bottom edge: -525 + 130 = -395.
        var (button, label) = GameDialogs.GreenButton(panel, "Watch", RewardedVideoDialog.WatchText, -VideoHeight / 2 + 130);
        GameDialogs.WithIcon(button, label, "Sprites/Icons/video");
        dialog.button = button;
        // Despite its name, btnClaim holds the label of this button and not a second button, so
        // the wording can change while the button stays.
        dialog.btnClaim = label;
        return dialog.gameObject;
    }

    // ---- gift -----------------------------------------------------------------------------------

    private static GameObject BuildGift()
    {
        var (dialog, panel) = DialogLayout.Root<GiftDialog>("Gift", DialogType.Gift, GiftHeight);
        dialog.btnClose = GameDialogs.CloseButton(panel, GiftHeight);
        dialog.txtTitle = DialogLayout.Title(panel, GiftDialog.DefaultTitle, GiftHeight / 2 - 110);
        // The dialog keeps both sprites so that the picture can follow the kind of gift; the coin
        // shows until it is replaced.
        dialog.COINS = Resources.Load<Sprite>("Sprites/Coin");
        dialog.SPIN = Resources.Load<Sprite>("Sprites/SpinWheel");
        dialog.giftImage = Picture(panel, "GiftImage", "Sprites/Coin", 0, 170, 288);
        dialog.ps = Burst(panel, "Sparkle", 170, 36);
        // The offer and the message below it start empty, while the title and the button have
        // default texts, so the dialog has to fill these two before it is shown.
        dialog.OfferMessage = DialogLayout.Label(panel, "Offer", "", 72, -40, 100, bold: true);
        dialog.OfferMessage.color = Palette.AmberLight;
        dialog.giftMsg = DialogLayout.Body(panel, "", -150, 110);
        var (claim, label) = GameDialogs.GreenButton(panel, "Claim", GiftDialog.ClaimText, -GiftHeight / 2 + 130);
        dialog.btnClaim = claim;
        dialog.txtClaim = label;
        return dialog.gameObject;
    }

    // ---- doubling -------------------------------------------------------------------------------

    private static GameObject BuildCoin2x()
    {
        // This dialog gets no close button: Claim is the one button in the template.
        var (dialog, panel) = DialogLayout.Root<Coin2xDialog>("Coin2X", DialogType.Coin2X, Coin2xHeight);
        DialogLayout.Title(panel, "Doubled!", Coin2xHeight / 2 - 110);
        dialog.txtCoin = DialogLayout.Body(panel, Coin2xFormat, 200, 80);
        dialog.txtNetCoin = GameDialogs.CoinAmount(panel, "NetCoins", 40);
        // Both bursts share y = 40 with the net amount, so the sparks surround the number; move
        // the three together.
        dialog.particleSystem1 = Burst(panel, "Burst1", 40, 40);
        dialog.particleSystem2 = Burst(panel, "Burst2", 40, 24);
        var (claim, _) = GameDialogs.GreenButton(panel, "Claim", "Claim", -Coin2xHeight / 2 + 130);
        dialog.btnClaim = claim;
        return dialog.gameObject;
    }

    private static GameObject BuildCommon()
    {
        var (dialog, panel) = DialogLayout.Root<_2xCommonDialog>("_2XCoinCommon", DialogType._2XCoinCommon, CommonHeight);
        dialog.txtTitle = DialogLayout.Title(panel, "", CommonHeight / 2 - 110);
        // The common and the seasonal group cover the same area and only the common one starts
        // active. The title, the bursts and the buttons stay outside both, so they remain
        // whichever group is shown.
        var common = new GameObject("CommonTextPanel", panel);
        DialogLayout.Place(common.transform, 0, 0, Palette.DialogWidth, CommonHeight);
        dialog.noOfCoin = GameDialogs.CoinAmount(common.transform, "Coins", 250, CommonCoinsFormat);
        dialog.txtCommonText = DialogLayout.Body(common.transform, CommonTextFormat, 60, 150);
        dialog.CommonTextPanel = common;
        var seasonal = new GameObject("SeasonalTextPanel", panel);
        DialogLayout.Place(seasonal.transform, 0, 0, Palette.DialogWidth, CommonHeight);
        dialog.txtSeasonCoins = DialogLayout.Body(seasonal.transform, SeasonCoinsFormat, 230, 90);
        dialog.progressbar = GameDialogs.ProgressBar(seasonal.transform, "Progress", 0, 100, 640);
        seasonal.SetActive(false);
        dialog.SeasonalTextPanel = seasonal;
        // Both bursts are centred on the coin amount of the common group at y = 250, close to the
        // seasonal text at 230, so they suit either group.
        dialog.particleSystem1 = Burst(panel, "Burst1", 250, 40);
        dialog.particleSystem2 = Burst(panel, "Burst2", 250, 24);
        var (watch, watchLabel) = DialogLayout.PrimaryButton(panel, "WatchAd", "Double it", -190);
        GameDialogs.WithIcon(watch, watchLabel, "Sprites/Icons/video");
        dialog.btnWatchAd = watch;
        var (claim, _) = GameDialogs.GreenButton(panel, "Claim", "Claim", -370);
        dialog.btnDirectClaim = claim;
        return dialog.gameObject;
    }

    // ---- free coins -----------------------------------------------------------------------------

    private static GameObject BuildFreeCoins()
    {
        // Only the promoted apps of the build get a row; without any the dialog is just the two offers.
        var apps = 0;
        // The pattern skips a null app as well as one whose StoreId is null or empty.
        foreach (var app in FreeCoinsDialog.Apps)
            if (app is { StoreId.Length: > 0 }) apps++;
        // The panel grows by one step per counted app. With two apps it is 1200 high and top is
        // 600, so the rows lie at -230 and -400, above the bottom edge at -600. Placing everything
        // from top keeps the upper part the same at any height.
        var height = FreeCoinsBaseHeight + apps * AppRowStep;
        var top = height / 2;
        var (dialog, panel) = DialogLayout.Root<FreeCoinsDialog>("FreeCoins", DialogType.FreeCoins, height);
        dialog.btnClose = GameDialogs.CloseButton(panel, height);
        DialogLayout.Title(panel, "Free Coins", top - 110);
        Picture(panel, "Coin", "Sprites/Coin", 0, top - 290, 170);
        var (video, videoLabel) = DialogLayout.PrimaryButton(panel, "WatchVideo", "Watch a video", top - 480);
        GameDialogs.WithIcon(video, videoLabel, "Sprites/Icons/video");
        dialog.btnWatchVideo = video;
        var (spin, spinLabel) = GameDialogs.GreenButton(panel, "FreeSpin", "Spin the wheel", top - 650);
        GameDialogs.WithIcon(spin, spinLabel, "Sprites/Icons/spin");
        dialog.btnFreeSpin = spin;
        // Counts the shown rows and not the slots, so a slot without an app leaves no gap.
        var row = 0;
        for (var i = 0; i < FreeCoinsDialog.Slots; i++)
        {
            // If slot 0 has no app and slot 1 has one, both get y = top - 830, and only slot 1 is
            // shown there.
            var y = top - 830 - row * AppRowStep;
            var face = DialogLayout.NewImage(panel, "App" + (i + 1), Palette.PanelRaised, ImageShape.RoundedRectangle);
            face.cornerRadius = Palette.Corner;
            face.raycastTarget = false;
            DialogLayout.Place(face.transform, 0, y, Palette.DialogWidth - 2 * Palette.DialogPadding, 150);
            var msg = Scenes.UiKit.Label(face.transform, "Msg", AppMsgFormat, Palette.SmallSize * 0.85f, bold: false);
            msg.alignment = TextAnchor.MiddleLeft;
            DialogLayout.Place(msg.transform, -110, 0, 520, 120);
            var (button, label) = GameDialogs.GreenButton(face.transform, "Button", FreeCoinsDialog.InstallText, 0);
            DialogLayout.Place(button.transform, 250, 0, 240, 110);
            // The dialog's arrays are indexed by slot and not by visible row, and need room for
            // FreeCoinsDialog.Slots entries. Hidden slots are filled too, so each index below
            // Slots has its controls.
            dialog.AppMsg[i] = msg;
            dialog.AppText[i] = label;
            // The background image of the same button that MainbtnApp holds.
            dialog.btnApp[i] = button.GetComponent<Image>();
            dialog.MainbtnApp[i] = button;
            dialog.AppRow[i] = face.gameObject;
            // The length test comes first, so a slot past the end of Apps is hidden and not read.
            // The rest must match the condition of the count above, or the panel's height no
            // longer fits the visible rows.
            var shown = i < FreeCoinsDialog.Apps.Length && FreeCoinsDialog.Apps[i] is { StoreId.Length: > 0 };
            face.gameObject.SetActive(shown);
            if (shown) row++;
        }
        return dialog.gameObject;
    }

    // ---- medals and champion --------------------------------------------------------------------

    private static GameObject BuildMedals()
    {
        var (dialog, panel) = DialogLayout.Root<MedalsDialog>("Medals", DialogType.Medals, MedalsHeight);
        // The medal and the first burst share y = 650 - 210 = 440, so change both together.
        // Medal_1 is the picture until the dialog sets another.
        dialog.MedalImage = Picture(panel, "Medal", "Sprites/Medal_1", 0, MedalsHeight / 2 - 210, 300);
        dialog.particleSystem1 = Burst(panel, "Burst1", MedalsHeight / 2 - 210, 40);
        dialog.txtTitle = DialogLayout.Title(panel, "", 210);
        dialog.Msg = DialogLayout.Body(panel, MedalMsgFormat, 110, 80);
        dialog.ProgressBar = GameDialogs.ProgressBar(panel, "Progress", 0, 10, 640);
        var reward = DialogLayout.Label(panel, "RewardLabel", "Category reward", Palette.SmallSize, -80, 60);
        reward.color = Palette.TextMuted;
        dialog.txtCoin = GameDialogs.CoinAmount(panel, "Coins", -180);
        // Taken from the amount's own label, so the position follows when the label is moved.
        dialog.coinPos = dialog.txtCoin.transform;
        var (claim, _) = GameDialogs.GreenButton(panel, "Claim", "Claim", -340);
        dialog.btnClaim = claim;
        // Parented to the claim button at y = 0, these two bursts sit at its centre and follow it.
        dialog.particleSystem2 = Burst(claim.transform, "Burst2", 0, 30);
        dialog.particleSystem3 = Burst(claim.transform, "Burst3", 0, 20);
        var (watch, watchLabel) = GameDialogs.QuietButton(panel, "WatchAd", "Double it", -510);
        GameDialogs.WithIcon(watch, watchLabel, "Sprites/Icons/video");
        dialog.btnWatchAd = watch;
        return dialog.gameObject;
    }

    private static GameObject BuildChampion()
    {
        var (dialog, panel) = DialogLayout.Root<ChampionDialog>("Champion", DialogType.Champion, ChampionHeight);
        dialog.CloseImage = GameDialogs.CloseButton(panel, ChampionHeight);
        Picture(panel, "Champ", "ChampScreen/champ", 0, 200, 640);
        // The amber and the green sparkles both sit at y = 200, the centre of the picture above.
        dialog.StarDust = Burst(panel, "StarDust", 200, 50);
        dialog.Star = LevelUpDialogBuilder.Sparkles(panel, "Star", 200, 60, Palette.Green);
        var headline = DialogLayout.Title(panel, "Champion!", -200);
        headline.color = Palette.AmberLight;
        // The headline starts hidden and the dialog receives its object, not its text: the wording
        // and colour are settled here, and activating the object reveals it.
        headline.gameObject.SetActive(false);
        dialog.P4 = headline.gameObject;
        DialogLayout.Body(panel, "Every category finished. Well played!", -300, 80);
        var (share, shareLabel) = DialogLayout.PrimaryButton(panel, "Share", "Share", -ChampionHeight / 2 + 130);
        GameDialogs.WithIcon(share, shareLabel, "Sprites/Icons/share");
        dialog.btnShare = share;
        return dialog.gameObject;
    }
}
