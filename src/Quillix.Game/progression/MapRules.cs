// What the maps show for a category, level or puzzle, read from the unlocked cursor alone.
namespace Quillix.Game;

public enum MapState { Locked, Current, Done }

public static class MapRules
{
    /// <summary>
    /// A category is current at the unlocked category unless that is the "everything finished" mark
    /// (the category count), in which case every category is done.
    /// </summary>
    public static MapState Category(int category, int unlockedCategory, int totalCategories)
    {
        if (unlockedCategory >= totalCategories) return MapState.Done;
        if (unlockedCategory < category) return MapState.Locked;
        return category == unlockedCategory ? MapState.Current : MapState.Done;
    }

    public static MapState Level(int category, int level, int unlockedCategory, int unlockedLevel)
    {
        if (unlockedCategory < category || (category == unlockedCategory && unlockedLevel < level)) return MapState.Locked;
        return category == unlockedCategory && level == unlockedLevel ? MapState.Current : MapState.Done;
    }

    public static MapState Puzzle(int category, int level, int puzzle, int unlockedCategory, int unlockedLevel, int unlockedPuzzle)
    {
        var levelState = Level(category, level, unlockedCategory, unlockedLevel);
        if (levelState != MapState.Current) return levelState;
        if (unlockedPuzzle < puzzle) return MapState.Locked;
        return puzzle == unlockedPuzzle ? MapState.Current : MapState.Done;
    }

    /// <summary>The state at the stored unlocked cursor.</summary>
    public static MapState Category(int category) =>
        Category(category, Prefs.Unlocked_Category, GameData_Deserialize.Total_Categories());

    public static MapState Level(int category, int level) => Level(category, level, Prefs.Unlocked_Category, Prefs.Unlocked_Level);

    public static MapState Puzzle(int category, int level, int puzzle) =>
        Puzzle(category, level, puzzle, Prefs.Unlocked_Category, Prefs.Unlocked_Level, Prefs.Unlocked_Word);
}
