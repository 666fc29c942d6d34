using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Engine.Effects;

/// <summary>
/// Emits, moves and retires particles whose live state anyone may read and write.
/// Place in the frame: when enabled with <see cref="PlayOnAwake"/> it restarts; in step (4), during
/// the frame callbacks, it emits (rate and bursts), applies gravity and drag, moves and ages every
/// particle and retires the dead ones, so an effect that steers particles reads and writes them in
/// its after-frame callback (step 5) and the window draws what that left (step 6). Disabling clears it.
/// In the 3D scene the window draws the particles as camera-facing quads; on a canvas (the object has
/// a <see cref="RectTransform"/>) positions, sizes and speeds are canvas units, and a
/// <see cref="UiParticles"/> graphic on the same object draws them in the canvas's order.
/// The live buffer is allocated when the system first wakes, for <see cref="MaxParticles"/>; nothing
/// is allocated per frame.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;
    private static readonly List<ParticleSystem> EnabledList = [];

    [NonSerialized] private Particle[] _live = [];
    [NonSerialized] private int _count;
    [NonSerialized] private int _slot = -1;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private float _cycleTime;
    [NonSerialized] private float _burstFrom;
    [NonSerialized] private float _rateCarry;
    [NonSerialized] private RectTransform? _rect;

    static ParticleSystem()
    {
        Host.Resetting += () =>
        {
            foreach (var s in EnabledList)
            {
                s._slot = -1;
            }

            EnabledList.Clear();
        };
    }

    /// <summary>Systems enabled on active objects in loaded scenes, in no fixed order; the window walks these.</summary>
    public static IReadOnlyList<ParticleSystem> Active => EnabledList;

    /// <summary>Seconds of one emission cycle; default 5, at least 0.01.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether emission starts a new cycle when one ends; default true.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Whether enabling the system (and re-showing its object) restarts it; default true.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Runs on unscaled time, for screens shown while the game is paused; default false.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Most particles alive at once; default 200. Read when the system wakes.</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles per second while emitting; default 10, 0 for bursts only.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at fixed times of each cycle; default none.</summary>
    public ParticleBurst[] Bursts { get; set; } = [];

    /// <summary>Seconds a particle lives; default 1.</summary>
    public MinMax StartLifetime { get; set; } = new(1f);

    /// <summary>Speed at birth along the emission direction, units per second; default 2.</summary>
    public MinMax StartSpeed { get; set; } = new(2f);

    /// <summary>Edge length at birth, units; default 0.2.</summary>
    public MinMax StartSize { get; set; } = new(0.2f);

    /// <summary>Turn at birth, degrees; default 0.</summary>
    public MinMax StartRotation { get; set; } = new(0f);

    /// <summary>Turning speed, degrees per second; default 0.</summary>
    public MinMax AngularSpeed { get; set; } = new(0f);

    /// <summary>Colours a newborn particle picks from, uniformly; default white.</summary>
    public Color[] StartColors { get; set; } = [Color.White];

    /// <summary>Colour multiplier over a particle's life, keys evenly spaced from birth to death; empty for none.</summary>
    public Color[] ColorOverLifetime { get; set; } = [];

    /// <summary>Size multiplier over a particle's life, keys evenly spaced from birth to death; empty for none.</summary>
    public float[] SizeOverLifetime { get; set; } = [];

    /// <summary>Multiplier of 9.81 units/s² downwards (canvas: y down); default 0.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of speed lost per second, as exp(-drag x t); default 0.</summary>
    public float Drag { get; set; }

    /// <summary>Emission direction in the object's frame; default up.</summary>
    public Vector3 EmitDirection { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone, degrees in [0, 180]; default 25 (180 emits all round).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Newborn particles start anywhere within this radius of the emitter; default 0.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>... and anywhere within this box (half extents, object's frame); default none.</summary>
    public Vector3 ShapeExtents { get; set; }

    /// <summary>Where particles are kept; default <see cref="ParticleSpace.Local"/>.</summary>
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Picture for each particle; null draws <see cref="Look"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Shape drawn without a sprite; default a soft dot.</summary>
    public ParticleLook Look { get; set; } = ParticleLook.SoftDot;

    /// <summary>Adds light instead of covering what is behind (glows, sparkles); default false.</summary>
    public bool Additive { get; set; }

    /// <summary>Emitting (a cycle is running); particles may outlive it.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles are still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Whether the object sits on a canvas, so positions are canvas units.</summary>
    public bool IsOnCanvas => Rect is not null;

    /// <summary>The live particles, for drawing; valid until the next step or write.</summary>
    public ReadOnlySpan<Particle> LiveParticles => _live.AsSpan(0, _count);

    private RectTransform? Rect => _rect is { IsAlive: true } r ? r : null;

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many (at most its length).</summary>
    public int GetParticles(Span<Particle> into)
    {
        var n = Math.Min(into.Length, _count);
        _live.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles (at most <see cref="MaxParticles"/>); those with no life left go at the next step.</summary>
    public void SetParticles(ReadOnlySpan<Particle> from)
    {
        EnsureBuffer();
        var n = Math.Min(from.Length, _live.Length);
        from[..n].CopyTo(_live);
        _count = n;
    }

    /// <summary>Starts a new cycle from its beginning; the particles alive stay.</summary>
    public void Play()
    {
        EnsureBuffer();
        _emitting = true;
        _cycleTime = 0f;
        _burstFrom = -1f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    /// <summary>Retires every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now at the emitter, playing or not.</summary>
    public void Emit(int count)
    {
        var origin = EmitterOrigin(out var rotation);
        EmitFrom(origin, rotation, count);
    }

    /// <summary>
    /// Emits <paramref name="count"/> particles now at <paramref name="position"/> (world units, or canvas
    /// units on a canvas) instead of the emitter, so one system can serve many spots.
    /// </summary>
    public void EmitAt(Vector3 position, int count)
    {
        EmitterOrigin(out var rotation);
        EmitFrom(position, rotation, count);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds, as a frame does.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        EnsureBuffer();
        Age(dt);
        if (_emitting)
        {
            RunEmission(dt);
        }
    }

    /// <summary>A particle's colour now: its start colour times the gradient at its age.</summary>
    public Color ColorOf(in Particle p)
    {
        var keys = ColorOverLifetime;
        if (keys.Length == 0)
        {
            return p.StartColor;
        }

        KeyAt(keys.Length, p.Age01, out var i, out var f);
        return p.StartColor * Color.Lerp(keys[i], keys[Math.Min(i + 1, keys.Length - 1)], f);
    }

    /// <summary>A particle's size now: its start size times the curve at its age.</summary>
    public float SizeOf(in Particle p)
    {
        var keys = SizeOverLifetime;
        if (keys.Length == 0)
        {
            return p.StartSize;
        }

        KeyAt(keys.Length, p.Age01, out var i, out var f);
        var b = keys[Math.Min(i + 1, keys.Length - 1)];
        return p.StartSize * (keys[i] + ((b - keys[i]) * f));
    }

    /// <summary>A point of the simulation space in world units (canvas units on a canvas).</summary>
    public Vector3 ToWorld(Vector3 p)
    {
        if (SimulationSpace == ParticleSpace.World)
        {
            return p;
        }

        return Rect is { } rect ? p + CanvasPoint(rect) : Transform.TransformPoint(p);
    }

    /// <summary>A world (or canvas) point in the simulation space, for steering particles towards it.</summary>
    public Vector3 FromWorld(Vector3 world)
    {
        if (SimulationSpace == ParticleSpace.World)
        {
            return world;
        }

        return Rect is { } rect ? world - CanvasPoint(rect) : Transform.InverseTransformPoint(world);
    }

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        EnsureBuffer();
    }

    protected override void OnEnable()
    {
        if (_slot < 0)
        {
            _slot = EnabledList.Count;
            EnabledList.Add(this);
        }

        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    protected override void OnDisable()
    {
        _emitting = false;
        _count = 0;
        if (_slot < 0)
        {
            return;
        }

        var last = EnabledList[^1];
        EnabledList[_slot] = last;
        last._slot = _slot;
        EnabledList.RemoveAt(EnabledList.Count - 1);
        _slot = -1;
    }

    private static Vector3 CanvasPoint(RectTransform rect)
    {
        var c = rect.LocalToCanvas(Vector2.Zero);
        return new Vector3(c.X, c.Y, 0f);
    }

    private static void KeyAt(int keyCount, float t, out int index, out float fraction)
    {
        var x = t * (keyCount - 1);
        index = Math.Clamp((int)x, 0, keyCount - 1);
        fraction = x - index;
    }

    private static Vector3 RandomInCone(Vector3 axis, float spreadDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * (MathF.PI / 180f));
        var cos = FeelRandom.Range(cosMax, 1f);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var phi = FeelRandom.Range(0f, MathF.Tau);
        var a = axis.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(axis);
        var helper = MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, a));
        var v = Vector3.Cross(a, u);
        return (a * cos) + (u * (sin * MathF.Cos(phi))) + (v * (sin * MathF.Sin(phi)));
    }

    private static Vector3 RandomInBall(float radius)
    {
        if (radius <= 0f)
        {
            return Vector3.Zero;
        }

        var d = RandomInCone(Vector3.UnitY, 180f);
        return d * (radius * MathF.Cbrt(FeelRandom.Value));
    }

    private void EnsureBuffer()
    {
        var capacity = Math.Max(1, MaxParticles);
        if (_live.Length != capacity)
        {
            var grown = new Particle[capacity];
            _count = Math.Min(_count, capacity);
            _live.AsSpan(0, _count).CopyTo(grown);
            _live = grown;
        }
    }

    private void Age(float dt)
    {
        var down = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSpace.Local && Rect is null)
        {
            down = Transform.InverseTransformDirection(down);
        }

        var keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _live[i];
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                continue;
            }

            p.Velocity = (p.Velocity + down) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;

            // Order is kept, so an effect can pair particles with per-index state between frames.
            if (write != i)
            {
                _live[write] = p;
            }

            write++;
        }

        _count = write;
    }

    private void RunEmission(float dt)
    {
        var duration = MathF.Max(0.01f, Duration);
        var from = _burstFrom;
        var to = _cycleTime + dt;
        EmitBursts(from, MathF.Min(to, duration));
        _rateCarry += RateOverTime * dt;
        var n = (int)_rateCarry;
        _rateCarry -= n;
        if (n > 0)
        {
            Emit(n);
        }

        if (to < duration)
        {
            _cycleTime = to;
            _burstFrom = to;
            return;
        }

        if (!Looping)
        {
            _emitting = false;
            _cycleTime = duration;
            return;
        }

        _cycleTime = to - duration;
        EmitBursts(-1f, _cycleTime);
        _burstFrom = _cycleTime;
    }

    private void EmitBursts(float after, float upTo)
    {
        foreach (var b in Bursts)
        {
            if (b.Time > after && b.Time <= upTo)
            {
                Emit(b.Count);
            }
        }
    }

    private Vector3 EmitterOrigin(out Quaternion rotation)
    {
        if (Rect is { } rect)
        {
            rotation = Quaternion.Identity;
            return CanvasPoint(rect);
        }

        rotation = Transform.Rotation;
        return Transform.Position;
    }

    private void EmitFrom(Vector3 worldOrigin, Quaternion rotation, int count)
    {
        EnsureBuffer();
        var local = SimulationSpace == ParticleSpace.Local;
        var onCanvas = Rect is not null;
        var originInSpace = local ? FromWorld(worldOrigin) : worldOrigin;
        for (var k = 0; k < count && _count < _live.Length; k++)
        {
            var offset = RandomInBall(ShapeRadius) + new Vector3(
                FeelRandom.Range(-ShapeExtents.X, ShapeExtents.X),
                FeelRandom.Range(-ShapeExtents.Y, ShapeExtents.Y),
                FeelRandom.Range(-ShapeExtents.Z, ShapeExtents.Z));
            var dir = RandomInCone(EmitDirection, SpreadAngle);
            if (onCanvas)
            {
                offset.Z = 0f;
                dir.Z = 0f;
            }
            else if (!local)
            {
                // World particles take the emitter's turn at birth and keep it.
                offset = Vector3.Transform(offset, rotation);
                dir = Vector3.Transform(dir, rotation);
            }

            var life = MathF.Max(0.001f, StartLifetime.Draw());
            var colors = StartColors;
            _live[_count++] = new Particle
            {
                Position = originInSpace + offset,
                Velocity = dir * StartSpeed.Draw(),
                Rotation = StartRotation.Draw(),
                AngularVelocity = AngularSpeed.Draw(),
                StartSize = StartSize.Draw(),
                StartColor = colors.Length == 0 ? Color.White : colors[FeelRandom.Range(0, colors.Length)],
                StartLifetime = life,
                RemainingLifetime = life,
            };
        }
    }
}
