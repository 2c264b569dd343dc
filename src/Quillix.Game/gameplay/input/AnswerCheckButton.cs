// The check button: usable only while every box is filled, and then it pulses.
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;
using Quillix.Game;

namespace Quillix.GamePlay;

public interface IAnswerCheckButton
{
    Action? OnClick { get; set; }

    void SetActive(bool val);
}

public class AnswerCheckButton : Behaviour, IAnswerCheckButton, IPointerDownHandler, IPointerUpHandler
{
    public Transform? animObj;
    public Image? image;
    public Button? button;
    public Graphic? _Text;
    public Color _DefaultColor = Color.White;
    public Color EnabledColor = Color.Green;
    public Color DisabledColor = Color.White;
    public Action? onClick;
    private Tween? _pulse;
    private bool _active;

    public Action? OnClick
    {
        get => onClick;
        set => onClick = value;
    }

    /// <summary>Whether a press would check the answer now.</summary>
    public bool IsUsable => _active && isActiveAndEnabled && (button is null || button.IsInteractable());

    /// <summary>The pulse, for tests and tools; none before the button has come to life.</summary>
    public Tween? Pulse => _pulse;

    protected override void Awake() => FindParts();

    private void FindParts()
    {
        button ??= GetComponent<Button>();
        image ??= GetComponent<Image>();
        if (transform.childCount > 0)
        {
            var first = transform.GetChild(0);
            animObj ??= first;
            _Text ??= first.GetComponent<Graphic>();
        }
    }

    protected override void Start()
    {
        FindParts();
        button?.onClick.AddListener(Clicked);
        if (animObj is not null)
        {
            animObj.localScale = System.Numerics.Vector3.One;
            _pulse = animObj.TweenScale(1.3f, 0.5f).SetLoops(-1, LoopType.Yoyo);
            _pulse.Pause();
            // Made usable before it came to life: start pulsing now.
            if (_active) _pulse.Play();
        }
        if (_Text is not null) _DefaultColor = _Text.color;
    }

    protected override void OnDestroy() => _pulse?.Kill();

    private void Clicked() => onClick?.Invoke();

    public void SetActive(bool val)
    {
        FindParts();
        _active = val;
        if (image is not null)
        {
            image.color = val ? EnabledColor : DisabledColor;
            image.raycastTarget = val;
        }
        if (button is not null) button.interactable = val;
        if (val) _pulse?.Play();
        else _pulse?.Pause();
    }

    /// <summary>A press from the keyboard; ignored while the button is not usable.</summary>
    public void Press()
    {
        if (!IsUsable) return;
        if (button is not null) button.Press();
        else Clicked();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsUsable) return;
        // The check button is silent: the verdict (solved or wrong) makes the sound.
        if (_Text is not null) _Text.color = Color.White;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_Text is not null) _Text.color = _DefaultColor;
    }
}
