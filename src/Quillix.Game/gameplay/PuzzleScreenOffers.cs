// The puzzle screen's offers as the game makes them: the rating request, the tutorial and its riddle
// tips, the seasonal challenge, the mission tracker, the daily puzzle's countdown and sticker and the
// share picture. What belongs to a service the game is not wired to answers as the null version does.
using Quillix.Engine;

namespace Quillix.Game;

public sealed class PuzzleScreenOffers : IPuzzleScreenOffers
{
    private readonly NullPuzzleScreenOffers _none = new();

    public bool HasHowTo => HowTo.IsBuilt;
    public void ClearUpdateDialogRequest() => RemoteVar.want_UpdateDialog_Open = false;
    public void OfferFirstLogin() => _none.OfferFirstLogin();
    public void OfferRateUs() => CUtils.RateUsCheck();
    public void OfferDailyBonus() => CUtils.ShowDailyReward();

    public void OfferSeasonalChallenge() => CUtils.ShowSeasonalDialog();

    public void EnsureMissionTracker() => _ = MissionActions.instance;

    public void ShowHowTo(Action onComplete) => HowTo.Show(onComplete);

    public void OfferRiddleTip(Puzzle puzzle, Action then) => HowTo.OfferRiddleTip(puzzle, then);
    public void SubmitPuzzleCountScore(int count) => _none.SubmitPuzzleCountScore(count);

    public void ReportDailyProgress(int percent)
    {
        if (EngineObject.Exists(Stickers.instance)) Stickers.instance.OnPuzzleComplete();
    }

    public void StartDailyPuzzleTimer() => PuzzleTimer.instance.OnBtnPress();

    public void HandPictureToShare(Sprite? picture, bool fromWinPanel) => ShareDialog.SetPicture(picture, fromWinPanel);
}
