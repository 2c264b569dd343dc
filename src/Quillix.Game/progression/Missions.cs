// Missions: their definitions (shipped or downloaded text), the table of kinds with their counters and
// targets, and the watcher that announces reached missions and keeps the claimable list for the badge.
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using JsonUtil;
using Quillix.Engine;

namespace Quillix.Game;

/// <summary>
/// The JSON reader fills these fields by exact, case-sensitive name, so renaming one makes its
/// value go missing without an error. A key absent from the text leaves the initial value shown
/// here.
/// </summary>
public sealed class Mission
{
    public string Name = "";
    public string Icon_Name = "";
    public int InitialValue;
    public int incrementalValue;
    public int Coins;
    public string Mission_Message = "";
}

public sealed class MissionRoot
{
    /// <summary>
    /// Must match the top-level key of the definitions' text. It starts empty rather than null, but
    /// a literal null in the text can still replace it, which is why GetMissionValue falls back to
    /// an empty array.
    /// </summary>
    public Mission[] mission = [];
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = false,
    Converters = [typeof(LenientStringConverter), typeof(LenientInt32Converter)])]
[JsonSerializable(typeof(MissionRoot))]
internal sealed partial class MissionJsonContext : JsonSerializerContext;

/// <summary>One mission kind: its counter, its stored target, its default target and its toast.</summary>
public sealed record MissionKind(string Name, Func<int> Counter, Action<int> SetCounter, string TargetKey, Func<int> DefaultTarget,
    Action<int> SetDefaultTarget, string ToastFormat)
{
    /// <summary>
    /// Looked up on each read, with the kind's current Const value passed as the default, so a
    /// changed target or default counts from the next check without rebuilding the table.
    /// </summary>
    public int Target => EncryptedPrefs.GetInt(TargetKey, DefaultTarget());

    /// <summary>
    /// Plain replacement instead of string.Format, so any other brace in the text is harmless. For
    /// Levels, a target of 5 gives "Mission Achieved! Finished 5 Levels".
    /// </summary>
    public string Toast(int target) => ToastFormat.Replace("{0}", target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The kinds in their fixed order.</summary>
    public static readonly IReadOnlyList<MissionKind> All =
    [
        new("Login", () => Prefs.totalLoginMissionDay, v => Prefs.totalLoginMissionDay = v, "MLogin", () => Const.DLogin, v => Const.DLogin = v,
            "Mission Achieved! Visited {0} Days"),
        new("Levels", () => Prefs.TotalUnlockedLevelAdded, v => Prefs.TotalUnlockedLevelAdded = v, "MLevels", () => Const.DLevels, v => Const.DLevels = v,
            "Mission Achieved! Finished {0} Levels"),
        new("Words", () => Prefs.totalWordFindAdded, v => Prefs.totalWordFindAdded = v, "MWords", () => Const.DWords, v => Const.DWords = v,
            "Mission Achieved! Found {0} Words"),
        new("Hints", () => Prefs.totalHintAdded, v => Prefs.totalHintAdded = v, "MHints", () => Const.DHints, v => Const.DHints = v,
            "Mission Achieved! Used {0} Hints"),
        new("Reward_Video", () => Prefs.totalAdWatchAdded, v => Prefs.totalAdWatchAdded = v, "MReward_Video", () => Const.DReward_Video,
            v => Const.DReward_Video = v, "Mission Achieved! Watched {0} Video"),
        new("Daily_Challenge", () => Prefs.TotalSolved_Daily_Challenge, v => Prefs.TotalSolved_Daily_Challenge = v, "MDaily_Challenge",
            () => Const.DDaily_Challenge, v => Const.DDaily_Challenge = v, "Challange Finished! Cleared {0} Challange"),
        new("Spin_Wheel", () => Prefs.TotalSpin_Wheel, v => Prefs.TotalSpin_Wheel = v, "MSpin_Wheel", () => Const.DSpin_Wheel,
            v => Const.DSpin_Wheel = v, "Spin Wheel Achieved! Spin Lucky Wheel {0} times"),
    ];

    /// <summary>
    /// The match ignores outer spaces but not case: " Words " finds the Words kind, "words" finds
    /// nothing. A null name matches no kind and gives null.
    /// </summary>
    public static MissionKind? Find(string? name)
    {
        foreach (var k in All)
            if (string.Equals(k.Name, name?.Trim(), StringComparison.Ordinal)) return k;
        return null;
    }
}

/// <summary>Loads the mission definitions of the content set in force, once per run.</summary>
public sealed class Mission_Deserialize : Behaviour
{
    internal const string ShippedPath = "GameData/mission_data";
    internal const string DownloadedName = ContentFiles.Missions;

    private static Mission_Deserialize? _instance;
    /// <summary>
    /// Null until a load succeeds; IsParseDone and GetMissionValue both read the load's state from
    /// it.
    /// </summary>
    private static MissionRoot? _root;

    /// <summary>
    /// The reset clears the static state of this class, subscribers included; a static field added
    /// here needs a line in it too.
    /// </summary>
    static Mission_Deserialize() => GameState.Register(static () =>
    {
        _instance = null;
        _root = null;
        Loaded = null;
    });

    /// <summary>Raised once the definitions are loaded.</summary>
    public static event Action? Loaded;

    /// <summary>The loader, created on first use under the singletons' container; creating it starts the load.</summary>
    public static Mission_Deserialize instance =>
        ServiceObject.Get(ref _instance, "_Mission_Deserialize", "______Unable to create Mission_Deserialize object Exception")
        ?? throw new InvalidOperationException("The missions' loader could not be made");

    /// <summary>
    /// Stays false after a load that found no usable text, and Loaded is not raised then either, so
    /// a caller must not take false to mean that a load is still running.
    /// </summary>
    public static bool IsParseDone() => _root is not null;

    public static Mission[] GetMissionValue() => _root?.mission ?? [];

    /// <summary>
    /// Empty text, malformed JSON and the JSON literal null all come back as null, so Load can
    /// treat them alike and move on to its next source.
    /// </summary>
    public static MissionRoot? TryParse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonSerializer.Deserialize(text, MissionJsonContext.Default.MissionRoot); }
        catch (JsonException) { return null; }
    }

    protected override void Awake() => ServiceObject.Claim(ref _instance, this);

    protected override void Start()
    {
        // Only the object that holds the instance loads, and only while there are no definitions,
        // so a duplicate neither reads the text again nor raises Loaded twice.
        if (_instance == this && _root is null) StartCoroutine(Load());
    }

    private IEnumerator Load()
    {
        MissionRoot? root = null;
        if (JsonManager.hasUpdatedBefore) root = TryParse(JsonUtils.Load(JsonUtils.mainJsonFolderPath + DownloadedName));
        // The downloaded set wins only if it parses and holds at least one mission; a null or
        // empty array falls through to the shipped text. The shipped text only has to parse, so an
        // empty shipped set still counts as loaded.
        if (root is not { mission.Length: > 0 })
        {
            var request = Resources.LoadAsync<TextAsset>(ShippedPath);
            yield return request;
            root = request.asset is TextAsset shipped ? TryParse(shipped.text) : null;
        }
        if (root is null)
        {
            Log.Info("No Mission Data");
            yield break;
        }
        // Stored before the event is raised, so a subscriber that calls GetMissionValue from its
        // handler already gets the new definitions.
        _root = root;
        SafeRaise.Raise(Loaded, nameof(Loaded));
    }
}

