/*
 * Tests particle emission, ageing, motion and drawing. Emitter builds a system whose particles
 * neither move nor die within a test, so each test switches on just the settings it is about.
 * Tests then play the system or call Emit, run frames, and read either particleCount or the UI
 * draw list, where a particle shows up as one command with its own transform, colour and
 * rectangle. Timed checks keep a margin around the exact moment, and random ones use wide ranges
 * or a fixed seed.
 */
using System.Numerics;
using Quillix.Engine.Effects;
using Quillix.Engine.Tests.UI;
using Quillix.Engine.UI;

namespace Quillix.Engine.Tests.Effects;

public sealed class ParticleSystemTests : EngineTest
{
    /// <summary>A still emitter (no speed, long life) at (x, y) of a fresh canvas, not yet playing.</summary>
    private static ParticleSystem Emitter(Transform? parent = null, float x = 100, float y = 200, string name = "fx")
    {
        parent ??= Ui.Canvas("canvas").transform;
        var ps = Ui.Rect(name, parent, x, y, 0, 0).AddComponent<ParticleSystem>();
        // Must be set before the first frame, which would otherwise start the system by itself.
        ps.playOnAwake = false;
        ps.startSpeed = 0f;
        // Far longer than the test runs, so the particle count equals the number emitted unless a
        // test shortens it.
        ps.startLifetime = 100f;
        return ps;
    }

    /// <summary>
    /// With cycles at 0, 0.1 and 0.2 s, 0.35 s covers all three, 3 x 5 = 15, while 0.15 s covers
    /// two, 10.
    /// </summary>
    [Theory]
    [InlineData(12, 1, 0f, 0.1, 12)]
    [InlineData(5, 3, 0.1f, 0.35, 15)]
    [InlineData(5, 3, 0.1f, 0.15, 10)]
    public void Bursts_emit_their_count_per_cycle(int count, int cycles, float interval, double seconds, int expected)
    {
        var ps = Emitter();
        ps.bursts.Add(new ParticleBurst(0f, count, cycles, interval));
        ps.Play();
        Host.RunFor(seconds);
        Assert.Equal(expected, ps.particleCount);
    }

