// Pencil mode on the puzzle screen: a tap on a hint card for sale selects it, and the pad's digits write a
// guessed value on it instead of the answer. The notes are kept for the puzzle until it is solved; buying
// the card still turns it over as before.
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.GamePlay;

namespace Quillix.Game;

public sealed class PencilMode : Behaviour
{
    public Quillix.GamePlay.GamePlay? gamePlay;

    /// <summary>The pencil button's face, lit while the mode is on.</summary>
    public Image? buttonFace;

    public Color onColor = KORVANE.THEMES.Palette.Amber;
    public Color offColor = KORVANE.THEMES.Palette.PanelRaised;

    public string puzzleKey = "";

    public bool isOn { get; private set; }

    public HintObject? selected { get; private set; }

    private InputHandler? _note;

    /// <summary>A new puzzle: the mode off, its notes on its cards.</summary>
    public void Setup(string key)
    {
        Off();
        puzzleKey = key ?? "";
        if (gamePlay is null) return;
        foreach (var card in gamePlay.hintObjects) card.SetPencilNote(PencilMarks.Get(puzzleKey, card.hintIndex));
    }

    public void Toggle()
    {
        Sound.Click();
        if (isOn) Off();
        else On();
    }

    private void On()
    {
        if (gamePlay is null || isOn) return;
        isOn = true;
        if (buttonFace is not null) buttonFace.color = onColor;
        gamePlay.SetEnter(false);
        var first = gamePlay.hintObjects.FirstOrDefault(c => c.gameObject.activeSelf && !c.IsPurchased);
        if (first is not null) Select(first);
    }

    public void Off()
    {
        if (buttonFace is not null) buttonFace.color = offColor;
        selected?.SetPencilSelected(false);
        selected = null;
        _note = null;
        if (!isOn) return;
        isOn = false;
        RoutePad(gamePlay?.digitInput, gamePlay?.functionInput);
        gamePlay?.SetEnter(true);
    }

    /// <summary>Makes <paramref name="card"/> the one the pad writes on.</summary>
    public void Select(HintObject card)
    {
        if (!isOn || card.IsPurchased) return;
        selected?.SetPencilSelected(false);
        selected = card;
        card.SetPencilSelected(true);
        var note = new InputHandler(PencilMarks.MaxDigits) { CurrentInput = PencilMarks.Get(puzzleKey, card.hintIndex) };
        var index = card.hintIndex;
        note.ValueUpdate += value =>
        {
            PencilMarks.Set(puzzleKey, index, value);
            card.SetPencilNote(value);
        };
        _note = note;
        RoutePad(new DigitInput(note), new FunctionInput(note));
    }

    /// <summary>The puzzle is solved: its notes go.</summary>
    public void Clear()
    {
        Off();
        PencilMarks.Clear(puzzleKey);
        if (gamePlay is null) return;
        foreach (var card in gamePlay.hintObjects) card.SetPencilNote("");
    }

    private void RoutePad(IInput<DIGITINPUT>? digits, IInput<FUNCTIONINPUT>? functions)
    {
        if (gamePlay is null) return;
        foreach (var b in gamePlay.digitButtons) b.OnClick = digits is null ? null : digits.OnInput;
        foreach (var b in gamePlay.functionButtons) b.OnClick = functions is null ? null : functions.OnInput;
    }
}
