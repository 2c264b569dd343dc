// The missions' arithmetic: what a claim pays and where the target moves to.
namespace Quillix.Game;

public static class MissionRules
{
    /// <summary>
    /// The reward, the next target and the counter for a mission with first target <paramref name="initial"/>,
    /// step <paramref name="inc"/> and <paramref name="coin"/> coins a step, counted to <paramref name="achieved"/>:
    /// one claim pays every step completed so far.
    /// </summary>
    public static (int Reward, int NextTarget, int Counter) GetNextTarget(int initial, int inc, int achieved, int coin)
    {
        if (initial <= 0 || inc <= 0 || achieved < initial) return (coin, initial, achieved);
        var steps = (achieved - initial) / inc;
        var reward = (int)Math.Min((long)coin * (steps + 1), int.MaxValue);
        var next = (int)Math.Min(initial + (long)inc * (steps + 1), int.MaxValue);
        return (reward, next, achieved);
    }
}
