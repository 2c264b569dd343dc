// A hint card: a picture for sale; once bought it turns over to show the number and back on each tap.
using System.Globalization;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;
using Quillix.Game;

namespace Quillix.GamePlay;

public interface IPurchaseable
{
    void Purchase();
}

public interface IHintObject
{
    void Init(Sprite? sprite, int answer, int index, Action<IPurchaseable>? OnPurchaseClick, Action<int>? hintPurchase);

    void Init(Sprite? sprite, int answer);
}

public class HintObject : Behaviour, IHintObject, IPurchaseable
{
    public Button? hintButton;
    public ParticleSystem? ps;
    public Image? hintSprite;
    public Text? hintAnswerText;
    public GameObject? purchaseObject;

    /// <summary>The symbol again on the card's back, beside its number, so the two are read together.</summary>
    public Image? backSymbol;

    /// <summary>Shown when a card has no picture of its own (the daily puzzle's cards have none).</summary>
    public Sprite? fallbackSprite;

    /// <summary>The player's pencil mark on a card for sale, in a lighter style; and the ring of the card being noted.</summary>
    public Text? pencilNote;
    public Image? pencilRing;

    public int hintIndex = -1;
    public bool _purchased;
    public Action<IPurchaseable>? purchaseClick;
    public Action<int>? hintPurchased;
    public IToggleAnimation? _toggleAnimation;
    private bool _clickBound;

    public bool IsPurchased => _purchased;

    /// <summary>The flip, once the card has come to life.</summary>
    public ToggleAnimation? Flip => _toggleAnimation as ToggleAnimation;

    protected override void Start()
    {
        BuildFlip();
        if (hintButton is not null && !_clickBound)
        {
            hintButton.onClick.AddListener(OnClick);
            _clickBound = true;
        }
    }

    protected override void OnDestroy() => Flip?._rotSequence.Kill();

    private void BuildFlip()
    {
        if (_toggleAnimation is not null || hintSprite is null || hintAnswerText is null) return;
        // Face at the start, back at the end: the picture turns over and fades as the number appears.
        var seq = Tweens.Sequence()
            .Join(hintSprite.transform.TweenScale(new Vector3(-1f, 1f, 1f), 0.5f))
            .Join(hintSprite.TweenFade(0f, 0.25f))
            .Join(hintAnswerText.TweenFade(1f, 0.25f).SetDelay(0.25f));
        if (backSymbol is not null) seq.Join(backSymbol.TweenFade(1f, 0.25f).SetDelay(0.25f));
        _toggleAnimation = new ToggleAnimation(seq);
    }

    public void Init(Sprite? sprite, int answerValue, int index, Action<IPurchaseable>? hintPurchaseClick, Action<int>? hintPurchase)
    {
        _purchased = false;
        ShowFace(sprite, answerValue);
        purchaseObject?.SetActive(true);
        purchaseClick = hintPurchaseClick;
        hintPurchased = hintPurchase;
        hintIndex = index;
        _toggleAnimation?.Reset();
    }

    public void Init(Sprite? sprite, int answerValue)
    {
        _purchased = true;
        SetPencilNote("");
        SetPencilSelected(false);
        ShowFace(sprite, answerValue);
        purchaseObject?.SetActive(false);
        _toggleAnimation?.Reset();
    }

    private void ShowFace(Sprite? sprite, int answerValue)
    {
        if (hintSprite is not null)
        {
            hintSprite.color = Color.White;
            hintSprite.sprite = sprite ?? fallbackSprite;
        }
        if (hintAnswerText is not null)
        {
            hintAnswerText.text = answerValue.ToString(CultureInfo.InvariantCulture);
            hintAnswerText.color = Color.White.WithAlpha(0f);
        }
        if (backSymbol is not null)
        {
            backSymbol.sprite = sprite ?? fallbackSprite;
            backSymbol.color = Color.White.WithAlpha(0f);
        }
    }

    public void OnClick()
    {
        Sound.Click();
        if (_purchased) Toggle();
        else purchaseClick?.Invoke(this);
    }

    public void SetPencilNote(string note)
    {
        if (pencilNote is null) return;
        pencilNote.text = note ?? "";
        pencilNote.gameObject.SetActive(!_purchased && pencilNote.text.Length > 0);
    }

    public void SetPencilSelected(bool on) => pencilRing?.gameObject.SetActive(on && !_purchased);

    public void Purchase()
    {
        _purchased = true;
        // The bought number replaces the guess.
        SetPencilNote("");
        SetPencilSelected(false);
        hintPurchased?.Invoke(hintIndex);
        purchaseObject?.SetActive(false);
        Toggle();
        ps?.Play(withChildren: true);
    }

    public void Toggle()
    {
        BuildFlip();
        _toggleAnimation?.Toggle();
    }
}
