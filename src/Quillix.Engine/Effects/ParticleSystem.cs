// Small sprite or shape particles drawn through the UI draw list, so they sort with the canvas they
// are under. Particles sit in one fixed array, oldest first; a frame allocates nothing.
using System.Numerics;
using Quillix.Engine.UI;

namespace Quillix.Engine.Effects;

/// <summary>
/// Emits, moves and draws particles. Put it on an object of its own under a canvas (an object draws
/// only its first graphic); particles draw in the object's place in the canvas order, oldest first.
/// Its <see cref="Graphic.color"/> tints every particle, so fading the system fades them all. It never
/// takes touches. Randomness comes from <see cref="GameRandom"/>: seed that for repeatable effects.
/// </summary>
public sealed class ParticleSystem : Graphic
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float AngularVelocity;
        public float Size;
        public Color Color;
        public float Age;
        public float Lifetime;
    }

    private Particle[] _particles = new Particle[1000];
    private int _count;
    private int[] _burstsFired = new int[4];
    private float _time;
    private float _rateCarry;
    private bool _playing;
    private bool _emitting;
    private float _duration = 5f;

    public ParticleSystem() => raycastTarget = false;

    // ---- main ------------------------------------------------------------------------------------

    /// <summary>Length of one emission cycle in seconds (at least 0.05).</summary>
    public float duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? MathF.Max(0.05f, value) : 5f;
    }

    /// <summary>Starts the emission cycle again when it ends; otherwise emission stops after one cycle.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Plays when the object comes to life, and again whenever it is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    public MinMaxFloat startLifetime { get; set; } = 1f;

    /// <summary>Reference pixels per second.</summary>
    public MinMaxFloat startSpeed { get; set; } = 200f;

    /// <summary>Width of a particle in reference pixels (a sprite keeps its proportions).</summary>
    public MinMaxFloat startSize { get; set; } = 20f;

    /// <summary>Degrees, counter-clockwise.</summary>
    public MinMaxFloat startRotation { get; set; } = 0f;

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public MinMaxFloat rotationSpeed { get; set; } = 0f;

    public MinMaxColor startColor { get; set; } = Color.White;

    /// <summary>Acceleration in reference pixels per second², y up (a fall is negative y), in the simulation space.</summary>
    public Vector2 gravity { get; set; }

    public ParticleSimulationSpace simulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles
    {
        get => _particles.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n == _particles.Length) return;
            var next = new Particle[n];
            _count = Math.Min(_count, n);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    // ---- emission ------------------------------------------------------------------------------

    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; }

    /// <summary>Bursts in each emission cycle.</summary>
    public List<ParticleBurst> bursts { get; } = new();

    public ParticleEmitterShape shape { get; set; } = ParticleEmitterShape.Cone;

    /// <summary>Centre of the cone in degrees (0 = +x, 90 = up).</summary>
    public float coneDirection { get; set; } = 90f;

    /// <summary>Full width of the cone in degrees.</summary>
    public float coneAngle { get; set; } = 30f;

    /// <summary>Particles start this far from the centre at most, along their direction of travel.</summary>
    public float radius { get; set; }

    /// <summary>Start exactly at <see cref="radius"/> rather than anywhere within it.</summary>
    public bool emitFromEdge { get; set; }

    // ---- over life -----------------------------------------------------------------------------

    public LifeCurve alphaOverLifetime { get; set; } = LifeCurve.Constant(1f);

    public LifeCurve sizeOverLifetime { get; set; } = LifeCurve.Constant(1f);

    // ---- looks ---------------------------------------------------------------------------------

    /// <summary>The picture of each particle; when none, <see cref="particleShape"/> is drawn.</summary>
    public Sprite? sprite { get; set; }

    public ImageShape particleShape { get; set; } = ImageShape.Ellipse;

    public float cornerRadius { get; set; } = 4f;

    // ---- state ---------------------------------------------------------------------------------

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-cycle system has emitted
    /// everything and its last particle has gone.</summary>
    public bool isPlaying => _playing;

    public bool isEmitting => _emitting;

    /// <summary>Playing, or particles still on screen.</summary>
    public bool isAlive => _playing || _count > 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    /// <summary>Starts emitting from the beginning of a cycle (nothing if already emitting); live particles stay.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) ForFamily(static p => p.PlaySelf());
        else PlaySelf();
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop(bool withChildren = true)
    {
        if (withChildren) ForFamily(static p => p.StopSelf());
        else StopSelf();
    }

    /// <summary>Removes every particle now; emission carries on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) ForFamily(static p => p.ClearSelf());
        else ClearSelf();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var m = transform.localToWorldMatrix;
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(m);
    }

    private void PlaySelf()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _rateCarry = 0;
        Array.Clear(_burstsFired);
    }

    private void StopSelf()
    {
        _playing = false;
        _emitting = false;
    }

    private void ClearSelf() => _count = 0;

    private void ForFamily(Action<ParticleSystem> action)
    {
        // Children that are inactive now play or stop too, and carry on when they become active.
        foreach (var p in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (!p.IsDestroyed) action(p);
    }

    // ---- simulation ----------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!isActiveAndEnabled || dt <= 0) return;
        Simulate(dt);
        if (_emitting) StepEmission(dt);
        else if (_playing && _count == 0) _playing = false;
    }

    // Stable in-place squeeze: survivors keep their order, so older particles keep drawing underneath.
    private void Simulate(float dt)
    {
        var g = gravity * dt;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            ref var p = ref _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            if (w != r) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    private void StepEmission(float dt)
    {
        var m = transform.localToWorldMatrix;
        if (_burstsFired.Length < bursts.Count) Array.Resize(ref _burstsFired, Math.Max(bursts.Count, _burstsFired.Length * 2));
        while (dt > 0 && _emitting)
        {
            var part = MathF.Min(dt, _duration - _time);
            _time += part;
            dt -= part;
            _rateCarry += MathF.Max(0, rateOverTime) * part;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            Emit(n, m);
            FireBursts(m);
            if (_time < _duration) continue;
            if (loop)
            {
                _time = 0;
                Array.Clear(_burstsFired);
            }
            else _emitting = false;
        }
    }

    private void FireBursts(in Matrix3x2 m)
    {
        for (var i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            var cycles = Math.Max(1, b.cycles);
            while (_burstsFired[i] < cycles && _time >= b.time + _burstsFired[i] * MathF.Max(0, b.interval))
            {
                _burstsFired[i]++;
                Emit(b.count, m);
            }
        }
    }

    private void Emit(int count, in Matrix3x2 m)
    {
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(m);
    }

    // Random draws come in a fixed order, so a seeded GameRandom gives the same particles.
    private void Spawn(in Matrix3x2 m)
    {
        var lifetime = startLifetime.Pick();
        var speed = startSpeed.Pick();
        var size = startSize.Pick();
        var color = startColor.Pick();
        var rotation = startRotation.Pick();
        var spin = rotationSpeed.Pick();
        var degrees = shape == ParticleEmitterShape.Circle
            ? GameRandom.Range(0f, 360f)
            : coneDirection + GameRandom.Range(-0.5f, 0.5f) * coneAngle;
        var rad = degrees * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var distance = radius <= 0 ? 0 : emitFromEdge ? radius : radius * MathF.Sqrt(GameRandom.value);
        if (lifetime <= 0 || !float.IsFinite(lifetime)) return;

        var position = dir * distance;
        var velocity = dir * speed;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector2.Transform(position, m);
            // Direction turns with the system; speed stays in reference pixels whatever its scale.
            var turned = Vector2.TransformNormal(dir, m);
            velocity = turned.LengthSquared() > 0 ? Vector2.Normalize(turned) * speed : velocity;
        }

        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Rotation = rotation;
        p.AngularVelocity = spin;
        p.Size = size;
        p.Color = color;
        p.Age = 0;
        p.Lifetime = lifetime;
    }

    // ---- drawing -------------------------------------------------------------------------------

    internal override void Emit(DrawList list, in DrawState state)
    {
        if (_count == 0) return;
        var space = simulationSpace == ParticleSimulationSpace.Local ? transform.localToWorldMatrix : Matrix3x2.Identity;
        var tint = drawColor;
        var aspect = sprite is { width: > 0, height: > 0 } s ? (float)s.height / s.width : 1f;
        var cmd = new DrawCommand
        {
            Kind = sprite is not null ? DrawKind.Sprite : particleShape switch
            {
                ImageShape.RoundedRectangle => DrawKind.RoundedRectangle,
                ImageShape.Outline => DrawKind.Outline,
                ImageShape.Rectangle => DrawKind.Rectangle,
                _ => DrawKind.Ellipse,
            },
            Uv = new Rect(0, 0, 1, 1),
            CornerRadius = cornerRadius,
            Thickness = 2f,
            Sprite = sprite,
        };
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            var w = p.Size * sizeOverLifetime.Evaluate(life);
            if (w <= 0) continue;
            var h = w * aspect;
            var c = p.Color * tint;
            c = c with { a = c.a * Mathf.Clamp01(alphaOverLifetime.Evaluate(life)) };
            cmd.Rect = new Rect(-w * 0.5f, -h * 0.5f, w, h);
            var place = Matrix3x2.CreateRotation(p.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(p.Position) * space;
            list.AddPlaced(ref cmd, this, state, place, c);
        }
    }

    /// <summary>Particles are decoration: they never take touches.</summary>
    public override bool Raycast(Vector2 worldPoint) => false;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected internal override void Awake()
    {
        base.Awake();
        EffectsSystem.EnsureInstalled();
    }

    protected internal override void Start()
    {
        if (playOnAwake) Play(withChildren: false);
    }

    protected internal override void OnEnable()
    {
        EffectsSystem.Particles.Add(this);
        if (Started && playOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisable() => EffectsSystem.Particles.Remove(this);

    protected internal override void OnDestroy() => EffectsSystem.Particles.Remove(this);
}
