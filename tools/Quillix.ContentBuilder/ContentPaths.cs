namespace Quillix.ContentBuilder;

/// <summary>Where each piece of content goes, relative to the assets folder (the game loads these names without extension).</summary>
public static class ContentPaths
{
    public const string GameData = "GameData";
    public const string MainCatalogue = "GameData/game_data.json";
    public const string DailyCatalogue = "GameData/daily_puzzle_data.json";
    public const string Missions = "GameData/mission_data.json";
    public const string GameConfig = "GameData/game_config.json";
    public const string VersionConfig = "GameData/version_config.json";
    public const string PuzzlePictures = "_BundledAssets/GameData/Puzzles";
    public const string HintPictures = "_BundledAssets/GameData/Hints";
    public const string CategoryPictures = "_BundledAssets/GameData/CategoryImages";
    public const string DailyPictures = "_BundledAssets/DailyPuzzleData/Puzzles";
    public const string Share = "_BundledAssets/Share.png";
    public const string Sprites = "Sprites";
    public const string Icons = "Sprites/Icons";
    public const string Gifts = "Gifts";
    public const string Champion = "ChampScreen/champ.png";
    public const string Sounds = "Sounds";

    /// <summary>The worked solutions: beside the catalogues, outside the folder a content download replaces.</summary>
    public const string Solutions = "Solutions/solutions.json";
}
