/*
 * Checks that GameState.ResetAll runs the resets registered with it and also clears the engine's
 * objects, using a static counter and a leftover object.
 */
using Quillix.Engine;

namespace Quillix.Game.Tests;

public sealed class GameStateTests : GameTest
{
    private static int _counter;

    [Fact]
    public void Registered_resets_run_with_the_engine_reset()
    {
        GameState.Register(static () => _counter = 0);
        _counter = 5;
        _ = new GameObject("leftover");
        GameState.ResetAll();
        Assert.Equal(0, _counter);
        Assert.Equal(0, GameEngine.ObjectCount);
    }
}