    /// <summary>
    /// A frame is 1/60 s. At 45 per second that is 0.75 of a particle, so the fraction has to carry
    /// over: four frames give 3. At 120 per second each frame gives 2, and 30 frames give 60.
    /// </summary>
    [Theory]
    [InlineData(30f, 60, 30)]
    [InlineData(45f, 4, 3)]
    [InlineData(120f, 30, 60)]
    public void Rate_emission_spreads_over_frames(float rate, int frames, int expected)
    {
        var ps = Emitter();
        ps.rateOverTime = rate;
        ps.duration = 100f;
        ps.Play();
        Host.Step(frames);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_one_cycle_system_stops_emitting_after_its_duration_and_stops_playing_when_its_particles_die()
    {
        var ps = Emitter();
        ps.rateOverTime = 10f;
        ps.duration = 1f;
        ps.loop = false;
        ps.startLifetime = 0.5f;
        ps.Play();
        // Emission ended at 1 s, but particles born after about 0.7 s are still alive, roughly
        // three of them. That is why the system still counts as playing.
        Host.RunFor(1.2);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 1, 5);
        // At 1.8 s the last particle, born by 1 s with 0.5 s to live, is gone.
        Host.RunFor(0.6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.isAlive);
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime()
    {
        var ps = Emitter();
        ps.startLifetime = new MinMaxFloat(0.5f, 1f);
        ps.bursts.Add(new ParticleBurst(0f, 20));
        ps.loop = false;
        ps.duration = 10f;
        ps.Play();
        // The shortest life is 0.5 s, so none has died yet. By 0.75 s some have, and by 1.05 s,
        // past the longest life of 1 s, all have.
        Host.RunFor(0.45);
        Assert.Equal(20, ps.particleCount);
        Host.RunFor(0.3);
        Assert.InRange(ps.particleCount, 1, 19);
        Host.RunFor(0.3);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_while_clear_removes_them_and_keeps_emitting()
    {
        var ps = Emitter();
        ps.rateOverTime = 60f;
        ps.startLifetime = 0.5f;
        ps.Play();
        Host.RunFor(0.25);
        var live = ps.particleCount;
        Assert.True(live > 5);

        // Clear removes the particles but leaves emission running. Stop, further down, does the
        // reverse.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Host.RunFor(0.1);
        Assert.True(ps.particleCount > 0);
        Assert.True(ps.isEmitting);

        ps.Stop();
        var left = ps.particleCount;
        Assert.False(ps.isPlaying);
        Assert.True(ps.isAlive);
        Host.Step();
        // No new particle has come, and none has expired, as the oldest was born after Clear,
        // about 0.1 s ago.
        Assert.Equal(left, ps.particleCount);
        Host.RunFor(0.6);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isAlive);
    }

    [Fact]
    public void Emission_beyond_max_particles_is_dropped()
    {
        var ps = Emitter();
        ps.maxParticles = 10;
        ps.bursts.Add(new ParticleBurst(0f, 50));
        ps.Play();
        Host.Step();
        Assert.Equal(10, ps.particleCount);
        // The surplus 40 of the burst were dropped and not queued, and a direct Emit obeys the
        // same limit.
        ps.Emit(5);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Alpha_and_size_follow_their_curves_over_life_times_the_system_tint()
    {
        var ps = Emitter();
        ps.startLifetime = 1f;
        ps.startSize = 40f;
        ps.startColor = new Color(1, 0, 0, 0.8f);
        ps.color = new Color(1, 1, 1, 0.5f);
        ps.alphaOverLifetime = LifeCurve.FadeOut;
        ps.sizeOverLifetime = new LifeCurve(1f, 2f);
        ps.Emit(1);
        // Half way through life, alpha is 0.8 (start) x 0.5 (tint) x 0.5 (fade) = 0.2, and size is
        // 40 x 1.5 = 60. The rectangle is centred on the particle, so it starts at -30.
        Host.RunFor(0.5);

        var cmd = UIDrawList.Build()[0];
        Assert.Equal(0.8f * 0.5f * 0.5f, cmd.Color.a, 2);
        Assert.Equal(1f, cmd.Color.r);
        Assert.Equal(60f, cmd.Rect.width, 0);
        Assert.Equal(new Vector2(-30, -30), cmd.Rect.min, new Vector2Tolerance(1f));
    }

    [Fact]
    public void Particles_draw_in_their_objects_place_under_the_canvas_with_one_matrix_each()
    {
        var canvas = Ui.Canvas("canvas");
        Ui.Image("bg", canvas.transform, 0, 0, 1080, 1920);
        // Created between bg and front, so as a sibling it must also be drawn between them.
        var ps = Emitter(canvas.transform, 100, 200);
        // Twice as high as wide, and the drawn rectangle keeps that ratio.
        ps.sprite = new Sprite("spark", null, null, 16, 32, null);
        // Small and near the origin, so the touch at (100, 200) misses it and can only meet the
        // particles or bg.
        Ui.Image("front", canvas.transform, 0, 0, 50, 50);
        var top = Ui.Canvas("top", "UI2");
        Ui.Image("over", top.transform, 0, 0, 10, 10);

        ps.startSpeed = 100f;
        ps.coneDirection = 90f;
        ps.coneAngle = 0f;
        ps.Emit(1);
        Host.RunFor(0.5);
        // No frame runs after this, so the second particle is drawn exactly where it was born.
        ps.Emit(1);

        var list = UIDrawList.Build();
        var names = list.Commands.ToArray().Select(c => $"{c.Source!.name}:{c.Kind}");
        Assert.Equal("bg:Rectangle fx:Sprite fx:Sprite front:Rectangle over:Rectangle", string.Join(" ", names));
        // Oldest first: the first has risen ~50 px straight up, the second is at the emitter.
        Assert.Equal(100f, list[1].Transform.Translation.X, 1);
        Assert.InRange(list[1].Transform.Translation.Y, 245f, 255f);
        Assert.Equal(new Vector2(100, 200), list[2].Transform.Translation);
        Assert.Equal(2f, list[1].Rect.height / list[1].Rect.width, 3);
        // Touches go through particles to what is under them.
        Assert.Equal("bg", UITraversal.Raycast(new Vector2(100, 200))?.name);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 600f)]
    [InlineData(ParticleSimulationSpace.World, 100f)]
    public void Local_particles_move_with_the_system_and_world_ones_stay_behind(ParticleSimulationSpace space, float expectedX)
    {
        var ps = Emitter();
        ps.simulationSpace = space;
        ps.Emit(1);
        Host.Step();
        // The particle was born with the emitter at x = 100. In local space it follows the move to
        // 600, in world space it stays.
        ps.transform.anchoredPosition = new Vector2(600, 200);
        Host.Step();
        Assert.Equal(expectedX, UIDrawList.Build()[0].Transform.Translation.X, 1);
    }

    [Fact]
    public void Gravity_bends_the_path_and_a_circle_spreads_all_round()
    {
        var ps = Emitter();
        ps.startSpeed = 100f;
        ps.coneAngle = 0f;
        ps.gravity = new Vector2(0, -400);
        ps.Emit(1);
        Host.RunFor(1);
        // Up at 100 px/s, pulled down at 400 px/s²: about 100 - 200 = -100 px after a second.
        Assert.InRange(UIDrawList.Build()[0].Transform.Translation.Y, 200f - 110f, 200f - 90f);

        ps.Clear();
        ps.gravity = Vector2.Zero;
        ps.shape = ParticleEmitterShape.Circle;
        // Sent out in all directions, about 100 of the 200 should be below the centre after one
        // frame. The range of 60 to 140 is wide enough not to need a seed.
        ps.Emit(200);
        Host.Step();
        var below = 0;
        foreach (var c in UIDrawList.Build().Commands) if (c.Transform.Translation.Y < 200f) below++;
        Assert.InRange(below, 60, 140);
    }

    [Fact]
    public void Playing_with_children_starts_and_stops_the_whole_family()
    {
        var parent = Emitter();
        var child = Emitter(parent.transform, 0, 0, "child");
        parent.rateOverTime = child.rateOverTime = 10f;

        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
        parent.Stop();
        // Play, Stop and Clear include child systems by default. Only the call above asks to leave
        // them out.
        parent.Play();
        Assert.True(child.isPlaying);
        Host.RunFor(0.5);
        Assert.True(child.particleCount > 0);
        parent.Stop();
        Assert.False(child.isEmitting);
        parent.Clear();
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_comes_to_life()
    {
        // Does not use Emitter, which turns playOnAwake off. The burst added after AddComponent
        // still counts, so playing starts later than the add.
        var ps = Ui.Rect("fx", Ui.Canvas("c").transform, 0, 0, 0, 0).AddComponent<ParticleSystem>();
        ps.bursts.Add(new ParticleBurst(0f, 3));
        Host.Step();
        Assert.True(ps.isPlaying);
        Assert.Equal(3, ps.particleCount);
    }

    /// <summary>
    /// Plays one seeded system and returns the position, colour and width of each drawn particle.
    /// It resets the engine at the end so that the next call starts from an empty world and its
    /// draw list holds no earlier particles.
    /// </summary>
    private static List<(Vector2, Color, float)> Run(int seed)
    {
        // Seeded before anything is built, so every random draw of the run comes from this seed.
        GameRandom.Seed(seed);
        var ps = Emitter(name: "seeded");
        ps.startSpeed = new MinMaxFloat(50f, 300f);
        ps.startSize = new MinMaxFloat(10f, 30f);
        ps.startColor = new MinMaxColor(Color.Red, Color.Yellow);
        ps.startRotation = new MinMaxFloat(0f, 360f);
        ps.shape = ParticleEmitterShape.Circle;
        ps.radius = 20f;
        ps.rateOverTime = 40f;
        ps.bursts.Add(new ParticleBurst(0f, 10));
        ps.Play();
        // 30 frames make 0.5 s: 20 particles from the rate of 40 plus the burst of 10 give the 30
        // the test expects.
        for (var i = 0; i < 30; i++) GameEngine.RunFrame(1.0 / 60);
        var result = new List<(Vector2, Color, float)>();
        // Copied into a list before Reset, which takes the particles away.
        foreach (var c in UIDrawList.Build().Commands) result.Add((c.Transform.Translation, c.Color, c.Rect.width));
        GameEngine.Reset();
        return result;
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Run(7);
        Assert.Equal(30, a.Count);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }
}

internal sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors that differ slightly can count as equal, and equal values must share a hash
    /// code, so it is the same for every vector.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
