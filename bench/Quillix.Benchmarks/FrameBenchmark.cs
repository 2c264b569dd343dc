// One frame of a busy scene: 2,000 objects, some behaviours with Update, and 500 running tweens.
// Goal: under 1 ms per frame with no allocation in steady state.
using BenchmarkDotNet.Attributes;
using Quillix.Engine;
using Quillix.Engine.Hosting;

namespace Quillix.Benchmarks;

[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Behaviour
    {
        protected internal override void Update() => transform.rotation += 90f * Time.deltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Screen.UseReference(1080, 1920); // the game's portrait reference screen
        var rows = new List<Transform>();
        for (var i = 0; i < 100; i++)
        {
            var row = new GameObject("Row" + i).transform;
            rows.Add(row);
            for (var j = 0; j < 19; j++)
            {
                var cell = new GameObject("Cell", row);
                if (j % 10 == 0) cell.AddComponent<Spinner>();
            }
        }
        BenchmarkScene.AddTweens(rows);
        _host.Step(2); // past every Start
    }

    [Benchmark]
    public void OneFrame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup() => GameEngine.Reset();
}
