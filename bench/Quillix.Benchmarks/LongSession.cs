// A scripted long session under the headless host at a fixed step, as fast as the machine runs it:
// taps, answers right and wrong, the win panel, scene changes and dialogs, for an hour of game time.
// It samples the managed heap (after a full collection), the process's RSS and the live objects,
// routines, tweens and cached assets every minute, and fails when the heap or RSS at the end is more
// than 10 % above the first minute's, or when the objects, routines or tweens keep piling up.
//   dotnet run -c Release --project bench/Quillix.Benchmarks -- long-session [minutes]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using JsonUtil;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Engine.UI;
using Quillix.Game;
using Quillix.Game.Scenes;

namespace Quillix.Benchmarks;

internal static class LongSession
{
    private sealed class DrawListRenderer : IRenderer
    {
        public void Render() => UIDrawList.Build();
    }

    private readonly record struct Sample(int Minute, double HeapMb, double RssMb, int Objects, int Routines, int Tweens, int Assets, int Scenes, int Solved);

    public static int Run(IReadOnlyList<string> args)
    {
        var minutes = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        GameState.ResetAll();
        var host = new HeadlessHost(1.0 / 60, new DrawListRenderer(), resetEngine: false);
        var data = Directory.CreateTempSubdirectory("quillix-long-session-").FullName;
        try
        {
            DataFolder.Use(data);
            Resources.Root = FindAssets();
            KvInternet.ForceOffline = true;
            var clock = new ManualClock(new DateTimeOffset(2026, 3, 2, 9, 0, 0, TimeSpan.Zero));
            Clock.Provider = clock;
            host.AdvancingClock = clock;
            GameScenes.Register();
            var driver = new Driver(host);
            SceneManager.sceneLoaded += _ => driver.ScenesLoaded++;
            GameEngine.LoadFirstScene(CommonConst.START_SCENE_NO);

            var wall = Stopwatch.StartNew();
            var samples = new List<Sample>();
            Console.WriteLine("minute  heap_MB  rss_MB  objects  routines  tweens  assets  scenes  solved");
            for (var minute = 1; minute <= minutes; minute++)
            {
                var end = minute * 60.0;
                while (Time.unscaledTimeAsDouble < end) driver.Act();
                // Samples are taken on the home screen with nothing open, so they compare like with like.
                while (!driver.AtRestOnHome && Time.unscaledTimeAsDouble < end + 30) driver.Act();
                var s = Take(minute, driver);
                samples.Add(s);
                if (minute == 1 || minute % 5 == 0 || minute == minutes)
                    Console.WriteLine($"{s.Minute,6}  {s.HeapMb,7:F1}  {s.RssMb,6:F1}  {s.Objects,7}  {s.Routines,8}  {s.Tweens,6}  {s.Assets,6}  {s.Scenes,6}  {s.Solved,6}");
            }
            Console.WriteLine($"{minutes} minutes of game time in {wall.Elapsed.TotalSeconds:F0} s");
            return Judge(samples);
        }
        finally
        {
            GameState.ResetAll();
            KvInternet.ForceOffline = false;
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Sample Take(int minute, Driver driver)
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        return new Sample(minute, heap, self.WorkingSet64 / 1048576.0, GameEngine.ObjectCount, GameEngine.RunningRoutines,
            Quillix.Engine.Tweening.Tweens.ActiveCount, Resources.CachedCount, driver.ScenesLoaded, driver.Solved);
    }

    private static int Judge(List<Sample> samples)
    {
        if (samples.Count < 2) return 0;
        var first = samples[0];
        var last = samples[^1];
        var failures = new List<string>();
        if (last.HeapMb > first.HeapMb * 1.10) failures.Add($"managed heap {first.HeapMb:F1} -> {last.HeapMb:F1} MB");
        if (last.RssMb > first.RssMb * 1.10) failures.Add($"RSS {first.RssMb:F1} -> {last.RssMb:F1} MB");
        // Objects, routines and tweens come and go with the screens; the most seen in the first ten
        // minutes bounds what a healthy session holds later.
        var early = samples.Take(Math.Min(10, samples.Count)).ToList();
        if (last.Objects > early.Max(s => s.Objects) * 1.10) failures.Add($"objects {early.Max(s => s.Objects)} -> {last.Objects}");
        if (last.Routines > early.Max(s => s.Routines) + 5) failures.Add($"routines {early.Max(s => s.Routines)} -> {last.Routines}");
        if (last.Tweens > early.Max(s => s.Tweens) + 5) failures.Add($"tweens {early.Max(s => s.Tweens)} -> {last.Tweens}");
        if (last.Scenes < samples.Count) failures.Add($"only {last.Scenes} scene loads: the script got stuck");
        Console.WriteLine(failures.Count == 0
            ? $"no growth: heap {first.HeapMb:F1} -> {last.HeapMb:F1} MB, RSS {first.RssMb:F1} -> {last.RssMb:F1} MB (limit +10 % of minute 1)"
            : "GROWTH: " + string.Join("; ", failures));
        return failures.Count == 0 ? 0 : 1;
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(assets, "GameData", "game_data.json"))) return assets;
        }
        throw new DirectoryNotFoundException("no assets/ folder above " + AppContext.BaseDirectory);
    }

    /// <summary>The player: one action every second and a half of game time, chosen by the screen it is on.</summary>
    private sealed class Driver(HeadlessHost host)
    {
        private static readonly DialogType[] HomeDialogs = [DialogType.DailyPuzzle, DialogType.Mission, DialogType.Seasonal];
        private readonly Random _random = new(21);
        private double _nextAt = 3;
        private int _homeVisits;
        private int _puzzlesThisVisit;
        private string _lastTyped = "";

        public int ScenesLoaded;

        public bool AtRestOnHome =>
            SceneManager.GetActiveScene().name == GameScenes.Home && !SceneManager.IsLoadPending && !DialogController.IsDialogShowing()
            && Quillix.Engine.Tweening.Tweens.ActiveCount == 0;
        public int Solved;

        public void Act()
        {
            if (Time.unscaledTimeAsDouble < _nextAt)
            {
                host.Step();
                return;
            }
            _nextAt = Time.unscaledTimeAsDouble + 1.5;
            var scene = SceneManager.GetActiveScene().name;
            if (SceneManager.IsLoadPending || scene == GameScenes.Start)
            {
                host.Step();
                return;
            }
            if (DialogController.IsDialogShowing())
            {
                // Enter takes the win panel's Next; anything else is closed with the back key.
                host.PressKey(_random.Next(3) == 0 ? KeyCode.Escape : KeyCode.Return);
                return;
            }
            switch (scene)
            {
                case GameScenes.Home:
                    _puzzlesThisVisit = 0;
                    if (++_homeVisits % 3 == 0)
                        DialogController.instance?.ShowDialog(HomeDialogs[_homeVisits / 3 % HomeDialogs.Length], DialogShow.REPLACE_CURRENT);
                    else
                        host.Tap(new Vector2(1080 / 2f + HomeSceneBuilder.PlayButtonAt.X, 1920 / 2f + HomeSceneBuilder.PlayButtonAt.Y));
                    break;
                case GameScenes.Main when MainController.instance?.run is { IsComplete: false } run && _puzzlesThisVisit < 4:
                    // Mostly right, sometimes wrong (a life lost, and at none left the revive dialog).
                    var typed = _random.NextDouble() < 0.75 ? run.Answer : WrongFor(run.Answer);
                    if (typed == run.Answer)
                    {
                        _puzzlesThisVisit++;
                        Solved++;
                    }
                    for (var i = 0; i < _lastTyped.Length + 1; i++) host.PressKey(KeyCode.Backspace);
                    host.Type(typed);
                    host.PressKey(KeyCode.Return);
                    _lastTyped = typed;
                    break;
                default:
                    // The maps and a puzzle screen we have seen enough of: back.
                    host.PressKey(KeyCode.Escape);
                    break;
            }
        }

        private static string WrongFor(string answer) =>
            answer.Length == 0 ? "1" : new string(answer[0] == '9' ? '1' : (char)(answer[0] + 1), 1) + answer[1..];
    }
}
