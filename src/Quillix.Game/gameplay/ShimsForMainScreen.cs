// Stand-ins for pieces built beside the puzzle screen: only the members it uses. Replaced at merge.
using System.Globalization;
using Quillix.Engine;
using Quillix.Game;

namespace Quillix.Game
{
    /// <summary>Replaced at merge: the win panel of the puzzle screen.</summary>
    public partial class WinDialog : Behaviour
    {
        public static WinDialog? instance;

        public static event Action<bool>? winDialogOpen;

        static WinDialog() => GameState.Register(static () =>
        {
            instance = null;
            winDialogOpen = null;
        });

        protected override void Awake() => instance = this;

        public void LoadWinDialog(bool isCompleted)
        {
            _ = isCompleted;
            winDialogOpen?.Invoke(true);
        }

        public void Skip() { }
    }

    /// <summary>Replaced at merge: the failure percentage shown when a puzzle opens.</summary>
    public static partial class WordHitsDigits
    {
        public static string percentage(int worldNum, int levelNum, int wordNum)
        {
            _ = levelNum;
            _ = wordNum;
            int[] hits = [70, 60, 50, 40, 30];
            return (100 - hits[Math.Clamp(worldNum, 0, 4)] - 9).ToString("0.00", CultureInfo.InvariantCulture);
        }
    }
}

namespace Quillix.Game.Scenes
{
    /// <summary>Replaced at merge: builds the win panel into the puzzle screen.</summary>
    public static partial class WinDialogBuilder
    {
        public static WinDialog Build(Transform parent)
        {
            var go = new GameObject("WinDialog", parent);
            go.transform.StretchToParent();
            return go.AddComponent<WinDialog>();
        }
    }
}
