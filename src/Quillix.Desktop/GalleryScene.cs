// The engine's visual test: every widget on one screen, in the game's palette.
using System.Globalization;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;

namespace Quillix.Desktop;

/// <summary>
/// Puts together one canvas entirely in code: Build makes it and hands its transform to one builder
/// per widget group, and each builder parents its objects there. Siblings made later draw over
/// earlier ones, so the order of calls is also the stacking order. Positions given to Place are
/// offsets from the parent's centre with y up. After Build returns, the scene lives on through its
/// listeners, which keep the press count, the confetti, the radial fill and the coin sequence in
/// captured variables.
/// </summary>
internal static class GalleryScene
{
    internal static readonly Color Indigo = Color.Hex("#1E1B4B");
    internal static readonly Color IndigoLight = Color.Hex("#312E81");
    internal static readonly Color Panel = Color.Hex("#3730A3");
    internal static readonly Color Amber = Color.Hex("#F59E0B");
    internal static readonly Color Green = Color.Hex("#22C55E");
    internal static readonly Color Coral = Color.Hex("#FB7185");
    /// <summary>
    /// Same value as Indigo, but used for dark text on bright surfaces: the button labels and the
    /// answer field.
    /// </summary>
    internal static readonly Color Ink = Color.Hex("#1E1B4B");

    public static void Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();

        // The backdrop has to be the first child, or it would cover whatever was built before it.
        Backdrop(canvas.transform);
        var title = Label(canvas.transform, "Title", "Quillix", 110, bold: true);
        Place(title.transform, 0, 820, 1000, 140);
        var subtitle = Label(canvas.transform, "Subtitle", "Widget gallery", 48);
        subtitle.color = Color.White.WithAlpha(0.75f);
        Place(subtitle.transform, 0, 730, 1000, 70);

