// The first-play tutorial over the puzzle screen: each step lifts one part of the screen above a dark
// veil with a panel that explains it; a tap goes on, skip jumps to the last panel, whose play button
// ends it. Riddle kinds that need their own words (balance scales, number patterns) get a one-step
// tip the first time one appears.
using Quillix.Engine;
using Quillix.Engine.Storage;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>The tutorial's position: which step shows, and whether the last panel is up. Decides; draws nothing.</summary>
public sealed class TutorialSteps
{
    public TutorialSteps(int count) => Count = count;

    public int Count { get; }

    /// <summary>−1 before the first step.</summary>
    public int index { get; private set; } = -1;

    /// <summary>The last panel (with the play button) is up.</summary>
    public bool atEnd { get; private set; }

    /// <summary>On to the next step; at the end of the steps the last panel comes up. Answers the step shown, or −1.</summary>
    public int Next()
    {
        if (atEnd) return -1;
        index++;
        if (index < Count) return index;
        Skip();
        return -1;
    }

    public void Skip() => atEnd = true;

    /// <summary>The play button: back to the start for the next showing.</summary>
    public void Finish()
    {
        index = -1;
        atEnd = false;
    }
}

public enum RiddleTip
{
    None,
    Balance,
    Pattern,
}

public static class RiddleTips
{
    public const string ShownKeyPrefix = "howto_tip_";

    /// <summary>The riddle kind of a catalogue address ("sum", "balance", "sequence" …), where one is known.</summary>
    public static Func<string, string?> KindOf = static _ => null;

    static RiddleTips() => GameState.Register(static () => KindOf = static _ => null);

    /// <summary>The tip a puzzle needs: pattern riddles have no hint cards; balance riddles are known by their kind.</summary>
    public static RiddleTip For(Puzzle? puzzle)
    {
        if (puzzle is null) return RiddleTip.None;
        var kind = KindOf(puzzle.url);
        if (kind == "balance") return RiddleTip.Balance;
        if (kind is "sequence" or "wheel" or "triangle" || (kind is null && puzzle.hints.Length == 0)) return RiddleTip.Pattern;
        return RiddleTip.None;
    }

    public static bool WasShown(RiddleTip tip) => PlayerPrefs.GetInt(ShownKeyPrefix + tip, 0) == 1;

    public static void MarkShown(RiddleTip tip) => PlayerPrefs.SetInt(ShownKeyPrefix + tip, 1);
}

public sealed class HowTo : Behaviour
{
    public static HowTo? Instance;

    /// <summary>Builds the overlay over the live puzzle screen; set by the scenes layer.</summary>
    public static Func<HowTo?>? Builder;

    static HowTo() => GameState.Register(static () =>
    {
        Instance = null;
        Builder = null;
    });

    public GameObject?[] objectsToShow = [];
    /// <summary>One panel per step, then the last panel (with the play button).</summary>
    public GameObject?[] objectsToUI = [];
    public Button? btnSkip;
    public Button? btnNext;
    public Button? btnPlay;
    public GameObject? Overlay;
    /// <summary>The highlight layer of the current step.</summary>
    public Canvas? canvas;
    public Action? OnComplete;
    public TutorialSteps steps = new(0);

    public int index => steps.index;

    /// <summary>A tutorial can be shown on the screen that is up (the puzzle screen's parts exist).</summary>
    public static bool IsBuilt => EngineObject.Exists(Instance) || (Builder is not null && EngineObject.Exists(MainController.instance));

    /// <summary>The first-play tutorial; <paramref name="onComplete"/> runs when the player is through it (at once when none can be shown).</summary>
    public static void Show(Action onComplete)
    {
        var howTo = EngineObject.Exists(Instance) ? Instance : Builder?.Invoke();
        if (howTo is null)
        {
            onComplete();
            return;
        }
        howTo.ShowSteps(onComplete);
    }

    /// <summary>The tip for this puzzle's riddle kind, the first time one appears; else <paramref name="onComplete"/> at once.</summary>
    public static void OfferRiddleTip(Puzzle? puzzle, Action? onComplete = null)
    {
        var tip = RiddleTips.For(puzzle);
        if (tip == RiddleTip.None || RiddleTips.WasShown(tip) || RiddleTipBuilder is null || RiddleTipBuilder(tip) is not { } howTo)
        {
            onComplete?.Invoke();
            return;
        }
        RiddleTips.MarkShown(tip);
        howTo.ShowSteps(onComplete ?? (static () => { }));
    }

    /// <summary>Builds the one-step tip overlay for a riddle kind; set by the scenes layer.</summary>
    public static Func<RiddleTip, HowTo?>? RiddleTipBuilder;

    protected override void Awake()
    {
        Instance = this;
        btnSkip?.onClick.AddListener(ButtonSkip);
        btnNext?.onClick.AddListener(ButtonNext);
        btnPlay?.onClick.AddListener(ButtonPlay);
        steps = new TutorialSteps(objectsToShow.Length);
        foreach (var panel in objectsToUI) panel?.SetActive(false);
        Overlay?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        RemoveHighlight();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowSteps(Action action)
    {
        Prefs.IsHowToShown = true;
        Overlay?.SetActive(true);
        btnSkip?.gameObject.SetActive(true);
        OnComplete = action;
        ButtonNext();
    }

    public void ButtonNext()
    {
        var previous = steps.index;
        var step = steps.Next();
        Log.Info("[HowTO] Show Index :" + steps.index);
        if (step < 0)
        {
            if (!steps.atEnd) return;
            ShowEnd(previous);
            return;
        }
        if (Overlay is null || !Overlay.activeSelf) return;
        Sound.Click();
        RemoveHighlight();
        Highlight(objectsToShow[step]);
        Panel(previous)?.SetActive(false);
        Panel(step)?.SetActive(true);
    }

    public void ButtonSkip()
    {
        Sound.Click();
        Log.Info("[HowTO] Skip Index :" + steps.index);
        var current = steps.index;
        steps.Skip();
        ShowEnd(current);
    }

    private void ShowEnd(int current)
    {
        RemoveHighlight();
        Panel(current)?.SetActive(false);
        Panel(objectsToUI.Length - 1)?.SetActive(true);
        btnSkip?.gameObject.SetActive(false);
        btnNext?.gameObject.SetActive(false);
    }

    public void ButtonPlay()
    {
        Sound.Click();
        steps.Finish();
        Panel(objectsToUI.Length - 1)?.SetActive(false);
        btnNext?.gameObject.SetActive(true);
        Overlay?.SetActive(false);
        var done = OnComplete;
        OnComplete = null;
        Destroy(gameObject);
        done?.Invoke();
    }

    private GameObject? Panel(int i) => i >= 0 && i < objectsToUI.Length ? objectsToUI[i] : null;

    // The part of the screen the step is about, drawn above the veil on its own canvas.
    private void Highlight(GameObject? target)
    {
        if (!EngineObject.Exists(target)) return;
        var layer = target.GetComponent<Canvas>() is null ? target.AddComponent<Canvas>() : null;
        if (layer is null) return;
        layer.overrideSorting = true;
        layer.sortingOrder = SortingOrder + 1;
        canvas = layer;
    }

    private void RemoveHighlight()
    {
        if (EngineObject.Exists(canvas)) DestroyImmediate(canvas);
        canvas = null;
    }

    /// <summary>The veil's sorting order: above the header and the side menu.</summary>
    public const int SortingOrder = 20;
}
