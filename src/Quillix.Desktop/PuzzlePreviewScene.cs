// One puzzle of the shipped catalogue on its answer pad, loaded through the game's own catalogue loader.
using Quillix.Engine;
using Quillix.Game;
using Quillix.Game.Scenes;

namespace Quillix.Desktop;

/// <summary>
/// Looks up a puzzle by number and passes its answer, picture and hints to PadPreviewScreen. Since
/// the catalogue may not be parsed yet, Build either shows the puzzle at once or waits for
/// ParseComplete.
/// </summary>
internal static class PuzzlePreviewScene
{
    public static void Build(int puzzleNumber, bool withSolution = false)
    {
        PreferenceSaver.Ensure();
        Sound.Create(null);
        void Show()
        {
            // Lets Show run only once per Build; on the direct path nothing was subscribed and the
            // removal does nothing.
            GameData_Deserialize.ParseComplete -= Show;
            var puzzle = Find(puzzleNumber);
            if (puzzle is null)
            {
                Log.Error($"There is no puzzle number {puzzleNumber} in the catalogue");
                Application.Quit();
                return;
            }
            var hints = puzzle.hints
                .Select(h => new HintData(AssetsDatabase.GetGameDataHintImage(h.url), h.value, false))
                .ToList();
            // Built like a template: every part is wired before the hooks run.
            Construction.Build(() => PadPreviewScreen.Build(puzzle.ans, AssetsDatabase.GetGameDataImage(puzzle.url), hints, "Puzzle " + puzzleNumber));
            if (withSolution) SolutionPanel.Show(puzzle, daily: false);
        }
        if (GameData_Deserialize.IsParsed) Show();
        else
        {
            // Subscribed before the instance is touched, so a parse that completes during that
            // access is not missed.
            GameData_Deserialize.ParseComplete += Show;
            _ = GameData_Deserialize.instance;
        }
    }

    /// <summary>
    /// Returns the first match in catalogue order, or null; puzzles without a readable number are
    /// passed over.
    /// </summary>
    private static Puzzle? Find(int number)
    {
        foreach (var category in GameData_Deserialize.Get_Categories())
            foreach (var level in category.levels)
                foreach (var puzzle in level.puzzles)
                    if (puzzle.TryGetNumber(out var n) && n == number) return puzzle;
        return null;
    }
}
