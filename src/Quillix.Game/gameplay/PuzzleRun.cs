// The rules of one puzzle on screen, apart from any drawing: judging an answer, lives, the purchases and
// the completion. Every decision is made and stored in the call that asks for it; the screen only plays
// back what was decided.
namespace Quillix.Game;

/// <summary>What an answer did.</summary>
public enum Verdict
{
    /// <summary>Right: the puzzle is complete.</summary>
    Correct,

    /// <summary>Wrong on an unsolved puzzle: one life gone, some left.</summary>
    LostALife,

    /// <summary>Wrong on an unsolved puzzle: the last life gone.</summary>
    LostLastLife,

    /// <summary>No life was left: the answer was not judged.</summary>
    NoLivesLeft,

    /// <summary>Wrong on a solved puzzle: no life is used.</summary>
    WrongOnReplay,

    /// <summary>The puzzle is complete already: nothing happens.</summary>
    Ignored,
}

/// <summary>How a purchase went.</summary>
public enum PurchaseResult
{
    Bought,

    /// <summary>The wallet refused the debit: nothing changed.</summary>
    TooFewCoins,

    /// <summary>Not for sale now (the puzzle is complete, the card is bought or does not exist).</summary>
    NotForSale,
}

/// <summary>Where a run keeps its lives and bought hints.</summary>
public interface IPuzzleRunState
{
    int Lives { get; set; }
    bool GetHintPurchased(int index);
    void SetHintPurchased(int index);

    /// <summary>Counts a bought hint and a paid skip (statistics of the store).</summary>
    void CountHint();
    void CountSkip();
}

/// <summary>What a run spends coins from.</summary>
public interface ICoinWallet
{
    /// <summary>Takes the coins when the balance covers them; false, and nothing changed, when not.</summary>
    bool Debit(int amount);
}

/// <summary>What completing the puzzle commits, in one call at the moment of the solve or paid skip.</summary>
public interface IPuzzleCompletion
{
    PuzzleOutcome Complete(bool solved);
}

/// <summary>Hears what a run did, at the moment it did it (the player's statistics).</summary>
public interface IRunStats
{
    void LifeLost();
    void HintBought();
    void Skipped();

    /// <summary>Solved: at the first answer or not, and how long after the run began.</summary>
    void Solved(bool firstTry, TimeSpan took);
}

/// <summary>What a completion decided; the screens play it back.</summary>
public abstract class PuzzleOutcome
{
    protected PuzzleOutcome(bool solved) => Solved = solved;

    /// <summary>Solved; false for a paid skip.</summary>
    public bool Solved { get; }
}

public sealed class PuzzleRun
{
    private readonly IPuzzleRunState _state;
    private readonly ICoinWallet _wallet;
    private readonly IPuzzleCompletion? _completion;
    private readonly IRunStats? _stats;
    private readonly Func<DateTime> _now;
    private readonly DateTime _began;
    private int _answers;

    public PuzzleRun(string answer, int hintCount, bool isReplay, IPuzzleRunState state, ICoinWallet wallet, IPuzzleCompletion? completion,
        IRunStats? stats = null, Func<DateTime>? now = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(wallet);
        Answer = answer ?? "";
        HintCount = Math.Max(0, hintCount);
        IsReplay = isReplay;
        _state = state;
        _wallet = wallet;
        _completion = completion;
        _stats = stats;
        _now = now ?? (static () => Quillix.Engine.Clock.UtcNow);
        _began = _now();
    }

    public string Answer { get; }
    public int HintCount { get; }

    /// <summary>The puzzle was solved before: answers cost no life.</summary>
    public bool IsReplay { get; }

    public int Lives => _state.Lives;

    /// <summary>Solved or skipped in this run; a run completes once.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>What the completion decided; null until then.</summary>
    public PuzzleOutcome? Outcome { get; private set; }

    /// <summary>At least one answer was submitted.</summary>
    public bool EnteredAnswer { get; private set; }

    /// <summary>Judges <paramref name="typed"/> exactly, character by character.</summary>
    public Verdict Submit(string typed)
    {
        if (IsComplete) return Verdict.Ignored;
        EnteredAnswer = true;
        _answers++;
        var right = string.Equals(typed, Answer, StringComparison.Ordinal);
        if (IsReplay)
        {
            if (!right) return Verdict.WrongOnReplay;
            Complete(true);
            return Verdict.Correct;
        }
        if (_state.Lives <= 0) return Verdict.NoLivesLeft;
        if (right)
        {
            _stats?.Solved(_answers == 1, _now() - _began);
            Complete(true);
            return Verdict.Correct;
        }
        _state.Lives -= 1;
        _stats?.LifeLost();
        return _state.Lives <= 0 ? Verdict.LostLastLife : Verdict.LostALife;
    }

    public bool IsHintPurchased(int index) => index >= 0 && index < HintCount && _state.GetHintPurchased(index);

    /// <summary>Buys hint card <paramref name="index"/>: the coins, the card's flag and the count, together.</summary>
    public PurchaseResult BuyHint(int index, int price)
    {
        if (IsComplete || index < 0 || index >= HintCount || _state.GetHintPurchased(index)) return PurchaseResult.NotForSale;
        if (!_wallet.Debit(price)) return PurchaseResult.TooFewCoins;
        _state.SetHintPurchased(index);
        _state.CountHint();
        _stats?.HintBought();
        return PurchaseResult.Bought;
    }

    /// <summary>Buys one life.</summary>
    public PurchaseResult BuyLife(int price)
    {
        if (IsComplete) return PurchaseResult.NotForSale;
        if (!_wallet.Debit(price)) return PurchaseResult.TooFewCoins;
        AddLife();
        return PurchaseResult.Bought;
    }

    /// <summary>One life more, already paid for (a watched video).</summary>
    public void AddLife() => _state.Lives += 1;

    /// <summary>Pays for skipping the puzzle, and completes it as skipped.</summary>
    public PurchaseResult Skip(int price)
    {
        if (IsComplete) return PurchaseResult.NotForSale;
        if (!_wallet.Debit(price)) return PurchaseResult.TooFewCoins;
        _state.CountSkip();
        _stats?.Skipped();
        Complete(false);
        return PurchaseResult.Bought;
    }

    /// <summary>
    /// Completes the puzzle: solved, or skipped when <paramref name="solved"/> is false. Everything the
    /// completion commits is committed now; a second call returns the first outcome.
    /// </summary>
    public PuzzleOutcome? Complete(bool solved)
    {
        if (IsComplete) return Outcome;
        IsComplete = true;
        Outcome = _completion?.Complete(solved);
        return Outcome;
    }
}
