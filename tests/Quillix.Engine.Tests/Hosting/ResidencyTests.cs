// Which textures a renderer gives back: those of a scene that left, and those long undrawn.
using Quillix.Engine.Hosting;

namespace Quillix.Engine.Tests.Hosting;

public sealed class ResidencyTests
{
    private sealed class Key(string name)
    {
        public override string ToString() => name;
    }

    // Plays a script of drawn frames: in frame f the listed keys are drawn; a scene loads after frame `load`.
    private static List<string> Play(int frames, int load, Func<int, string[]> drawn, int settle = 30, int stale = 1800)
    {
        var keys = new Dictionary<string, Key>();
        var residency = new Residency<Key>(settle, stale);
        var released = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            foreach (var name in drawn(f)) residency.Touch(keys.TryGetValue(name, out var k) ? k : keys[name] = new Key(name), f);
            residency.Sweep(f + 1, key => released.Add($"{key}@{f + 1}"));
            if (f == load) residency.SceneLoaded(f);
        }
        return released;
    }

    [Fact]
    public void Pictures_of_a_scene_that_left_go_once_the_new_one_has_drawn_a_moment()
    {
        // The header's coin stays on screen across the change; the old puzzle picture does not.
        var released = Play(100, load: 9, f => f <= 9 ? ["coin", "puzzle"] : ["coin", "map"]);
        Assert.Equal(["puzzle@39"], released);
    }

    [Fact]
    public void A_picture_the_new_scene_draws_late_is_loaded_again_not_lost()
    {
        // The old scene's badge comes back on the new scene only after the settle time: it was let go and
        // is simply touched (loaded) again.
        var released = Play(100, load: 9, f => f <= 9 ? ["badge"] : f >= 60 ? ["badge"] : ["map"]);
        Assert.Equal(["badge@39"], released);
    }

    [Theory]
    [InlineData(1799, 0)]
    [InlineData(1801, 1)]
    public void A_picture_replaced_in_place_goes_after_a_long_stretch_of_drawing(int frames, int expected)
    {
        var released = Play(frames, load: -1, f => f == 0 ? ["puzzle 1", "coin"] : ["puzzle 2", "coin"], stale: 1800);
        Assert.Equal(expected, released.Count(r => r.StartsWith("puzzle 1@", StringComparison.Ordinal)));
        Assert.DoesNotContain(released, r => r.StartsWith("coin", StringComparison.Ordinal) || r.StartsWith("puzzle 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_drawing_nothing_goes()
    {
        var residency = new Residency<Key>(30, 1800);
        residency.Touch(new Key("still"), 0);
        residency.SceneLoaded(0);
        var released = 0;
        residency.Sweep(1, _ => released++); // a still screen draws no frames, so the counter stays put
        Assert.Equal(0, released);
        Assert.Equal(1, residency.Count);
    }
}
