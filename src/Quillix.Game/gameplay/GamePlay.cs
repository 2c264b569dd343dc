// Wires the answer pad for one puzzle: buffer, keys, boxes, check button, hint cards and hearts.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game;

namespace Quillix.GamePlay;

/// <summary>
/// Builds the chain from key press to answer check for one puzzle and rebuilds it at each set-up.
/// Both InitGamePlay overloads go through SetUpPad, which makes a new input handler, points the
/// keys at it and subscribes the answer boxes and the check button to its ValueUpdate. A press on
/// the check button hands the typed text to the caller's onEnter, so judging stays outside. The
/// overloads then differ only in what they do with cards, hearts and the solved mark.
/// </summary>
public class GamePlay : Behaviour
{
    public IInput<FUNCTIONINPUT>? functionInput;
    public IInput<DIGITINPUT>? digitInput;
    public IInputHandler? inputHandler;
    public IOutput? gamePlayOutput;
    /// <summary>
    /// Follows the handler's ValueUpdate and is what the check button sends, so writing here
    /// directly changes neither the buffer nor the boxes.
    /// </summary>
    public string currentAnswer = "";
    public int answerLength;

    public Transform? inputContainer;
    public Transform? outputContainer;
    public Transform? hintContainer;
    public Transform? livesContainer;
    public GameObject? solvedObject;
    public GameObject? answerButton;
    public Sprite? questionMark;

    public List<DigitButton> digitButtons = new();
    public List<FunctionButton> functionButtons = new();
    public List<OutputObject> outputobjects = new();
    public List<HintObject> hintObjects = new();
    public List<ILiveObject> livesObjects = new();
    public IAnswerCheckButton? answerCheckButton;

    /// <summary>The hearts of the current unsolved puzzle, or none on a replay.</summary>
    public LivesManager? Lives { get; private set; }

    protected override void Awake() => FindParts();

    // Looked up again at every set-up: a builder may wire the containers after Awake (outside a
    // template), and a set-up made while the scene is still being built comes before Awake.
    private void FindParts()
    {
        // A container that is null leaves its list as it was. Inactive children must be included
        // because a set-up hides spare boxes and cards: after a 3-digit answer hides the fourth
        // box, a later 4-digit one still has to find it.
        if (inputContainer is not null)
        {
            digitButtons = inputContainer.GetComponentsInChildren<DigitButton>(includeInactive: true);
            functionButtons = inputContainer.GetComponentsInChildren<FunctionButton>(includeInactive: true);
        }
        if (outputContainer is not null)
            outputobjects = outputContainer.GetComponentsInChildren<OutputObject>(includeInactive: true);
        if (hintContainer is not null)
            hintObjects = hintContainer.GetComponentsInChildren<HintObject>(includeInactive: true);
        if (livesContainer is not null)
            livesObjects = livesContainer.GetComponentsInChildren<ILiveObject>(includeInactive: true);
        answerCheckButton = answerButton?.GetComponent<IAnswerCheckButton>();
    }

    /// <summary>Set-up for a puzzle already solved: the answer shows on the one card, no hearts.</summary>
    public void InitGamePlay(string answer, Action<string>? onEnter)
    {
        answer ??= "";
        SetUpPad(answer.Length, onEnter);
        solvedObject?.SetActive(true);
        livesContainer?.gameObject.SetActive(false);
        foreach (var card in hintObjects) card.gameObject.SetActive(false);
        if (hintObjects.Count > 0)
        {
            var first = hintObjects[0];
            first.gameObject.SetActive(true);
            // An answer that is not a plain whole number shows as 0 on the card; "042" shows as
            // 42.
            var value = int.TryParse(answer, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            first.Init(questionMark, value);
        }
        Lives = null;
    }

    /// <summary>Set-up for an unsolved puzzle; adds this pad's listener to the caller's lives event.</summary>
    public void InitGamePlay(int answerLength, Action<string>? onEnter, HintData[]? hints,
        Action<IPurchaseable>? hintPurchase, Action<int>? OnHintPurchase, ref Action<int, bool>? OnLivesUpdate)
    {
        hints ??= [];
        SetUpPad(Math.Max(0, answerLength), onEnter);

        for (var i = 0; i < hintObjects.Count; i++) hintObjects[i].gameObject.SetActive(i < hints.Length);
        // The smaller count bounds the loop: with 5 cards and 3 hints, cards 0 to 2 are filled and
        // the rest stay hidden; hints beyond the last card are not shown.
        for (var i = 0; i < Math.Min(hintObjects.Count, hints.Length); i++)
        {
            var hint = hints[i];
            if (hint is null) continue;
            // Only an unpaid card gets the callbacks and its index, which is the hint's position
            // in the puzzle and the key its purchase is stored under.
            if (hint.purchased) hintObjects[i].Init(hint.sprite, hint.value);
            else hintObjects[i].Init(hint.sprite, hint.value, i, hintPurchase, OnHintPurchase);
        }

        solvedObject?.SetActive(false);
        livesContainer?.gameObject.SetActive(true);

        // Locals, not the members, are captured below, so the listener stays with this set-up's
        // hearts and buffer. The caller must empty its event before a reload, as MainController
        // does, or listeners of earlier pads would still run.
        var lives = new LivesManager(livesObjects);
        var handler = inputHandler;
        Lives = lives;
        OnLivesUpdate += (count, clear) =>
        {
            lives.Update(count);
            if (clear && handler is not null) handler.CurrentInput = "";
        };
    }

    private void SetUpPad(int length, Action<string>? onEnter)
    {
        FindParts();
        answerLength = length;
        var handler = new InputHandler(length);
        inputHandler = handler;
        var functions = new FunctionInput(handler);
        var digits = new DigitInput(handler);
        functionInput = functions;
        digitInput = digits;

        foreach (var b in digitButtons)
        {
            b.OnClick = null;
            b.OnClick = digits.OnInput;
        }
        foreach (var b in functionButtons)
        {
            b.OnClick = null;
            b.OnClick = functions.OnInput;
        }

        for (var i = 0; i < outputobjects.Count; i++) outputobjects[i].gameObject.SetActive(i < length);
        var output = new GamePlayOutput(outputobjects.Cast<IOutputObject>().ToArray());
        gamePlayOutput = output;

        if (answerCheckButton is not null)
        {
            answerCheckButton.OnClick = null;
            // The text is read at the press, not here, so the latest input is sent.
            answerCheckButton.OnClick = () => onEnter?.Invoke(currentAnswer);
        }

        currentAnswer = "";
        handler.ValueUpdate += output.Update;
        handler.ValueUpdate += value =>
        {
            currentAnswer = value;
            // The button is on only at full length: with answerLength 4, "12" keeps it off and
            // "1234" turns it on.
            answerCheckButton?.SetActive(currentAnswer.Length == answerLength);
        };
    }

    /// <summary>Writes into the buffer (the length rule applies), then <see cref="SetEnter"/>.</summary>
    public void SetAnswer(string s, bool enterEnable)
    {
        if (inputHandler is not null) inputHandler.CurrentInput = s;
        // Comes last so that enterEnable has the final say: a skip writes the full answer with
        // false, and the button must end up off.
        SetEnter(enterEnable);
    }

    /// <summary>
    /// True is only a permission: the button still stays off while the typed text is short.
    /// </summary>
    public void SetEnter(bool val) =>
        answerCheckButton?.SetActive(val && currentAnswer.Length == answerLength);
}
