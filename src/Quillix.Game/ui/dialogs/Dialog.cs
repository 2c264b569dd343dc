// Base of every modal window: overlay, slide-in, closing with a follow-up, and end-of-frame destruction.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// A dialog's own work (showing, closing, the overlay, the reward guard) lives in sealed methods;
/// dialog classes add theirs through the protected hooks, so none of the base's steps can be skipped.
/// </summary>
public abstract class Dialog : Behaviour
{
    public const float AnimationSeconds = 0.5f;
    public const string OverlayName = "Overlay";

    // Most recently shown on top, whatever order the roots were created in.
    private static int _showCount;

    static Dialog() => GameState.Register(static () => _showCount = 0);

    /// <summary>The panel that slides in and out.</summary>
    public GameObject? anim;

    public DialogType dialogType;

    /// <summary>Whether the dialog is to be shown; the controller decides in most paths.</summary>
    public bool YouwantToshow = true;

    /// <summary>Whether the overlay and the back key may close the dialog.</summary>
    public bool isClosable = true;

    /// <summary>True from the end of the opening animation until hidden or closing begins to destroy it.</summary>
    public bool isShowing;

    public GameObject? overlay;

    /// <summary>Invoked once when the dialog finishes closing.</summary>
    public Action? CloseAction;

    private DialogToggle? _toggle;
    private bool _closed;
    private Action? _pendingReward;
    private bool _rewardTaken;

    public DialogToggle toggleAnimation => _toggle ??= BuildToggle();

    /// <summary>The dialog has finished closing (it is gone at the end of the frame).</summary>
    public bool isClosed => _closed;

    /// <summary>A reward is on offer and nobody has taken it yet.</summary>
    public bool isRewardPending => _pendingReward is not null;

    // ---- hooks for dialog classes -------------------------------------------------------------

    protected virtual void OnAwake() { }

    protected virtual void OnStart() { }

    /// <summary>Fills the content; runs at the end of every <see cref="Show"/>.</summary>
    protected virtual void OnShow() { }

    /// <summary>A close has begun, whichever way (button, overlay, back key, being replaced).</summary>
    protected virtual void OnCloseStarted() { }

    /// <summary>Whether a tap on the overlay closes the dialog.</summary>
    protected virtual bool CanCloseByOverlay => isClosable;

    /// <summary>Start position of the panel: a screen height above its place.</summary>
    protected virtual Vector2 GetDefaultPostion() => new(0, Screen.ReferenceHeight);

    // ---- life -------------------------------------------------------------------------------------

