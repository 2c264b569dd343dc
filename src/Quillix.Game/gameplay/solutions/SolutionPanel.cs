// "How to solve it": the worked steps of a puzzle over whatever is on screen (the win panel, the revive
// dialog). It is not a dialog of the dialog manager, so opening and closing it changes nothing in the
// flows around it; while it is up, the back key and taps belong to it.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class SolutionPanel : Behaviour
{
    public const string Title = "How to solve it";

    /// <summary>The label of the buttons that open the panel.</summary>
    public const string ButtonText = "How to solve it";
    public const float OpenSeconds = 0.4f;
    public const float CloseSeconds = 0.25f;

    /// <summary>The open panel, if any.</summary>
    public static SolutionPanel? Current { get; private set; }

    /// <summary>Raised when a panel opens and the moment its close is decided.</summary>
    public static event Action<SolutionPanel>? Opened;
    public static event Action<SolutionPanel>? Closed;

    // The dialog under the panels keeps the back key from closing it while any panel is up or sliding away.
    private static Dialog? _heldDialog;
    private static int _holders;

    static SolutionPanel() => GameState.Register(static () =>
    {
        Current = null;
        Opened = null;
        Closed = null;
        _heldDialog = null;
        _holders = 0;
    });

    public PuzzleSolution? solution;
    public GameObject? panel;
    public Image? overlay;
    public Button? closeButton;

    /// <summary>True from the open until a close is decided.</summary>
    public bool isOpen { get; private set; }

    private bool _holding;

    /// <summary>
    /// Opens the steps of <paramref name="puzzle"/> (daily mode: today's daily puzzle) over the screen;
    /// null when no worked solution was written for it. A panel already open gives way to the new one.
    /// </summary>
    public static SolutionPanel? Show(Puzzle? puzzle, bool daily)
    {
        var solution = SolutionBook.For(puzzle, daily);
        if (solution is null)
        {
            Log.Warning($"[SolutionPanel] no worked solution for puzzle '{puzzle?.url}'");
            return null;
        }
        var shown = SolutionPanelBuilder.Build(solution);
        if (Exists(Current)) Destroy(Current.gameObject);
        shown.Open();
        return shown;
    }

    private void Open()
    {
        isOpen = true;
        Current = this;
        if (_holders == 0 && DialogController.current is { } below && Exists(below) && below.isClosable)
        {
            _heldDialog = below;
            below.isClosable = false;
        }
        if (_heldDialog is not null)
        {
            _holding = true;
            _holders++;
        }
        if (Exists(panel))
        {
            panel.transform.anchoredPosition = new Vector2(0, Screen.ReferenceHeight);
            panel.transform.TweenAnchorPos(Vector2.Zero, OpenSeconds).SetEase(Ease.OutCubic).SetTarget(gameObject);
        }
        if (overlay is not null)
        {
            var target = overlay.color;
            overlay.color = target.WithAlpha(0);
            overlay.TweenColor(target, OpenSeconds).SetTarget(gameObject);
        }
        Opened?.Invoke(this);
    }

    /// <summary>Closes at once as far as the game is concerned; the panel slides away and is gone after it.</summary>
    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        Sound.instance?.PlayButton(Sound.Button.Default, Sound.BUTTON_VOL);
        if (ReferenceEquals(Current, this)) Current = null;
        Tweens.Kill(gameObject);
        var seq = Tweens.Sequence();
        if (Exists(panel)) seq.Append(panel.transform.TweenAnchorPos(new Vector2(0, Screen.ReferenceHeight), CloseSeconds).SetEase(Ease.InCubic));
        else seq.AppendInterval(CloseSeconds);
        if (overlay is not null) seq.Join(overlay.TweenFade(0, CloseSeconds));
        seq.SetTarget(gameObject);
        seq.OnComplete(() => Destroy(gameObject));
        Closed?.Invoke(this);
    }

    protected override void Update()
    {
        if (isOpen && Input.GetKeyDown(KeyCode.Escape)) Close();
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        if (ReferenceEquals(Current, this)) Current = null;
        // Handed back only once the last panel is gone, so the key press that closed it cannot close the dialog too.
        if (!_holding) return;
        _holding = false;
        if (--_holders > 0) return;
        if (Exists(_heldDialog)) _heldDialog.isClosable = true;
        _heldDialog = null;
    }
}
