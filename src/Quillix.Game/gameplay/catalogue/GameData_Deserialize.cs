// The main catalogue: loaded once per run by a long-lived loader, then queried statically.
using System.Collections;
using JsonUtil;
using Quillix.Engine;

namespace Quillix.Game;

public sealed class GameData_Deserialize : Singleton<GameData_Deserialize>
{
    internal const string ShippedPath = "GameData/game_data";
    internal const string DownloadedName = "game_data.json";
    internal const string ContainerName = "SingletonObjects";
    internal const string ObjectName = "_GameData_Deserialize";

    private bool _registered;

    static GameData_Deserialize() => GameState.Register(ResetStatics);

    /// <summary>The parsed root; null before the first parse and while a load runs.</summary>
    public static GameRoot? GameData;

    /// <summary>The count stored by the last <see cref="Total_Categories"/> call.</summary>
    public static int TotalCategories;

    /// <summary>True once the catalogue has been parsed and announced; never goes back to false.</summary>
    public static bool IsParsed { get; private set; }

    /// <summary>Raised once the catalogue is ready (only when it has categories and someone listens).</summary>
    public static event Action? ParseComplete;

    /// <summary>The loader, created (and its load started) on first use; null when creating it failed.</summary>
    public static new GameData_Deserialize? instance
    {
        get
        {
            try { return Singleton<GameData_Deserialize>.instance; }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Exception(e, "______Unable to create Game json object Exception");
                return null;
            }
        }
    }

    /// <summary>Under the services' container, by the loader's own name.</summary>
    protected override void OnSingletonAwake()
    {
        _registered = true;
        SingletonContainer.Adopt(gameObject, ObjectName);
    }

    protected override void Start()
    {
        if (_registered) StartParsing();
    }

    /// <summary>Loads the catalogue again from the start (clearing the current one first).</summary>
    public void StartParsing() => StartCoroutine(ParseGameData());

    private IEnumerator ParseGameData()
    {
        GameData = null;
        GameRoot? root;
        if (!JsonManager.hasUpdatedBefore)
        {
            var request = Resources.LoadAsync<TextAsset>(ShippedPath);
            yield return request;
            root = ParseShipped(request.asset as TextAsset);
        }
        else
        {
            root = CatalogueJson.TryParse(JsonUtils.Load(JsonUtils.mainJsonFolderPath + DownloadedName));
            // A downloaded file that does not parse or has no categories would hold the boot forever.
            if (!CatalogueJson.IsUsable(root))
            {
                Log.Error("[Exception] GameDataParseFromPersistantPathFile");
                root = ParseShipped(Resources.Load<TextAsset>(ShippedPath));
            }
        }
        GameData = root;

        if (Total_Categories() >= 1 && ParseComplete is not null)
        {
            yield return WaitForEndOfFrame.Instance;
            // A newer catalogue may bring categories the champion has not played yet.
            if (Prefs.AreYouChampion && Prefs.Unlocked_Category < Total_Categories())
                Prefs.AreYouChampion = false;
            Announce.Raise(ParseComplete, "ParseComplete");
            IsParsed = true;
        }
    }

    private static GameRoot? ParseShipped(TextAsset? asset)
    {
        if (asset is null) return null;
        var root = CatalogueJson.TryParse(asset.bytes);
        if (root is null) Log.Error("______Shipped game data could not be parsed");
        return root;
    }

    // ---- queries ---------------------------------------------------------------------------

    public static int Total_Categories()
    {
        TotalCategories = GameData?.cat.Length ?? 0;
        return TotalCategories;
    }

    public static Category[] Get_Categories() => GameData?.cat ?? [];

    /// <summary>Entry <paramref name="category"/> as asked; null outside the catalogue.</summary>
    public static Category? Get_Categories_Data(int category) => At(GameData?.cat, category);

    /// <summary>Levels of the category, the position held to the last category.</summary>
    public static Level[] Get_Levels(int categoryNo) => ClampedCategory(categoryNo)?.levels ?? [];

    public static int Total_Levels(int categoryNo) => ClampedCategory(categoryNo)?.levels.Length ?? 0;

    /// <summary>Puzzles of the level (held to the last level); the category is taken as asked.</summary>
    public static int Total_Words(int category, int level)
    {
        var levels = At(GameData?.cat, category)?.levels;
        if (levels is null) return 0;
        var last = Total_Levels(category) - 1;
        return At(levels, Math.Clamp(level, 0, Math.Max(last, 0)))?.puzzles.Length ?? 0;
    }

    /// <summary>The puzzle at those positions as asked; null without a catalogue or outside it.</summary>
    public static Puzzle? Get_Word_Data(int category, int level, int word) =>
        At(At(At(GameData?.cat, category)?.levels, level)?.puzzles, word);

    public static string Get_Category_Name(int v) => At(GameData?.cat, v)?.ct ?? "";

    /// <summary>Title of the unlocked category, held to the last one once every category is played.</summary>
    public static string Get_UnlockedCategory_Name() => ClampedCategory(Prefs.Unlocked_Category)?.ct ?? "";

    private static Category? ClampedCategory(int categoryNo)
    {
        var count = Total_Categories();
        return count == 0 ? null : GameData!.cat[Math.Clamp(categoryNo, 0, count - 1)];
    }

    internal static T? At<T>(T[]? items, int index) where T : class =>
        items is not null && (uint)index < (uint)items.Length ? items[index] : null;

    private static void ResetStatics()
    {
        GameData = null;
        TotalCategories = 0;
        IsParsed = false;
        ParseComplete = null;
    }
}

/// <summary>The container of the long-lived services, found or made, and kept across scene loads.</summary>
internal static class SingletonContainer
{
    internal static GameObject Get()
    {
        var container = GameObject.Find(GameData_Deserialize.ContainerName) ?? new GameObject(GameData_Deserialize.ContainerName);
        EngineObject.DontDestroyOnLoad(container);
        return container;
    }

    /// <summary>Moves a service's object under the container with its name.</summary>
    internal static void Adopt(GameObject service, string name)
    {
        service.transform.SetParent(Get().transform);
        service.name = name;
    }
}

internal static class Announce
{
    /// <summary>Calls every listener; one that throws is logged and the others still hear.</summary>
    internal static void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Exception(e, what + " listener failed"); }
        }
    }
}
