// Builders for the answer pad's pieces: keys, boxes, check button, hint cards, hearts and the sound switch.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Storage;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;
using Quillix.Game;
using Quillix.GamePlay;

namespace Quillix.Game.Scenes;

public static partial class UiKit
{
    // Material Design Icons code points (assets/Fonts/MaterialDesignIcons-names.json).
    public const string IconBackspace = "\uF06E";
    public const string IconClose = "\uF156";
    public const string IconCheck = "\uF12C";
    public const string IconVolumeHigh = "\uF57E";
    public const string IconVolumeOff = "\uF581";
    /// <summary>
    /// The icon constants are glyphs of this font, so a label that shows one must have its font set
    /// to this after Label has created it.
    /// </summary>
    public const string IconFont = "Icons";

    /// <summary>The whole-screen gradient behind everything.</summary>
    public static Image Backdrop(Transform parent)
    {
        var bg = NewImage(parent, "Backdrop", Color.White);
        // The gradient is generated from two palette colours instead of loaded. The image stays
        // white so that it does not tint the result.
        bg.sprite = PngEncoder.VerticalGradient(Palette.BackdropTop, Palette.BackdropBottom, name: "backdrop");
        bg.transform.StretchToParent();
        bg.raycastTarget = false;
        return bg;
    }

    /// <summary>
    /// The digit pad in two rows of five (1–5, 6–0) over a row with delete-last, clear and the check
    /// button; returns the keys' container and the check button.
    /// </summary>
    public static (Transform Keys, AnswerCheckButton Check) Pad(Transform parent, float centreY)
    {
        var root = new GameObject("Pad", parent).transform;
        Place(root, 0, centreY, Palette.ScreenWidth, 3 * Palette.KeyHeight + 2 * Palette.KeyGap);
        // Five keys and the four gaps between them exactly fill the screen width less both
        // margins.
        const float w = (Palette.ScreenWidth - 2 * Palette.Margin - 4 * Palette.KeyGap) / 5f;
        // Columns count from 0 at the left around the middle one: Col(2) is 0 and Col(4) is two
        // key-and-gap steps to the right. Row works the same way with y up, so Row(0) is one step
        // above the centre and Row(2) one step below.
        float Col(int i) => -2 * (w + Palette.KeyGap) + i * (w + Palette.KeyGap);
        float Row(int r) => (1 - r) * (Palette.KeyHeight + Palette.KeyGap);

        // The position in this array decides the place on the pad: index 9, ZERO, gives column 9 %
        // 5 = 4 and row 9 / 5 = 1, the end of the second row. The key's name and value come from
        // the enum, so reordering moves keys without changing what they enter.
        DIGITINPUT[] order =
        [
            DIGITINPUT.ONE, DIGITINPUT.TWO, DIGITINPUT.THREE, DIGITINPUT.FOUR, DIGITINPUT.FIVE,
            DIGITINPUT.SIX, DIGITINPUT.SEVEN, DIGITINPUT.EIGHT, DIGITINPUT.NINE, DIGITINPUT.ZERO,
        ];
        for (var i = 0; i < order.Length; i++)
        {
            var key = Key(root, "Digit" + (int)order[i], Palette.Panel, "", Palette.KeyDigitSize, bold: true, font: null,
                Col(i % 5), Row(i / 5), w, Palette.KeyHeight);
            // Key returns the face, not the slot around it, so the input component lands on the
            // same object as the Button. The name "Digit…" belongs to the slot, one level up.
            key.AddComponent<DigitButton>().Value = order[i];
        }
        var back = Key(root, "RemoveLast", Palette.PanelSunken, IconBackspace, Palette.KeyIconSize, bold: false, font: IconFont,
            Col(0), Row(2), w, Palette.KeyHeight);
        back.AddComponent<FunctionButton>().Value = FUNCTIONINPUT.REMOVELAST;
        var clear = Key(root, "Clear", Palette.PanelSunken, IconClose, Palette.KeyIconSize, bold: false, font: IconFont,
            Col(1), Row(2), w, Palette.KeyHeight);
        clear.AddComponent<FunctionButton>().Value = FUNCTIONINPUT.CLEAR;
        clear.GetComponentInChildren<Text>()!.color = Palette.Coral;

        var check = CheckButton(root);
        // Centred on column 3 and three keys plus two gaps wide, the button covers columns 2 to 4,
        // and its left edge lines up with the key above it.
        Place(check.transform, Col(3), Row(2), 3 * w + 2 * Palette.KeyGap, Palette.CheckHeight);
        return (root, check);
    }

