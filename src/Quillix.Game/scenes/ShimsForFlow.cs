// Replaced at merge: the puzzle screen's controller and builder as far as the scene flow needs them.
// The stand-in screen shows the puzzle at the active cursor on the answer pad.
using Quillix.Engine;

namespace Quillix.Game
{
    public partial class MainController : BaseController
    {
        public static new MainController? instance;

        static MainController() => GameState.Register(static () => instance = null);

        /// <summary>Set once the puzzle is on screen.</summary>
        public bool puzzleSet;

        protected override void Awake()
        {
            base.Awake();
            instance = this;
        }
    }
}

namespace Quillix.Game.Scenes
{
    public static partial class MainSceneBuilder
    {
        public static void Build()
        {
            var puzzle = GameData_Deserialize.Get_Word_Data(Prefs.Active_Category, Prefs.Active_Level, Prefs.Active_Word);
            var hints = puzzle?.hints
                .Select(h => new HintData(AssetsDatabase.GetGameDataHintImage(h.url), h.value, false))
                .ToList() ?? [];
            var title = $"Puzzle {Prefs.Active_Category + 1}-{Prefs.Active_Level + 1}-{Prefs.Active_Word + 1}";
            var game = PadPreviewScene.Build(puzzle?.ans ?? "", puzzle is null ? null : AssetsDatabase.GetGameDataImage(puzzle.url), hints, title);
            var main = game.gameObject.AddComponent<MainController>();
            main.sceneNo = CommonConst.GAMEPLAY_SCENE_NO;
            main.sound = Sound.Others.MenuOpen;
            main.puzzleSet = true;
        }
    }
}
