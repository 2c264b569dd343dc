// What the puzzle screen's load routine offers around a puzzle, and the hand-offs of its completion to
// other parts of the game. The null version offers nothing and goes straight on.
using Quillix.Engine;

namespace Quillix.Game;

public interface IPuzzleScreenOffers
{
    /// <summary>Whether a first-play tutorial exists to show before the opening hearts.</summary>
    bool HasHowTo { get; }

    /// <summary>Clears the remote request for the update dialog.</summary>
    void ClearUpdateDialogRequest();

    void OfferFirstLogin();
    void OfferRateUs();
    void OfferDailyBonus();
    void OfferSeasonalChallenge();
    void EnsureMissionTracker();

    /// <summary>The tutorial; <paramref name="onComplete"/> runs when the player is through it.</summary>
    void ShowHowTo(Action onComplete);

    /// <summary>A first-time tip for the puzzle's kind of riddle, if it has one still to show; then <paramref name="then"/>.</summary>
    void OfferRiddleTip(Puzzle puzzle, Action then);

    /// <summary>The puzzle count for the platform leaderboard.</summary>
    void SubmitPuzzleCountScore(int count);

    /// <summary>The daily progress, in percent, for the home screen's stickers.</summary>
    void ReportDailyProgress(int percent);

    /// <summary>Starts the countdown to the next daily puzzle.</summary>
    void StartDailyPuzzleTimer();

    /// <summary>Hands the puzzle picture to the share dialog.</summary>
    void HandPictureToShare(Sprite? picture, bool fromWinPanel);
}

public sealed class NullPuzzleScreenOffers : IPuzzleScreenOffers
{
    public bool HasHowTo => false;
    public void ClearUpdateDialogRequest() { }
    public void OfferFirstLogin() { }
    public void OfferRateUs() { }
    public void OfferDailyBonus() { }
    public void OfferSeasonalChallenge() { }
    public void EnsureMissionTracker() { }
    public void ShowHowTo(Action onComplete) => onComplete();
    public void OfferRiddleTip(Puzzle puzzle, Action then) => then();
    public void SubmitPuzzleCountScore(int count) { }
    public void ReportDailyProgress(int percent) { }
    public void StartDailyPuzzleTimer() { }

    public void HandPictureToShare(Sprite? picture, bool fromWinPanel) { }
}