    protected sealed override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        OnAwake();
    }

    protected sealed override void Start()
    {
        SetCamera();
        OnStart();
    }

    protected sealed override void OnDestroy()
    {
        // Destroyed without finishing a close (never shown, or torn down): a reward still on offer pays.
        PayUnclaimedReward();
        _toggle?.Kill();
    }

    // ---- showing ----------------------------------------------------------------------------------

    public void Show()
    {
        Log.Info("[Dialog] Show::" + gameObject.name);
        if (_closed)
        {
            Log.Warning("[Dialog] Show:: '" + gameObject.name + "' has already closed");
            return;
        }
        var stillOpen = gameObject.activeSelf && _toggle is { isFlipped: true, isPlaying: false } && Exists(overlay);
        gameObject.SetActive(true);
        anim?.SetActive(true);
        SetCamera();
        if (!stillOpen)
        {
            // A dialog shown again after being hidden slides in again over a fresh overlay.
            CreateOverlay();
            toggleAnimation.Toggle();
        }
        try { OnShow(); }
        catch (Exception e) { Log.Exception(e, "[Dialog] Show:: '" + gameObject.name + "' failed to fill its content"); }
    }

    public bool IsShowing() => isShowing;

    /// <summary>Draws the dialog on the dialog layer, above every dialog shown before it.</summary>
    public void SetCamera()
    {
        var canvas = gameObject.GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI2";
        canvas.sortingOrder = ++_showCount;
    }

    /// <summary>A fresh full-screen darkening under the panel; a tap on it asks to close.</summary>
    public void CreateOverlay()
    {
        if (Exists(overlay)) DestroyImmediate(overlay);
        var go = new GameObject(OverlayName, transform);
        go.transform.SetAsFirstSibling();
        go.transform.localScale = Vector3.One;
        go.transform.StretchToParent();
        var image = go.AddComponent<Image>();
        image.color = Palette.Overlay;
        var button = go.AddComponent<Button>();
        button.transition = Transition.None;
        button.targetGraphic = image;
        button.onClick.AddListener(CloseByOverlay);
        overlay = go;
    }

    /// <summary>Deactivates the dialog and leaves it alive; a later <see cref="Show"/> brings it back.</summary>
    public void Hide()
    {
        isShowing = false;
        _toggle?.Reset();
        gameObject.SetActive(false);
    }

    // ---- closing ----------------------------------------------------------------------------------

    public void Close() => BeginClose(null);

    /// <summary>Closes and runs <paramref name="act"/> once the dialog has finished closing.</summary>
    public void Close(Action? act) => BeginClose(act);

    public void CloseByOverlay()
    {
        if (!CanCloseByOverlay) return;
        PlayButton();
        Close();
    }

    private void BeginClose(Action? act)
    {
        if (_closed || !Exists(gameObject)) return;
        CloseAction = act;
        PayUnclaimedReward();
        try { OnCloseStarted(); }
        catch (Exception e) { Log.Exception(e, "[Dialog] Close:: '" + gameObject.name + "' failed"); }
        if (_closed) return;
        var toggle = _toggle;
        if (toggle is null || toggle.isPlaying || !toggle.isFlipped || !gameObject.activeInHierarchy)
        {
            // Mid-animation, never opened, or hidden: nothing to play back, so the close finishes now.
            toggle?.Stop();
            AfterClose();
            return;
        }
        if (!toggle.Toggle()) AfterClose();
    }

    /// <summary>
    /// Ends the close: the object goes at the end of the frame, the manager hears of it first, then the
    /// close action runs, then the closed event. Runs once.
    /// </summary>
    public void AfterClose()
    {
        if (_closed) return;
        _closed = true;
        isShowing = false;
        _toggle?.Kill();
        Destroy(gameObject);
        // Reported before the close action, so a follow-up dialog never finds this one still current
        // and a dialog hidden under this one comes back.
        DialogController.ReportClosed(this);
        var act = CloseAction;
        CloseAction = null;
        if (act is not null)
        {
            try { act(); }
            catch (Exception e) { Log.Exception(e, "[Dialog] Close action of '" + gameObject.name + "' failed"); }
        }
        DialogController.RaiseClosed();
    }

    /// <summary>The default button sound at the button volume.</summary>
    public void PlayButton() => Sound.instance?.PlayButton(Sound.Button.Default, Sound.BUTTON_VOL);

    // ---- rewards ----------------------------------------------------------------------------------

    /// <summary>
    /// Puts a reward on offer for this opening: unless a button takes it with <see cref="TakeReward"/>,
    /// <paramref name="plainClaim"/> pays it when the dialog closes, however it closes.
    /// </summary>
    protected void OfferReward(Action plainClaim)
    {
        ArgumentNullException.ThrowIfNull(plainClaim);
        if (_rewardTaken) return; // once per opening, even when shown again after being hidden
        _pendingReward = plainClaim;
    }

    /// <summary>Takes the reward on offer; true exactly once, for the button that then pays it its own way.</summary>
    protected bool TakeReward()
    {
        if (_pendingReward is null) return false;
        _pendingReward = null;
        _rewardTaken = true;
        return true;
    }

    private void PayUnclaimedReward()
    {
        var pay = _pendingReward;
        if (pay is null || !TakeReward()) return;
        try { pay(); }
        catch (Exception e) { Log.Exception(e, "[Dialog] Paying the reward of '" + name + "' failed"); }
    }

    // ---- the opening animation --------------------------------------------------------------------

    private DialogToggle BuildToggle()
    {
        var sequence = Tweens.Sequence();
        if (Exists(anim) && Motion.Reduced)
        {
            // Under reduced motion the panel fades in where it rests, on the same timing.
            anim.transform.anchoredPosition = Vector2.Zero;
            var group = Motion.Group(anim.transform);
            group.alpha = 0f;
            sequence.Append(group.TweenFade(1f, AnimationSeconds).SetEase(Ease.InOutCubic));
        }
        else if (Exists(anim))
        {
            Motion.Whole(anim.transform); // shown once under reduced motion
            anim.transform.anchoredPosition = GetDefaultPostion();
            sequence.Append(anim.transform.TweenAnchorPos(Vector2.Zero, AnimationSeconds).SetEase(Ease.InOutCubic));
        }
        else
        {
            Log.Warning("[Dialog] '" + gameObject.name + "' has no panel to animate");
            sequence.AppendInterval(AnimationSeconds);
        }
        SetOverlayColor(Color.Clear);
        sequence.Join(Tweens.To(GetOverlayColor, SetOverlayColor, Palette.Overlay, AnimationSeconds));
        sequence.SetTarget(gameObject);
        return new DialogToggle(sequence, OnOpened, OnClosedBack);
    }

    private void OnOpened()
    {
        isShowing = true;
        DialogController.RaiseOpened();
    }

    private void OnClosedBack()
    {
        isShowing = false;
        AfterClose();
    }

    // The overlay is made anew at each show; the animation always drives the current one.
    private Color GetOverlayColor() => OverlayImage()?.color ?? Color.Clear;

    private void SetOverlayColor(Color c)
    {
        var image = OverlayImage();
        if (image is not null) image.color = c;
    }

    private Image? OverlayImage() => Exists(overlay) ? overlay.GetComponent<Image>() : null;
}