    // A key is a placed slot holding a shadow and the face above it; the face is the button.
    private static GameObject Key(Transform parent, string name, Color color, string label, float size, bool bold, string? font,
        float x, float y, float w, float h)
    {
        var slot = new GameObject(name, parent).transform;
        Place(slot, x, y, w, h);
        var shadow = NewImage(slot, "Shadow", Palette.Shadow, ImageShape.RoundedRectangle);
        shadow.cornerRadius = Palette.Corner;
        shadow.raycastTarget = false;
        shadow.transform.StretchToParent();
        // The shadow is first stretched to the slot and then moved down; it keeps the slot's size
        // and shows only along the lower edge, because the face is created later and covers the
        // rest.
        shadow.transform.anchoredPosition = new Vector2(0, -Palette.ShadowOffset);
        var face = NewImage(slot, "Face", color, ImageShape.RoundedRectangle);
        face.cornerRadius = Palette.Corner;
        face.transform.StretchToParent();
        var text = Label(face.transform, "Label", label, size, bold);
        // A null font keeps whatever Label chose; the icon keys pass IconFont so that their glyph
        // can be drawn.
        if (font is not null) text.font = font;
        text.transform.StretchToParent();
        var b = face.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.transition = Transition.ColorTintAndScale;
        b.colors = ColorBlock.Default with { pressedColor = new Color(0.85f, 0.85f, 0.95f) };
        return face.gameObject;
    }

    /// <summary>The check button: amber (the primary action) while usable, a muted panel while not.</summary>
    public static AnswerCheckButton CheckButton(Transform parent)
    {
        var bg = NewImage(parent, "Check", Palette.PanelRaised, ImageShape.RoundedRectangle);
        bg.cornerRadius = Palette.Corner;
        var icon = Label(bg.transform, "Icon", IconCheck, Palette.CheckIconSize, bold: false);
        icon.font = IconFont;
        icon.color = Palette.Ink;
        icon.transform.StretchToParent();
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        // The press effect is scale only, because the background colour belongs to
        // AnswerCheckButton, which has one for usable and one for not; a tint would mix into it.
        b.transition = Transition.Scale;
        var check = bg.gameObject.AddComponent<AnswerCheckButton>();
        check.EnabledColor = Palette.Amber;
        check.DisabledColor = Palette.PanelRaised.WithAlpha(0.55f);
        return check;
    }

    /// <summary>A row of answer boxes, centred, each as large as the row's width allows.</summary>
    public static Transform Boxes(Transform parent, int count, float centreY)
    {
        // An empty answer still gets one box. This also keeps the division by count below from
        // dividing by zero.
        count = Math.Max(1, count);
        var row = new GameObject("Boxes", parent);
        Place(row.transform, 0, centreY, Palette.ScreenWidth - 2 * Palette.Margin, Palette.BoxHeight);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = Palette.BoxGap;
        // The width left for boxes once the gaps between them are taken out; n boxes have n - 1
        // gaps.
        var room = Palette.ScreenWidth - 2 * Palette.Margin - (count - 1) * Palette.BoxGap;
        // Boxes keep their normal width while they fit and shrink evenly when they don't. If the
        // room were 900, six boxes could be at most 150 wide each and ten at most 90. The height
        // does not change.
        var w = Math.Min(Palette.BoxWidth, room / count);
        for (var i = 0; i < count; i++)
        {
            var box = NewImage(row.transform, "Box" + i, Palette.PanelSunken, ImageShape.RoundedRectangle);
            box.cornerRadius = Palette.CornerSmall;
            box.raycastTarget = false;
            box.transform.sizeDelta = new Vector2(w, Palette.BoxHeight);
            var rim = NewImage(box.transform, "Rim", Palette.AmberLight.WithAlpha(0.65f), ImageShape.Outline);
            rim.outlineThickness = 5;
            rim.cornerRadius = Palette.CornerSmall;
            rim.raycastTarget = false;
            rim.transform.StretchToParent();
            // The digit shrinks with a narrow box, to at most 80 % of its width: a box 90 wide
            // holds a digit of size 72 or less.
            var digit = Label(box.transform, "Digit", "", Math.Min(Palette.BoxDigitSize, w * 0.8f), bold: true);
            digit.transform.StretchToParent();
            box.gameObject.AddComponent<OutputObject>();
        }
        return row.transform;
    }