/// <summary>Announces reached missions once and keeps the claimable list that drives the header's badge.</summary>
public sealed class MissionActions : Behaviour
{
    public const string ObjectName = "_MissionActions";
    public const float ToastSeconds = 1.5f;

    private static MissionActions? _instance;

    static MissionActions() => GameState.Register(static () =>
    {
        _instance = null;
        onMissionUpdateUI = null;
    });

    /// <summary>The number of missions waiting to be claimed, after every change.</summary>
    public static event Action<int>? onMissionUpdateUI;

    public static bool HasInstance => Exists(_instance);

    public static MissionActions instance =>
        ServiceObject.Get(ref _instance, ObjectName, "______Unable to create MissionAction object Exception")
        ?? throw new InvalidOperationException("The missions' watcher could not be made");

    /// <summary>
    /// Saved as kind names that each end in a bar, such as "Login|Words|". Appending needs no
    /// separator check, and a kind's name must not contain a bar itself.
    /// </summary>
    private static string List
    {
        get => EncryptedPrefs.GetString(CUtils.MissionNotificationKey, "");
        set => EncryptedPrefs.SetString(CUtils.MissionNotificationKey, value);
    }

    /// <summary>The kinds waiting to be claimed, in the list's order.</summary>
    public static IReadOnlyList<string> Claimable => List.Split('|', StringSplitOptions.RemoveEmptyEntries);

