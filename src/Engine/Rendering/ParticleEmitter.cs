using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>Where particles live: moving with the emitter, or left behind in the world.</summary>
public enum SimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local = 0,
    /// <summary>Particles stay where they were emitted in the world.</summary>
    World = 1,
}

/// <summary>A number of particles emitted at once, at a time in seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle as drawn: world position, size and colour at its age.</summary>
public readonly record struct ParticleView(Vector3 Position, float Size, Color Color);

/// <summary>
/// Particles simulated in the engine (tests see them; the window draws them). Emits at a rate and in bursts per
/// cycle of <see cref="Duration"/>, into a cone around <see cref="Direction"/>. A fixed pool: nothing is allocated while running.
/// </summary>
public sealed class ParticleEmitter : Component, IRegistrySlot
{
    private const float Gravity = 9.81f;
    private static int _seedCounter;

    private Particle[] _pool = new Particle[64];
    private bool[] _burstDone = Array.Empty<bool>();
    private GameRandom _random = new(Interlocked.Increment(ref _seedCounter) * 7919);
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private bool _emitting;
    private int _slot = -1;

    /// <summary>Most particles alive at once; the pool is this big.</summary>
    public int MaxParticles
    {
        get => _pool.Length;
        set
        {
            var size = Math.Max(1, value);
            if (size == _pool.Length) return;
            Array.Resize(ref _pool, size);
            _count = Math.Min(_count, size);
        }
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start a new cycle when one ends; otherwise stop emitting.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Play when the component is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts of each cycle; each fires once per cycle when the cycle's time passes it.</summary>
    public List<ParticleBurst> Bursts { get; private set; } = new();

    /// <summary>The shortest life of a particle, in seconds.</summary>
    public float LifetimeMin { get; set; } = 1f;

    /// <summary>The longest life of a particle, in seconds.</summary>
    public float LifetimeMax { get; set; } = 1f;

    /// <summary>The slowest start speed.</summary>
    public float SpeedMin { get; set; } = 2f;

    /// <summary>The fastest start speed.</summary>
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Emission direction in the emitter's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the emission cone (180 emits all round).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere particles start in.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiplier of the world's gravity (9.81 downward).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of velocity lost per second (0 none).</summary>
    public float Drag { get; set; }

    /// <summary>The smallest start size.</summary>
    public float StartSizeMin { get; set; } = 0.2f;

    /// <summary>The largest start size.</summary>
    public float StartSizeMax { get; set; } = 0.2f;

    /// <summary>Size at the end of life as a factor of the start size (linear over life).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>The colour a particle starts with.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (linear over life, alpha included).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Whether particles stay in the world or move with the emitter.</summary>
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Emitting (rate and bursts) right now.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>How many particles are alive.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    int IRegistrySlot.RegistrySlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <summary>Starts a cycle from its beginning (bursts at time 0 fire on the next frame).</summary>
    public void Play()
    {
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        ResetBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits a number of particles now (as many as the pool has room for).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < _pool.Length; i++) Spawn();
    }

    /// <summary>A live particle as drawn, for i in [0, ParticleCount).</summary>
    public ParticleView GetParticle(int index)
    {
        ref readonly var p = ref _pool[index];
        var t = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
        var size = p.StartSize * (1f + (EndSizeFactor - 1f) * t);
        var color = Color.Lerp(StartColor, EndColor, t);
        var position = SimulationSpace == SimulationSpace.Local ? Transform.TransformPoint(p.Position) : p.Position;
        return new ParticleView(position, size, color);
    }

    /// <summary>Advances the simulation by a time step; the frame hook calls it with the frame's game time.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!_emitting) return;
        var previous = _cycleTime;
        _cycleTime += dt;
        FireBursts(previous, MathF.Min(_cycleTime, Duration));
        _emitDebt += RateOverTime * MathF.Min(dt, MathF.Max(Duration - previous, 0f));
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < _pool.Length) Spawn();
        }

        if (_cycleTime < Duration) return;
        if (!Loop || Duration <= 0f)
        {
            _emitting = false;
            return;
        }

        // Wrap into the next cycle; time past the end counts in the new one.
        _cycleTime = Duration > 0f ? (_cycleTime - Duration) % Duration : 0f;
        ResetBursts();
        FireBursts(-1f, _cycleTime);
        _emitDebt += RateOverTime * _cycleTime;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (_burstDone.Length != Bursts.Count) _burstDone = new bool[Bursts.Count];
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Scene.Service<RenderRegistry>().Add(this);
        if (PlayOnAwake) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Scene.Service<RenderRegistry>().Remove(this);
        Stop(clear: true);
    }

    /// <inheritdoc />
    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <inheritdoc />
    protected internal override Component CloneForCopy()
    {
        var copy = (ParticleEmitter)base.CloneForCopy();
        copy._pool = new Particle[_pool.Length];
        copy._count = 0;
        // Made with the copy, so that its first play makes nothing.
        copy._burstDone = Bursts.Count > 0 ? new bool[Bursts.Count] : Array.Empty<bool>();
        copy._random = new GameRandom(Interlocked.Increment(ref _seedCounter) * 7919);
        copy.Bursts = new List<ParticleBurst>(Bursts);
        copy._slot = -1;
        return copy;
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }

        var keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void ResetBursts()
    {
        if (_burstDone.Length != Bursts.Count) _burstDone = new bool[Bursts.Count];
        else Array.Clear(_burstDone);
    }

    private void FireBursts(float after, float upTo)
    {
        if (_burstDone.Length != Bursts.Count) ResetBursts();
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (_burstDone[b] || burst.Time > upTo || burst.Time < after) continue;
            _burstDone[b] = true;
            Emit(burst.Count);
        }
    }

    private void Spawn()
    {
        var direction = ConeDirection();
        var offset = ShapeRadius > 0f ? InsideSphere() * ShapeRadius : Vector3.Zero;
        var speed = _random.Range(SpeedMin, SpeedMax);
        Vector3 position, velocity;
        if (SimulationSpace == SimulationSpace.Local)
        {
            position = offset;
            velocity = direction * speed;
        }
        else
        {
            var rotation = Transform.Rotation;
            position = Transform.Position + Vector3.Transform(offset, rotation);
            velocity = Vector3.Transform(direction, rotation) * speed;
        }

        _pool[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(1e-3f, _random.Range(LifetimeMin, LifetimeMax)),
            StartSize = _random.Range(StartSizeMin, StartSizeMax),
        };
    }

    // A direction within SpreadAngle of Direction, spread evenly over the cone's cap.
    private Vector3 ConeDirection()
    {
        var axis = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var cosMax = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * Rotations.Deg2Rad);
        var cos = 1f - _random.Value * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = _random.Range(0f, MathF.Tau);
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private Vector3 InsideSphere()
    {
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }

        return Vector3.Zero;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float StartSize;
    }
}