    /// <summary>A row of hint cards; each shows its price until it is bought.</summary>
    public static Transform HintCards(Transform parent, int count, float centreY, int price, Sprite? fallback)
    {
        var row = new GameObject("Hints", parent);
        Place(row.transform, 0, centreY, Palette.ScreenWidth - 2 * Palette.Margin, Palette.CardHeight);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = Palette.CardGap;
        var coin = Resources.Load<Sprite>("Sprites/Coin");
        for (var i = 0; i < count; i++)
        {
            var card = NewImage(row.transform, "Hint" + i, Palette.PanelRaised, ImageShape.RoundedRectangle);
            card.cornerRadius = Palette.Corner;
            // Unlike the answer boxes, cards have a fixed size whatever the count, so the caller
            // has to keep the number small enough for the row. A count of zero gives an empty row.
            card.transform.sizeDelta = new Vector2(Palette.CardWidth, Palette.CardHeight);
            var rim = NewImage(card.transform, "Rim", Palette.Outline, ImageShape.Outline);
            rim.outlineThickness = 4;
            rim.cornerRadius = Palette.Corner;
            rim.raycastTarget = false;
            rim.transform.StretchToParent();

            var picture = NewImage(card.transform, "Picture", Color.White);
            picture.preserveAspect = true;
            picture.raycastTarget = false;
            Place(picture.transform, 0, 16, Palette.CardWidth - 36, Palette.CardWidth - 36);
            // The back: the symbol, small, over the number it stands for.
            var symbol = NewImage(card.transform, "Symbol", Color.White.WithAlpha(0f));
            symbol.preserveAspect = true;
            symbol.raycastTarget = false;
            Place(symbol.transform, 0, 58, 72, 72);
            var number = Label(card.transform, "Number", "", Palette.CardNumberSize, bold: true);
            // The symbol and number are present but fully transparent, so the unbought card shows
            // no answer. HintObject holds both and can bring them in by raising their alpha, with
            // no need to activate objects.
            number.color = Color.White.WithAlpha(0f);
            Place(number.transform, 0, -34, Palette.CardWidth, 120);

            var badge = NewImage(card.transform, "Price", Palette.Amber, ImageShape.RoundedRectangle);
            badge.cornerRadius = 28;
            badge.raycastTarget = false;
            // The badge straddles the card's lower edge: it is 66 high and centred 6 above that
            // edge, so 27 units hang below the card and 39 lie on it.
            Place(badge.transform, 0, -Palette.CardHeight / 2 + 6, 140, 66);
            // Without the coin picture, a light amber disc takes its place, so the badge still
            // reads as a price.
            var coinIcon = NewImage(badge.transform, "Coin", coin is null ? Palette.AmberLight : Color.White, coin is null ? ImageShape.Ellipse : ImageShape.Rectangle);
            coinIcon.sprite = coin;
            coinIcon.preserveAspect = true;
            coinIcon.raycastTarget = false;
            Place(coinIcon.transform, -38, 0, 42, 42);
            // The invariant culture keeps the price's format the same whatever the device's
            // language.
            var priceText = Label(badge.transform, "Cost", price.ToString(System.Globalization.CultureInfo.InvariantCulture), Palette.PriceSize, bold: true);
            priceText.color = Palette.Ink;
            priceText.textScaleLimit = 1.25f; // the badge keeps the card's shape
            Place(priceText.transform, 20, 0, 90, 66);

            // The pencil mark: a light note at the card's top corner, and the ring while it is being noted.
            var note = Label(card.transform, "PencilNote", "", Palette.PriceSize * 1.4f, bold: true);
            note.color = Palette.AmberLight.WithAlpha(0.85f);
            note.alignment = TextAnchor.MiddleRight;
            // The right-aligned text ends 8 units inside the card's right edge (16 + half the
            // width - 24), and the box's top is 6 below the card's top.
            Place(note.transform, 16, Palette.CardHeight / 2 - 38, Palette.CardWidth - 48, 64);
            note.gameObject.SetActive(false);
            var ring = NewImage(card.transform, "PencilRing", Palette.AmberLight, ImageShape.Outline);
            ring.outlineThickness = 6;
            ring.cornerRadius = Palette.Corner;
            ring.raycastTarget = false;
            ring.transform.StretchToParent();
            ring.gameObject.SetActive(false);

            // The sparkle is added after the card's other children so that it appears over them.
            // It does not play on awake; HintObject receives it as ps to set off.
            var sparkle = Sparkle(card.transform);

            var button = card.gameObject.AddComponent<Button>();
            button.targetGraphic = card;
            button.transition = Transition.ColorTintAndScale;
            // The component goes on the card itself, beside the Button, and gets its parts by
            // reference. The pictures, rim, badge and ring ignore raycasts, so a tap on them still
            // reaches the card.
            var hint = card.gameObject.AddComponent<HintObject>();
            hint.hintButton = button;
            hint.hintSprite = picture;
            hint.hintAnswerText = number;
            hint.backSymbol = symbol;
            hint.pencilNote = note;
            hint.pencilRing = ring;
            hint.purchaseObject = badge.gameObject;
            hint.ps = sparkle;
            hint.fallbackSprite = fallback;
        }
        return row.transform;
    }

