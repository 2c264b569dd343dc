// Every mutable static field of the engine and the game is back where a fresh install has it after the
// reset, once a boot and a puzzle have run: a field that the reset forgets shows up here by name.
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quillix.Engine;
using Quillix.Game.Tests.Home;

namespace Quillix.Game.Tests.Core;

public sealed class StaticStateAuditTests : HomeTest
{
    // Kept across a reset on purpose: counters that only ever grow (ids and generations, so nothing stale
    // is taken for new), the registries of installed systems and resets (each system resets its own state),
    // and a reflection cache of facts about types.
    private static readonly HashSet<string> KeptOnPurpose = new(StringComparer.Ordinal)
    {
        "Quillix.Engine.EngineObject._nextId",
        "Quillix.Engine.Transform._globalVersion",
        "Quillix.Engine.Resources._generation",
        "Quillix.Engine.UI.UITraversal._treeIndex",
        "Quillix.Engine.Net.WebRequests._generation",
        "Quillix.Engine.GameEngine.ExtraResets",
        "Quillix.Engine.GameEngine.LateSystems",
        "Quillix.Engine.GameEngine.EndOfFrameSystems",
        "Quillix.Engine.Input.Processors",
        "Quillix.Game.GameState.Resets",
        "Quillix.Engine.World.HasUpdate",
    };

    [Fact]
    public void The_reset_puts_back_every_static_field_that_a_boot_and_a_puzzle_changed()
    {
        GameState.ResetAll();
        var fresh = Snapshot();

        RestoreFixture();
        Prefs.isGDPRAppeared = true;
        Prefs.IsHowToShown = true;
        BootToHome();
        TapPlay();
        Host.RunUntil(() => MainController.instance is { puzzleSet: true }, what: "the first puzzle");
        Host.RunFor(3.5);
        var main = MainController.instance!;
        foreach (var c in main.answer) Host.PressKey(KeyCode.Alpha0 + (c - '0'), c);
        Host.PressKey(KeyCode.Return);
        Host.RunFor(6);
        Host.Quit();

        GameState.ResetAll();
        var after = Snapshot();

        var forgotten = fresh.Keys.Where(k => !Equals(fresh[k], after[k])).Select(k => $"{k}: {fresh[k]} -> {after[k]}").ToList();
        Assert.True(forgotten.Count == 0, "not reset:\n" + string.Join('\n', forgotten));
    }

    private void RestoreFixture()
    {
        DataFolder.Use(DataDir);
        Resources.Root = RepoPaths.Assets;
        KvInternet.ForceOffline = true;
        Scenes.GameScenes.Register();
    }

    private static Dictionary<string, string> Snapshot()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(GameEngine).Assembly, typeof(GameState).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsDefined(typeof(CompilerGeneratedAttribute), false) && !field.Name.Contains("BackingField", StringComparison.Ordinal)) continue;
                    var name = type.FullName + "." + field.Name;
                    if (KeptOnPurpose.Contains(name)) continue;
                    // Readonly fields of values never change; readonly collections can.
                    if (field.IsInitOnly && field.FieldType.IsValueType) continue;
                    all[name] = Describe(field.GetValue(null));
                }
            }
        return all;
    }

    private static IEnumerable<object?> Elements(ICollection c) => c.Cast<object?>();

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Delegate d => "delegate x" + d.GetInvocationList().Length,
        EngineObject o => EngineObject.Exists(o) ? "live " + o.GetType().Name : "dead " + o.GetType().Name,
        ICollection { Count: <= 64 } c when Elements(c).All(e => e is null or string || e.GetType().IsPrimitive) =>
            c.GetType().Name + " [" + string.Join("|", Elements(c).Select(e => Describe(e))) + "]",
        ICollection c => c.GetType().Name + " x" + c.Count,
        IEnumerable<object> e => e.GetType().Name + " x" + e.Count(),
        _ when value.GetType().IsPrimitive || value is Enum or decimal or DateTime or TimeSpan => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => value.GetType().Name,
    };
}
