// Engine state is static: engine tests run one at a time, each from a fresh reset.
using Quillix.Engine.Hosting;

namespace Quillix.Engine.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}

[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    /// <summary>The engine's tests lay out on the same portrait screen as the game.</summary>
    public const int ReferenceWidth = 1080, ReferenceHeight = 1920;

    static EngineTest() => Screen.UseReference(ReferenceWidth, ReferenceHeight);

    protected readonly HeadlessHost Host = new();

    public virtual void Dispose()
    {
        GameEngine.Reset();
        GC.SuppressFinalize(this);
    }
}