    /// <summary>
    /// A short card-sized burst: 28 sparks within 0.3 seconds from a circle of radius 30, each
    /// living 0.5 to 0.9 seconds, so the effect outlasts the emission.
    /// </summary>
    private static ParticleSystem Sparkle(Transform parent) =>
        Sparkles.Build(parent, 28, 30f, 0.3f, new MinMaxFloat(220f, 520f), new MinMaxFloat(0.5f, 0.9f));

    /// <summary>A row of hearts; each animates on "Revive" (pops in whole) and "Break" (cracks and shrinks).</summary>
    public static Transform Hearts(Transform parent, int count, float x, float y)
    {
        var row = new GameObject("Lives", parent);
        // The row is exactly as wide as its content, and x is its centre: three hearts take three
        // heart sizes and two gaps.
        Place(row.transform, x, y, count * Palette.HeartSize + (count - 1) * Palette.HeartGap, Palette.HeartSize);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.spacing = Palette.HeartGap;
        var whole = Resources.Load<Sprite>("Sprites/Heart");
        var broken = Resources.Load<Sprite>("Sprites/HeartBroken");
        for (var i = 0; i < count; i++)
        {
            var heart = NewImage(row.transform, "Heart" + i, Color.White);
            heart.preserveAspect = true;
            heart.raycastTarget = false;
            heart.sprite = whole;
            // If the heart picture is missing, a coral disc stands for it. The shape is set only
            // here; Show later changes just sprite and colour.
            if (whole is null) { heart.shape = ImageShape.Ellipse; heart.color = Palette.Coral; }
            heart.transform.sizeDelta = new Vector2(Palette.HeartSize, Palette.HeartSize);
            var animator = heart.gameObject.AddComponent<Animator>();
            // Idle has no motion and no transition leads back to it, so a heart rests as built
            // until its first trigger and afterwards stays in Alive or Broken.
            animator.AddState("Idle");
            animator.AddState("Alive", g =>
            {
                // The look is switched before the tween is returned, so the new picture is already
                // in place when the motion starts.
                Show(g, whole, Palette.Coral, 1f);
                return g.transform.TweenScale(1f, 0.35f).From(new Vector3(0.4f, 0.4f, 1f)).SetEase(Ease.OutBack);
            });
            animator.AddState("Broken", g =>
            {
                Show(g, broken, Palette.CoralDark, 0.8f);
                // The heart ends at 0.85 and keeps that size while broken; the Alive tween ends at
                // 1 and so restores it.
                return g.transform.TweenScale(0.85f, 0.4f).From(new Vector3(1.25f, 1.25f, 1f)).SetEase(Ease.OutBack);
            });
            // Starting from any state lets a heart break, revive and break again without a
            // transition for each pair. The trigger names are LiveObject's constants, so the two
            // sides can't drift apart.
            animator.AddAnyStateTransition("Alive").OnTrigger(LiveObject.REVIVEPARAMETERNAME);
            animator.AddAnyStateTransition("Broken").OnTrigger(LiveObject.BREAKPARAMETERNAME);
            heart.gameObject.AddComponent<LiveObject>();
        }
        return row.transform;
    }

