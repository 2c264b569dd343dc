// TEMPORARY: the three preference accessors the catalogue loaders use, on the engine's plain store.
// The real encrypted preference store replaces this file at merge; delete it then.
using Quillix.Engine.Storage;

namespace Quillix.Game;

public static partial class Prefs
{
    /// <summary>"AreYouChampion": the player has finished every category.</summary>
    public static bool AreYouChampion
    {
        get => PlayerPrefs.GetInt("AreYouChampion", 0) != 0;
        set => PlayerPrefs.SetInt("AreYouChampion", value ? 1 : 0);
    }

    /// <summary>"unlocked_world": the unlocked category index.</summary>
    public static int Unlocked_Category
    {
        get => PlayerPrefs.GetInt("unlocked_world", 0);
        set => PlayerPrefs.SetInt("unlocked_world", value);
    }

    /// <summary>"totalWordsPuzzle": the number of puzzles in the daily catalogue.</summary>
    public static int totalWords_Puzzle
    {
        get => PlayerPrefs.GetInt("totalWordsPuzzle", 0);
        set => PlayerPrefs.SetInt("totalWordsPuzzle", value);
    }
}
