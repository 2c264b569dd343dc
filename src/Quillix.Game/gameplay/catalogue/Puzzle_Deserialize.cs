// The daily-puzzle catalogue: same format as the main one; only its first category's first level is played.
using System.Collections;
using JsonUtil;
using Quillix.Engine;

namespace Quillix.Game;

public sealed class Puzzle_Deserialize : Singleton<Puzzle_Deserialize>
{
    internal const string ShippedPath = "GameData/daily_puzzle_data";
    internal const string DownloadedName = "daily_puzzle_data.json";
    internal const string ObjectName = "_Puzzle_Deserialize";

    private bool _registered;

    static Puzzle_Deserialize() => GameState.Register(ResetStatics);

    /// <summary>The parsed daily root; null until parsed.</summary>
    public static GameRoot? DailyPuzzleGameData;

    /// <summary>True once the daily catalogue has been parsed and announced; never goes back to false.</summary>
    public static bool IsParse { get; private set; }

    /// <summary>Raised when the daily catalogue is ready, if someone listens at that moment.</summary>
    public static event Action? parseComplete;

    /// <summary>Under the services' container, by the loader's own name.</summary>
    protected override void OnSingletonAwake()
    {
        _registered = true;
        SingletonContainer.Adopt(gameObject, ObjectName);
    }

    protected override void Start()
    {
        if (_registered) StartCoroutine(ParseDailyPuzzle());
    }

    private IEnumerator ParseDailyPuzzle()
    {
        GameRoot? root;
        if (!JsonManager.hasUpdatedBefore)
        {
            var request = Resources.LoadAsync<TextAsset>(ShippedPath);
            yield return request;
            root = request.asset is TextAsset shipped ? CatalogueJson.TryParse(shipped.bytes) : null;
        }
        else
        {
            root = CatalogueJson.TryParse(JsonUtils.Load(JsonUtils.mainJsonFolderPath + DownloadedName));
            // As for the main catalogue: an unusable download must not leave the daily puzzle waiting forever.
            if (!CatalogueJson.IsUsable(root))
            {
                Log.Error("[Exception] DailyPuzzleParseFromPersistantPathFile");
                root = Resources.Load<TextAsset>(ShippedPath) is { } shipped ? CatalogueJson.TryParse(shipped.bytes) : null;
            }
        }
        if (root is null)
        {
            Log.Info("No Mission Data");
            yield break;
        }
        DailyPuzzleGameData = root;

        if (parseComplete is not null)
        {
            Prefs.totalWords_Puzzle = Total_PuzzleWords();
            IsParse = true;
            Announce.Raise(parseComplete, "parseComplete");
            Log.Info("is Daily_Puzzle_Game_Json Done");
        }
    }

    /// <summary>Number of daily puzzles: those of level 0 of category 0.</summary>
    public static int Total_PuzzleWords() =>
        GameData_Deserialize.At(GameData_Deserialize.At(DailyPuzzleGameData?.cat, 0)?.levels, 0)?.puzzles.Length ?? 0;

    /// <summary>The daily puzzle at those positions as asked; null outside the catalogue.</summary>
    public static Puzzle? Get_Puzzle_Word_Data(int category, int level, int word) =>
        GameData_Deserialize.At(
            GameData_Deserialize.At(GameData_Deserialize.At(DailyPuzzleGameData?.cat, category)?.levels, level)?.puzzles, word);

    private static void ResetStatics()
    {
        DailyPuzzleGameData = null;
        IsParse = false;
        parseComplete = null;
    }
}
