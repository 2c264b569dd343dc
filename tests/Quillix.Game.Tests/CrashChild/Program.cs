// A child process for the crash tests, killed with SIGKILL at random moments by its parent.
// Usage: Quillix.Game.CrashChild credit <data folder> <amount>
//          credits coins in a loop, printing each balance once its credit has returned;
//        Quillix.Game.CrashChild solve <data folder> <assets folder>
//          boots the game headless, plays the frontier puzzle, prints "solved" at the answer and plays
//          on at about real time (one 60 Hz frame per 16 ms) until it is killed.
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game;
using Quillix.Game.Scenes;

if (args.Length == 3 && args[0] == "credit" && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
{
    DataFolder.Use(args[1]);
    Console.WriteLine("start " + CurrencyController.GetBalance().ToString(CultureInfo.InvariantCulture));
    while (true)
    {
        CurrencyController.CreditBalance(amount);
        Console.WriteLine(CurrencyController.GetBalance().ToString(CultureInfo.InvariantCulture));
    }
}
if (args.Length == 3 && args[0] == "solve")
{
    GameState.ResetAll();
    var host = new HeadlessHost(resetEngine: false);
    DataFolder.Use(args[1]);
    Resources.Root = args[2];
    KvInternet.ForceOffline = true;
    // The privacy notice and the tutorial of a first start are behind this player.
    Prefs.isGDPRAppeared = true;
    Prefs.IsHowToShown = true;
    GameScenes.Register();
    GameEngine.LoadFirstScene(CommonConst.START_SCENE_NO);
    host.RunUntil(() => EngineObject.Exists(FirstSceneController.instance), 20, "home");
    host.RunFor(0.5);
    FirstSceneController.instance!.btnPlay();
    host.RunUntil(() => MainController.instance is { puzzleSet: true }, 20, "the puzzle");
    host.RunFor(3.5);
    var main = MainController.instance!;
    foreach (var c in main.answer) host.PressKey(KeyCode.Alpha0 + (c - '0'), c);
    host.PressKey(KeyCode.Return);
    Console.WriteLine("solved");
    while (true)
    {
        host.Step();
        Thread.Sleep(16);
    }
}
Console.Error.WriteLine("usage: Quillix.Game.CrashChild credit <data folder> <amount> | solve <data folder> <assets folder>");
return 2;
