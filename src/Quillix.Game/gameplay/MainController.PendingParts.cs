// The puzzle screen's steps that belong to parts of the game still to come. Each is one named step
// here, so the load routine keeps its order; each becomes a real call when its part arrives.
using Quillix.Engine;

namespace Quillix.Game;

public partial class MainController
{
    internal static class PendingParts
    {
        /// <summary>The first-play tutorial overlay of the puzzle screen; until it exists the intro runs at once.</summary>
        public static bool HowToOverlayBuilt => false;

        /// <summary>Remote actions: the flag that asks for the update dialog.</summary>
        public static void ClearUpdateDialogRequest() { }

        /// <summary>Utilities and the cloud account: the first-time login dialog.</summary>
        public static void OfferFirstLogin() { }

        /// <summary>Utilities and the rating dialog.</summary>
        public static void OfferRateUs() { }

        /// <summary>Utilities and the daily bonus.</summary>
        public static void OfferDailyBonus() { }

        /// <summary>The seasonal challenge.</summary>
        public static void OfferSeasonalChallenge() { }

        /// <summary>Missions: the tracker.</summary>
        public static void EnsureMissionTracker() { }

        /// <summary>The how-to overlay; <paramref name="onComplete"/> runs when the player is through it.</summary>
        public static void ShowHowTo(Action onComplete) => onComplete();

        /// <summary>Weekly points: the platform leaderboard's puzzle count.</summary>
        public static void SubmitPuzzleCountScore(int count) => _ = count;

        /// <summary>The daily stickers on the home screen.</summary>
        public static void ReportDailyProgress(int percent) => _ = percent;

        /// <summary>The daily puzzle's countdown.</summary>
        public static void StartDailyPuzzleTimer() { }

        /// <summary>The gift dialog's contents: the label, the amount and the remote texts.</summary>
        public static void LoadDailyGift(Dialog? gift, string label, int amount) =>
            Log.Info($"[Main] Daily gift {label} {amount}" + (gift is null ? " (no gift dialog yet)" : ""));

        /// <summary>The share dialog: the picture and whether the share comes from the win panel.</summary>
        public static void HandPictureToShare(Sprite? picture, bool fromWinPanel)
        {
            _ = picture;
            _ = fromWinPanel;
        }
    }
}