    protected override void Awake()
    {
        // A duplicate stops before subscribing, otherwise each reached mission would be handled
        // twice.
        if (!ServiceObject.Claim(ref _instance, this)) return;
        Prefs.onMissionReached += onMissionReached;
        // A stored list is taken as it stands and only counted. Without one, the list is built
        // from the counters, so progress made earlier reaches the badge without a toast for each
        // kind.
        if (EncryptedPrefs.HasKey(CUtils.MissionNotificationKey)) CheckMissionAction();
        else CheckFirstMission();
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so a duplicate that left Awake
        // early can run this too.
        Prefs.onMissionReached -= onMissionReached;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Rebuilds the claimable list from the counters.</summary>
    public void CheckFirstMission()
    {
        var list = "";
        // The check for a positive target keeps out a kind set to 0, which a counter of 0 would
        // otherwise reach at once.
        foreach (var kind in MissionKind.All)
            if (kind.Target > 0 && kind.Counter() >= kind.Target) list += kind.Name + "|";
        List = list;
        CheckMissionAction();
    }

    /// <summary>
    /// Being on the list is what stops a repeat. With a target of 5, a value of 4 does nothing, 5
    /// shows the toast and adds the kind, and 6 finds it listed and stays quiet. An unknown name
    /// changes nothing, but the count is still published.
    /// </summary>
    public void onMissionReached(string mission, int value)
    {
        var kind = MissionKind.Find(mission);
        if (kind is not null && value >= kind.Target && !Claimable.Contains(kind.Name))
        {
            ShowMsg(kind.Toast(kind.Target));
            List += kind.Name + "|";
        }
        CheckMissionAction();
    }

    /// <summary>Takes a claimed kind off the list once its row is no longer claimable.</summary>
    public static void Remove(string kind)
    {
        if (!Claimable.Contains(kind)) return;
        // Rebuilds the text with the closing bar on each name, which the next append relies on:
        // taking Login from "Login|Words|" leaves "Words|".
        List = string.Concat(Claimable.Where(k => k != kind).Select(k => k + "|"));
        CheckMissionAction();
    }

    /// <summary>
    /// Recounts from the stored list instead of keeping a running total, so the badge can't drift
    /// from it. The count goes into Const before the event, so handlers reading either see the same
    /// number.
    /// </summary>
    public static void CheckMissionAction()
    {
        Const.missionActiveCount = Claimable.Count;
        if (onMissionUpdateUI is not null) SafeRaise.Raise(onMissionUpdateUI, Const.missionActiveCount, nameof(onMissionUpdateUI));
    }

    /// <summary>
    /// Silent while the mission dialog is open. Only the toast is dropped: onMissionReached still
    /// adds the kind to the list.
    /// </summary>
    public static void ShowMsg(string msg)
    {
        if (DialogController.IsDialogShowing(DialogType.Mission)) return;
        Toast.ShowMessage(msg, ToastSeconds);
    }
}
