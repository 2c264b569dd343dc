// The puzzle screen's offers as the game makes them: the seasonal challenge, the mission tracker and the
// daily puzzle's countdown and sticker. What belongs to a service the game is not wired to answers as
// the null version does.
using Quillix.Engine;

namespace Quillix.Game;

public sealed class PuzzleScreenOffers : IPuzzleScreenOffers
{
    private readonly NullPuzzleScreenOffers _none = new();

    public bool HasHowTo => _none.HasHowTo;
    public void ClearUpdateDialogRequest() => _none.ClearUpdateDialogRequest();
    public void OfferFirstLogin() => _none.OfferFirstLogin();
    public void OfferRateUs() => _none.OfferRateUs();
    public void OfferDailyBonus() => CUtils.ShowDailyReward();

    public void OfferSeasonalChallenge() => CUtils.ShowSeasonalDialog();

    public void EnsureMissionTracker() => _ = MissionActions.instance;

    public void ShowHowTo(Action onComplete) => _none.ShowHowTo(onComplete);
    public void SubmitPuzzleCountScore(int count) => _none.SubmitPuzzleCountScore(count);

    public void ReportDailyProgress(int percent)
    {
        if (EngineObject.Exists(Stickers.instance)) Stickers.instance.OnPuzzleComplete();
    }

    public void StartDailyPuzzleTimer() => PuzzleTimer.instance.OnBtnPress();

    public void HandPictureToShare(Sprite? picture, bool fromWinPanel) => _none.HandPictureToShare(picture, fromWinPanel);
}
