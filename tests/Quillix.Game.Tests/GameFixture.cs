// Game state is static: game tests run one at a time, each from a fresh install in its own data folder,
// reading the shipped assets of the repository.
using Quillix.Engine;
using Quillix.Engine.Hosting;

namespace Quillix.Game.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game";
}

[Collection(GameCollection.Name)]
public abstract class GameTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string DataDir;

    protected GameTest()
    {
        GameState.ResetAll();
        Host = new HeadlessHost(resetEngine: false);
        DataDir = Directory.CreateTempSubdirectory("quillix-game-").FullName;
        DataFolder.Use(DataDir);
        Resources.Root = RepoPaths.Assets;
    }

    public virtual void Dispose()
    {
        GameState.ResetAll();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
