// The win panel of the puzzle screen: rays and stars behind a card with the headline, the reward line,
// the level bar, and the next and share buttons. It sits in the scene, hidden until a puzzle is done.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Builds the win panel as a tree under one canvas and stores the parts WinDialog works with in its
/// fields. The root stays active and holds the component, while the visible parts hang under
/// Content, which Build switches off at the end. The card's parts belong to the Anim object, so
/// they move as one with it. Rays and Stars make two of the effects, and LevelUpDialogBuilder
/// supplies the sparkles on the card and its buttons.
/// </summary>
public static class WinDialogBuilder
{
    public const string ObjectName = "WinDialog";
    public const float CardHeight = 1000f;

    /// <summary>Drawn above the puzzle screen and below the dialogs.</summary>
    public const int SortingOrder = 50;

    /// <summary>Builds the panel under <paramref name="parent"/> (a root of its own when none) and answers it.</summary>
    public static WinDialog Build(Transform? parent = null)
    {
        var root = new GameObject(ObjectName, parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingLayerName = "Default";
        canvas.sortingOrder = SortingOrder;
        // Under a parent with a canvas of its own, the layer and order above count only with this
        // set.
        canvas.overrideSorting = true;
        root.transform.StretchToParent();
        var win = root.AddComponent<WinDialog>();

        var content = new GameObject("Content", root.transform);
        content.transform.StretchToParent();
        win.content = content;

        var dim = DialogLayout.NewImage(content.transform, "Overlay", Palette.Overlay);
        dim.transform.StretchToParent(); // takes every tap, so the puzzle under it cannot be played
        win.overlay = dim.gameObject;

        var rays = Rays(content.transform);
        win.particle = rays;

        var anim = new GameObject("Anim", content.transform);
        DialogLayout.Place(anim.transform, 0, 40, Palette.DialogWidth, CardHeight);
        win.Anim = anim;
        var shadow = DialogLayout.NewImage(anim.transform, "Shadow", Palette.Shadow, ImageShape.RoundedRectangle);
        shadow.cornerRadius = Palette.DialogCorner;
        shadow.transform.StretchToParent();
        shadow.transform.anchoredPosition = new Vector2(0, -Palette.ShadowOffset);
        var face = DialogLayout.NewImage(anim.transform, "Face", Palette.DialogPanel, ImageShape.RoundedRectangle);
        face.cornerRadius = Palette.DialogCorner;
        face.transform.StretchToParent();
        var card = anim.transform;

        var tick = GameDialogs.Sprite(card, "Tick", "Sprites/Tick", 200);
        // Centred on the card's top edge, y = 500, so the upper half of the tick, 100, stands out
        // above the card.
        DialogLayout.Place(tick.transform, 0, CardHeight / 2, 200, 200);
        win.title = DialogLayout.Title(card, WinDialog.PuzzleCompletedText, 300);

        var reward = new GameObject("Reward", card);
        DialogLayout.Place(reward.transform, 0, 150, 700, 130);
        var coin = GameDialogs.Sprite(reward.transform, "Coin", "Sprites/Coin", 110);
        DialogLayout.Place(coin.transform, -215, 0, 110, 110);
        // Despite its name, txtPoints holds the coin picture; the amount's label is txtCoin.
        win.txtPoints = coin.gameObject;
        win.txtCoin = DialogLayout.Label(reward.transform, "txtCoin", "", 88, 0, 130, bold: true);
        win.txtCoin.color = Palette.AmberLight;
        DialogLayout.Place(win.txtCoin.transform, 0, 0, 520, 130);

        var bar = new GameObject("ProgressBar", card);
        DialogLayout.Place(bar.transform, 0, 0, 680, 56);
        var track = DialogLayout.NewImage(bar.transform, "Track", Palette.PanelSunken, ImageShape.RoundedRectangle);
        track.cornerRadius = 28;
        track.transform.StretchToParent();
        var fill = DialogLayout.NewImage(bar.transform, "Fill", Palette.Green, ImageShape.RoundedRectangle);
        fill.cornerRadius = 28;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // The level shows through fillAmount, from 0 to 1, not through the size of the rectangle,
        // and starts empty.
        fill.fillAmount = 0;
        fill.transform.StretchToParent();
        win.ProgressBar = bar;
        win.imgProgressBar = fill;

        var (next, nextLabel) = DialogLayout.PrimaryButton(card, "NextButton", "Next", -160);
        GameDialogs.WithIcon(next, nextLabel, "Sprites/Icons/play");
        win.NextButton = next.gameObject;
        var (share, shareLabel) = GameDialogs.QuietButton(card, "ShareButton", "Share", -315);
        GameDialogs.WithIcon(share, shareLabel, "Sprites/Icons/share");
        // The controller is looked up at the tap, not now, so the panel can be built before it
        // exists; with none, the tap does nothing.
        share.onClick.AddListener(() => MainController.instance?.OnWinBtnShare());
        win.ShareButton = share.gameObject;
        // The two links share the line at y = -440: this one runs from x = -350 to 90 and the
        // report link from 120 to 380, which leaves 30 between them.
        var (howTo, _) = GameDialogs.LinkButton(card, "HowToSolve", SolutionPanel.ButtonText, -440, -130, 440);
        var (report, _) = GameDialogs.LinkButton(card, "Report", ReportDialog.ButtonText, -440, 250, 260);
        report.onClick.AddListener(ReportDialog.OpenForPuzzleOnScreen);
        win.ReportButton = report.gameObject;
        howTo.onClick.AddListener(win.OnHowToSolve);
        win.HowToSolveButton = howTo.gameObject;

        win.particleStars = Stars(content.transform);
        win.particlePrefb = LevelUpDialogBuilder.Sparkles(card, "Confetti", CardHeight / 2 - 60, 70, Palette.Amber);
        win.psNext = LevelUpDialogBuilder.Sparkles(next.transform, "psNext", 0, 24, Palette.AmberLight);
        win.psShare = LevelUpDialogBuilder.Sparkles(share.transform, "psShare", 0, 16, Palette.Green);

        var gift = new GameObject("GiftPanel", card);
        DialogLayout.Place(gift.transform, 0, -100, 300, 300);
        var giftImage = GameDialogs.Sprite(gift.transform, "Giftimage", "Sprites/Icons/gift", 200);
        win.GiftPanel = gift;
        win.Giftimage = giftImage.gameObject;
        // Switched off on its own, so showing Content does not bring up the gift, which lies over
        // the place of the Next button.
        gift.SetActive(false);

        content.SetActive(false);
        return win;
    }

    // Soft amber rays: a ring of thin wedges that turns slowly behind the card.
    private static GameObject Rays(Transform parent)
    {
        var rays = new GameObject("Rays", parent);
        DialogLayout.Place(rays.transform, 0, 40, 1500, 1500);
        for (var i = 0; i < 12; i++)
        {
            // At 6 per cent each the bars are faint towards their ends but add up to about half
            // opacity at the centre, where all twelve overlap; more bars or a higher alpha
            // brighten that spot first.
            var ray = DialogLayout.NewImage(rays.transform, "Ray" + i, Palette.AmberLight.WithAlpha(0.06f));
            ray.raycastTarget = false;
            DialogLayout.Place(ray.transform, 0, 0, 1500, 90);
            // Each bar is centred and 1500 long, so it shows as two opposite rays. Twelve bars
            // turned by 0 to 165 degrees in steps of 15 thus give 24 rays around the full circle.
            ray.transform.rotation = i * 15f;
        }
        // Hidden separately from Content, so the rays have to be switched on for themselves.
        rays.SetActive(false);
        return rays;
    }

    /// <summary>
    /// Makes a single burst that does not start by itself, as playOnAwake and loop are off. At 30 a
    /// second for 1.5 seconds it emits about 45 stars, and the last lives at most 1.6 seconds more,
    /// so the effect is over about 3.1 seconds after it starts.
    /// </summary>
    private static ParticleSystem Stars(Transform parent)
    {
        var fx = new GameObject("Stars", parent).AddComponent<ParticleSystem>();
        DialogLayout.Place(fx.transform, 0, 40, 10, 10);
        fx.playOnAwake = false;
        fx.loop = false;
        fx.duration = 1.5f;
        fx.rateOverTime = 30;
        fx.shape = ParticleEmitterShape.Circle;
        fx.radius = 420;
        fx.startSpeed = new MinMaxFloat(20f, 80f);
        fx.startSize = new MinMaxFloat(10f, 22f);
        fx.startLifetime = new MinMaxFloat(0.8f, 1.6f);
        fx.startColor = new MinMaxColor(Palette.AmberLight, Color.White);
        fx.alphaOverLifetime = LifeCurve.FadeOut;
        return fx;
    }
}
