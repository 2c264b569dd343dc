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
    protected readonly HeadlessHost Host = new();

    public virtual void Dispose()
    {
        GameEngine.Reset();
        GC.SuppressFinalize(this);
    }
}