        Buttons(canvas.transform);
        Toggles(canvas.transform);
        RichTextCard(canvas.transform);
        RadialCard(canvas.transform);
        ListCard(canvas.transform);
        TweenCard(canvas.transform);
        InputCard(canvas.transform);
        // Buttons creates the confetti before the toggles and cards, so without this move they
        // would hide it. The lookup goes by the object's name, which must stay the same as in
        // Confetti.
        canvas.transform.Find("Confetti")?.SetAsLastSibling(); // celebrations fly over everything
    }

    private static void Backdrop(Transform parent)
    {
        // One stretched gradient: a soft light from the top, for the cost of a single fill.
        var bg = NewImage(parent, "Backdrop", Color.White);
        bg.sprite = PngEncoder.VerticalGradient(IndigoLight, Indigo, name: "backdrop");
        bg.transform.StretchToParent();
        // The backdrop spans the whole canvas, so it is left out of hit testing.
        bg.raycastTarget = false;
    }

    private static void Buttons(Transform parent)
    {
        // One captured variable serves all three listeners, so it counts taps across the buttons:
        // Play and then Claim shows "Claim pressed (2)".
        var pressed = 0;
        var counter = Label(parent, "PressCount", "Tap a button", 44);
        Place(counter.transform, 0, 470, 1000, 60);
        var confetti = Confetti(parent);
        var specs = new (string Name, string Label, Color Color)[] { ("Play", "Play", Amber), ("Claim", "Claim", Green), ("Wrong", "Wrong", Coral) };
        for (var i = 0; i < specs.Length; i++)
        {
            // These locals belong to a single pass of the loop, so each listener keeps its own
            // label, name and button. Declared outside the loop, they would all end up with the
            // last values.
            var (name, label, color) = specs[i];
            var b = NewButton(parent, name, label, color);
            // Centres fall at -330, 0 and 330; with a width of 300 that leaves gaps of 30.
            Place(b.transform, -330 + i * 330, 590, 300, 130);
            b.onClick.AddListener(() =>
            {
                pressed++;
                counter.text = string.Create(CultureInfo.InvariantCulture, $"{label} pressed ({pressed})");
                // The yoyo returns to the scale it started from, so the pulse begins at one and
                // not at whatever size a press in progress has left.
                b.transform.localScale = Vector3.One;
                // Two loops of 0.12 s: up to 1.12 and back, 0.24 s in all.
                b.transform.TweenScale(1.12f, 0.12f).SetLoops(2, LoopType.Yoyo);
                if (name == "Claim") confetti.Emit(60);
            });
        }
    }

    /// <summary>
    /// Makes a one-shot emitter and returns it, so that the Claim listener can throw more pieces
    /// with Emit.
    /// </summary>
    private static ParticleSystem Confetti(Transform parent)
    {
        var fx = new GameObject("Confetti", parent).AddComponent<ParticleSystem>();
        // Same height as the row of buttons, so the pieces fly out from behind the middle one's
        // position.
        Place(fx.transform, 0, 590, 10, 10);
        // Without looping, the opening burst does not repeat; later pieces come only from Emit.
        fx.loop = false;
        fx.duration = 0.5f;
        fx.bursts.Add(new ParticleBurst(0f, 60)); // one burst when the gallery opens
        fx.shape = ParticleEmitterShape.Circle;
        fx.startSpeed = new MinMaxFloat(350f, 900f);
        fx.startSize = new MinMaxFloat(14f, 26f);
        fx.startLifetime = new MinMaxFloat(1.2f, 1.8f);
        fx.rotationSpeed = new MinMaxFloat(-360f, 360f);
        fx.startColor = new MinMaxColor(Amber, Color.Hex("#FDE68A"));
        fx.particleShape = ImageShape.RoundedRectangle;
        // A piece shot straight up at 900 slows to a stop after about 0.64 s, some 290 units
        // higher, and then falls; the shortest lifetime of 1.2 s leaves time to see it drop.
        fx.gravity = new Vector2(0, -1400f);
        fx.alphaOverLifetime = LifeCurve.FadeOut;
        return fx;
    }

    private static void Toggles(Transform parent)
    {
        var group = new GameObject("Difficulty", parent).AddComponent<ToggleGroup>();
        Place(group.transform, 0, 330, 960, 110);
        string[] names = ["Easy", "Medium", "Hard"];
        for (var i = 0; i < names.Length; i++)
        {
            var go = new GameObject(names[i], group.transform);
            // Positions are relative to the group: centres at -320, 0 and 320 with a width of 290
            // span 930 of its 960.
            Place(go.transform, -320 + i * 320, 0, 290, 100);
            var bg = go.AddComponent<Image>();
            bg.shape = ImageShape.RoundedRectangle;
            bg.cornerRadius = 50;
            bg.color = Panel;
            var check = new GameObject("On", go.transform).AddComponent<Image>();
            check.shape = ImageShape.RoundedRectangle;
            check.cornerRadius = 50;
            check.color = Amber;
            // The amber overlay covers the whole toggle, so it stays out of hit testing and leaves
            // the tap to the background beneath.
            check.raycastTarget = false;
            check.transform.StretchToParent();
            // Made after the overlay, so the name stays readable on top of the amber.
            var text = Label(go.transform, "Label", names[i], 44, bold: true);
            text.transform.StretchToParent();
            var toggle = go.AddComponent<Toggle>();
            toggle.targetGraphic = bg;
            toggle.graphic = check;
            toggle.group = group;
            // Set last, once the graphic and the group are in place; index 1 makes Medium the
            // starting choice.
            toggle.isOn = i == 1;
        }
    }

    private static void RichTextCard(Transform parent)
    {
        var card = Card(parent, "RichText", 0, 180, 1000, 150);
        var t = Label(card, "Text", "<b>Bold</b>, <size=64>big</size> and <color=#FBBF24>amber</color> words", 48);
        t.transform.StretchToParent();
    }

    private static void RadialCard(Transform parent)
    {
        var card = Card(parent, "Radial", -255, -110, 490, 380);
        // The ring is three ellipses on one centre, stacked in this order: the faint track, the
        // green fill, and a hole that hides the middle. Diameters of 260 and 190 leave a band 35
        // wide.
        var track = NewImage(card, "Track", Color.White.WithAlpha(0.12f), ImageShape.Ellipse);
        Place(track.transform, 0, 20, 260, 260);
        var fill = NewImage(card, "Fill", Green, ImageShape.Ellipse);
        Place(fill.transform, 0, 20, 260, 260);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        fill.fillOrigin = FillOrigin.RadialTop;
        fill.fillAmount = 0.72f;
        // The hole is not cut out but painted in the card's own colour, so it must change together
        // with the colour used in Card.
        var hole = NewImage(card, "Hole", Panel, ImageShape.Ellipse);
        Place(hole.transform, 0, 20, 190, 190);
        // Written by hand to match the fill amount of 0.72; from the first tween step on, the
        // setter in Play keeps the two together.
        var pct = Label(card, "Percent", "72%", 56, bold: true);
        Place(pct.transform, 0, 20, 190, 80);
        var caption = Label(card, "Caption", "Radial fill", 40);
        Place(caption.transform, 0, -150, 400, 60);
        // Plays twice and rests, so the screen can go idle; a tap plays it again.
        void Play()
        {
            // Finds the running tween through the SetTarget call below. Without both, a quick
            // second tap would leave two tweens writing the same fill amount.
            Tweens.Kill(fill);
            // The yoyo ends where it began, so a replay tapped halfway must start from 0.72 again
            // or the ring would come to rest at some value in between.
            fill.fillAmount = 0.72f;
            // Runs from 0.72 to 1 and back, 1.2 s each way; the setter moves ring and text
            // together, so v = 0.9 shows "90%".
            Tweens.To(() => fill.fillAmount, v =>
            {
                fill.fillAmount = v;
                pct.text = string.Create(CultureInfo.InvariantCulture, $"{Mathf.RoundToInt(v * 100)}%");
            }, 1f, 1.2f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).SetTarget(fill);
        }
        Play();
        card.gameObject.AddComponent<Button>().onClick.AddListener(Play);
    }

    private static void TweenCard(Transform parent)
    {
        var card = Card(parent, "Sequence", 255, -110, 490, 380);
        var coin = NewImage(card, "Coin", Color.White);
        coin.sprite = Resources.Load<Sprite>("Sprites/Coin");
        // When the sprite does not load, an amber ellipse takes its place, so the sequence still
        // has something to move.
        if (coin.sprite is null)
        {
            coin.shape = ImageShape.Ellipse;
            coin.color = Amber;
        }
        coin.preserveAspect = true;
        Place(coin.transform, -120, 20, 130, 130);
        var caption = Label(card, "Caption", "Tween sequence", 40);
        Place(caption.transform, 0, -150, 440, 60);
        // Append starts a step when the previous one ends, Join runs along with the last appended
        // step. One pass: move and spin until 0.6 s, grow until 0.8, shrink until 1.0, move back
        // until 1.6, rest until 1.9; two loops take 3.8 s.
        var seq = Tweens.Sequence();
        seq.Append(coin.transform.TweenAnchorPos(new Vector2(120, 20), 0.6f).SetEase(Ease.InOutQuad));
        // A full turn ends at the angle it started from, so no later step has to undo it.
        seq.Join(coin.transform.TweenRotate(-360f, 0.6f));
        seq.Append(coin.transform.TweenScale(1.3f, 0.2f).SetEase(Ease.OutBack));
        seq.Append(coin.transform.TweenScale(1f, 0.2f));
        // Goes back to the position given to Place above; if the two differ, the coin jumps when
        // the loop restarts.
        seq.Append(coin.transform.TweenAnchorPos(new Vector2(-120, 20), 0.6f).SetEase(Ease.InOutQuad));
        seq.AppendInterval(0.3f);
        seq.SetLoops(2, LoopType.Restart);
        // The listener below restarts this same sequence, so it must outlive its own end.
        seq.SetAutoKill(false);
        card.gameObject.AddComponent<Button>().onClick.AddListener(() => seq.Restart());
    }

    private static void ListCard(Transform parent)
    {
        var card = Card(parent, "List", 0, -560, 1000, 440);
        var viewport = new GameObject("Viewport", card);
        viewport.transform.StretchToParent();
        // On a stretched rectangle the size is a difference from the parent: -40 insets each side
        // by 20, giving a window of 960 by 400 inside the card.
        viewport.transform.sizeDelta = new Vector2(-40, -40);
        viewport.AddComponent<RectMask>();
        var hit = viewport.AddComponent<Image>();
        // Draws nothing, but gives the viewport a surface to hit, so a drag can also begin in the
        // gaps between rows.
        hit.color = Color.Clear;
        var content = new GameObject("Content", viewport.transform);
        var ct = content.transform;
        // Anchors and pivot on the top edge make the content grow downwards, so the list opens at
        // Level 1.
        ct.anchorMin = new Vector2(0, 1);
        ct.anchorMax = new Vector2(1, 1);
        ct.pivot = new Vector2(0.5f, 1);
        ct.sizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 16;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        // The fitter takes the height from the layout, replacing the zero above: 20 rows of 110
        // and 19 gaps of 16 make 2504, far more than the window's 400, so there is something to
        // scroll.
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 1; i <= 20; i++)
        {
            var row = new GameObject("Row" + i, ct);
            row.AddComponent<LayoutElement>().preferredHeight = 110;
            var bg = row.AddComponent<Image>();
            bg.shape = ImageShape.RoundedRectangle;
            bg.cornerRadius = 24;
            bg.color = i % 2 == 0 ? IndigoLight : Indigo;
            var name = Label(row.transform, "Name", string.Create(CultureInfo.InvariantCulture, $"Level {i}"), 48, bold: true);
            name.alignment = TextAnchor.MiddleLeft;
            name.transform.StretchToParent();
            name.transform.sizeDelta = new Vector2(-60, 0);
            // Name and reward both span the row, inset by 30 on each side, and only their opposite
            // alignment keeps them apart. Level 20 reads "+100 coins".
            var reward = Label(row.transform, "Reward", string.Create(CultureInfo.InvariantCulture, $"+{i * 5} coins"), 44);
            reward.alignment = TextAnchor.MiddleRight;
            reward.color = Color.Hex("#FBBF24");
            reward.transform.StretchToParent();
            reward.transform.sizeDelta = new Vector2(-60, 0);
        }
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.viewport = viewport.transform;
        scroll.content = ct;
        scroll.horizontal = false;
    }

    private static void InputCard(Transform parent)
    {
        var card = Card(parent, "Input", 0, -860, 1000, 120);
        var go = new GameObject("Answer", card);
        go.transform.StretchToParent();
        go.transform.sizeDelta = new Vector2(-40, -30);
        var bg = go.AddComponent<Image>();
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = 20;
        bg.color = Color.White;
        var text = Label(go.transform, "Text", "", 48, bold: true);
        text.color = Ink;
        text.alignment = TextAnchor.MiddleLeft;
        text.transform.StretchToParent();
        text.transform.sizeDelta = new Vector2(-40, 0);
        // Has the same rectangle and alignment as the text, so the hint stands where the typed
        // digits will appear.
        var hint = Label(go.transform, "Placeholder", "Type digits here", 44);
        hint.color = Ink.WithAlpha(0.45f);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.transform.StretchToParent();
        hint.transform.sizeDelta = new Vector2(-40, 0);
        var field = go.AddComponent<InputField>();
        field.textComponent = text;
        field.placeholder = hint;
        // With the limit below, holds the field to whole numbers of at most five characters, in
        // line with the hint.
        field.contentType = ContentType.IntegerNumber;
        field.characterLimit = 5;
        field.targetGraphic = bg;
    }

    // ---- small builders ------------------------------------------------------------------------

    private static Transform Card(Transform parent, string name, float x, float y, float w, float h)
    {
        // The shadow is a sibling made before the card and set 8 lower; as a child it would draw
        // over the card. Moving or hiding the returned card therefore leaves its shadow behind.
        var shadow = NewImage(parent, name + "Shadow", Color.Black.WithAlpha(0.25f), ImageShape.RoundedRectangle);
        shadow.cornerRadius = 36;
        shadow.raycastTarget = false;
        Place(shadow.transform, x, y - 8, w, h);
        var card = NewImage(parent, name, Panel, ImageShape.RoundedRectangle);
        card.cornerRadius = 36;
        Place(card.transform, x, y, w, h);
        return card.transform;
    }

    /// <summary>
    /// One image is both the button's face and the graphic its transition tints. The caller places
    /// the button and adds the listener.
    /// </summary>
    private static Button NewButton(Transform parent, string name, string label, Color color)
    {
        var bg = NewImage(parent, name, color, ImageShape.RoundedRectangle);
        bg.cornerRadius = 40;
        var text = Label(bg.transform, "Label", label, 52, bold: true);
        text.color = Ink;
        text.transform.StretchToParent();
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.transition = Transition.ColorTintAndScale;
        return b;
    }

    /// <summary>
    /// This and the two helpers below only forward to UiKit, which the puzzle preview also uses, so
    /// a change there shows on both screens.
    /// </summary>
    private static Image NewImage(Transform parent, string name, Color color, ImageShape shape = ImageShape.Rectangle) =>
        UiKit.NewImage(parent, name, color, shape);

    private static Text Label(Transform parent, string name, string text, float size, bool bold = false) =>
        UiKit.Label(parent, name, text, size, bold);

    private static void Place(Transform t, float x, float y, float w, float h) => UiKit.Place(t, x, y, w, h);
}