    /// <summary>
    /// Swaps a heart's picture and sets its alpha. With a sprite the colour is white, which leaves
    /// the picture untinted; without one the fallback colour marks the state, such as dark coral at
    /// 0.8 for a broken heart. An object without an Image is left alone.
    /// </summary>
    private static void Show(GameObject heart, Sprite? sprite, Color fallback, float alpha)
    {
        var img = heart.GetComponent<Image>();
        if (img is null) return;
        img.sprite = sprite;
        img.color = sprite is null ? fallback.WithAlpha(alpha) : Color.White.WithAlpha(alpha);
    }

    /// <summary>
    /// The pad's controller over its built pieces: the keys and check button, the boxes, the hint cards,
    /// the hearts and the solved mark, with the physical keys on the same keys.
    /// </summary>
    public static Quillix.GamePlay.GamePlay AnswerPad(Transform parent, Transform keys, AnswerCheckButton check, Transform boxes,
        Transform cards, Transform hearts, GameObject? solved, Sprite? questionMark)
    {
        // This only connects existing pieces and starts no puzzle: the answer length and callbacks
        // go in through GamePlay's InitGamePlay, as PadPreviewScene does. The solved mark and the
        // question mark may be null.
        var gameGo = new GameObject("GamePlay", parent);
        var game = gameGo.AddComponent<Quillix.GamePlay.GamePlay>();
        game.inputContainer = keys;
        game.outputContainer = boxes;
        game.hintContainer = cards;
        game.livesContainer = hearts;
        game.solvedObject = solved;
        game.answerButton = check.gameObject;
        game.questionMark = questionMark;
        var keyboard = gameGo.AddComponent<PadKeyboard>();
        keyboard.keysContainer = keys;
        keyboard.checkButton = check;
        return game;
    }

    /// <summary>The puzzle picture on a quiet rounded panel with a shadow; the picture fills it less a margin.</summary>
    public static Image PictureFrame(Transform parent, float centreY, float height, float margin)
    {
        const float w = Palette.ScreenWidth - 2 * Palette.Margin;
        var shadow = NewImage(parent, "PictureShadow", Palette.Shadow, ImageShape.RoundedRectangle);
        shadow.cornerRadius = Palette.Corner;
        shadow.raycastTarget = false;
        Place(shadow.transform, 0, centreY - Palette.ShadowOffset, w, height);
        // The pictures carry their own light card; a quiet panel behind them frames it without a second card.
        var frame = NewImage(parent, "PictureFrame", Palette.Panel, ImageShape.RoundedRectangle);
        frame.cornerRadius = Palette.Corner;
        frame.raycastTarget = false;
        Place(frame.transform, 0, centreY, w, height);
        var image = NewImage(frame.transform, "Picture", Color.White);
        image.preserveAspect = true;
        image.raycastTarget = false;
        image.transform.StretchToParent();
        // Being relative to the stretched size, this takes the margin off both sides: a margin of
        // 16 makes the picture 32 narrower and 32 lower than the frame.
        image.transform.sizeDelta = new Vector2(-2 * margin, -2 * margin);
        // The inner image is returned, not the frame, so the caller can set the sprite; none is
        // set here.
        return image;
    }

    /// <summary>A round switch for sound: speaker on or crossed out.</summary>
    public static ButtonSoundToggle SoundToggle(Transform parent, float x, float y)
    {
        var bg = NewImage(parent, "SoundToggle", Palette.Panel, ImageShape.Ellipse);
        Place(bg.transform, x, y, 120, 120);
        var icon = Label(bg.transform, "Icon", IconVolumeHigh, Palette.KeyIconSize, bold: false);
        icon.font = IconFont;
        icon.transform.StretchToParent();
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.transition = Transition.ColorTintAndScale;
        var toggle = bg.gameObject.AddComponent<ButtonSoundToggle>();
        toggle.button = b;
        // Both glyphs come from the icon font already set on the label, so switching between them
        // needs only a change of text.
        toggle.onGlyph = IconVolumeHigh;
        toggle.offGlyph = IconVolumeOff;
        return toggle;
    }
}
