using System.Numerics;
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Mathematics;

namespace Stoneleaf.Platform.Rendering;

/// <summary>
/// A CPU particle effect: continuous emission and bursts over a cycle of <see cref="Duration"/> seconds, simulated each
/// frame in a buffer allocated up front (no allocation per frame), with per-particle read and write access.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _buffer = new Particle[256];
    private ParticleBurst[] _bursts = [];
    private int _count;
    private double _emitDebt;
    private float _cycleTime;
    private bool _emitting;
    private uint _random = 0x9E3779B9u;

    /// <summary>The length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Whether a finished cycle starts again.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Starts playing when the object becomes enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _buffer.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n != _buffer.Length)
            {
                Array.Resize(ref _buffer, n);
                _count = Math.Min(_count, n);
            }
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public IReadOnlyList<ParticleBurst> Bursts
    {
        get => _bursts;
        set => _bursts = value is null ? [] : [.. value];
    }

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies world gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>A size multiplier over the particle's normalised age (0..1).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>The cone's half-angle in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>The picture of each particle; a soft disc when null.</summary>
    public Texture? Texture { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle ended and its particles died.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while new particles are being made.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _cycleTime;

    public int ParticleCount => _count;

    /// <summary>Starts (or restarts) the cycle from its beginning; particles already alive carry on.</summary>
    public void Play()
    {
        _cycleTime = 0f;
        _emitDebt = 0;
        _emitting = true;
        IsPlaying = true;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        IsPlaying = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Matrix4x4.Identity;
        var world = SimulationSpace == ParticleSimulationSpace.World;
        if (world)
        {
            origin = Transform.LocalToWorldMatrix;
        }

        for (var i = 0; i < count && _count < _buffer.Length; i++)
        {
            SpawnOne(world, origin);
        }
    }

    /// <summary>Copies up to <c>into.Length</c> live particles and returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        var n = Math.Min(into.Length, _count);
        _buffer.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="particles"/>.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles, int count)
    {
        var n = Math.Clamp(count, 0, Math.Min(particles.Length, _buffer.Length));
        particles[..n].CopyTo(_buffer);
        _count = n;
    }

    public void SetParticles(ReadOnlySpan<Particle> particles) => SetParticles(particles, particles.Length);

    /// <summary>The live particles, for the backend to draw.</summary>
    internal ReadOnlySpan<Particle> Live => _buffer.AsSpan(0, _count);

    /// <summary>The colour a particle is drawn in.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime is null ? p.Color : p.Color * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>The size a particle is drawn at.</summary>
    public float SizeOf(in Particle p) => SizeOverLifetime is null ? p.StartSize : p.StartSize * SizeOverLifetime.Evaluate(p.NormalizedAge);

    protected internal override void OnEnabled()
    {
        RenderWorld.For(SceneObject.Engine).AddParticleSystem(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        RenderWorld.For(SceneObject.Engine).RemoveParticleSystem(this);
        Stop(clear: true);
    }

    protected internal override void OnFrame() => Simulate(SceneObject.Engine.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: ages and moves the live particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        var gravity = Gravity * (GravityModifier * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _buffer[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 1e-5f)
            {
                _buffer[i] = _buffer[--_count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (_emitting)
        {
            Advance(dt);
        }
        else if (IsPlaying && _count == 0)
        {
            IsPlaying = false;
        }
    }

    private void Advance(float dt)
    {
        var world = SimulationSpace == ParticleSimulationSpace.World;
        var origin = world ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var start = _cycleTime;
        var end = start + dt;
        var duration = MathF.Max(1e-4f, Duration);

        _emitDebt += EmissionRate * (double)dt;
        var continuous = (int)Math.Floor(_emitDebt + 1e-6);
        _emitDebt -= continuous;
        for (var k = 0; k < continuous && _count < _buffer.Length; k++)
        {
            SpawnOne(world, origin);
        }

        EmitBursts(start, MathF.Min(end, duration), world, origin);
        if (end < duration)
        {
            _cycleTime = end;
            return;
        }

        if (Loop)
        {
            _cycleTime = end - duration;
            EmitBursts(0f, _cycleTime, world, origin);
            return;
        }

        _cycleTime = duration;
        _emitting = false;
        if (_count == 0)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Bursts whose time lies in [from, to).</summary>
    private void EmitBursts(float from, float to, bool world, Matrix4x4 origin)
    {
        for (var b = 0; b < _bursts.Length; b++)
        {
            var t = _bursts[b].Time;
            if (t >= from && t < to)
            {
                for (var k = 0; k < _bursts[b].Count && _count < _buffer.Length; k++)
                {
                    SpawnOne(world, origin);
                }
            }
        }
    }

    private void SpawnOne(bool world, Matrix4x4 origin)
    {
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                var angle = RandomRange(0f, 2f * MathF.PI);
                var radial = MathF.Sqrt(RandomRange(0f, 1f));
                var (s, c) = MathF.SinCos(angle);
                position = new Vector3(c * radial * ShapeRadius, s * radial * ShapeRadius, 0f);
                var spread = MathF.Tan(ConeAngle * (MathF.PI / 180f)) * radial;
                direction = Vector3.Normalize(new Vector3(c * spread, s * spread, 1f));
                break;
            }

            case ParticleShape.Sphere:
                direction = RandomUnitVector();
                position = direction * (ShapeRadius * MathF.Cbrt(RandomRange(0f, 1f)));
                break;
            default:
                direction = RandomUnitVector();
                position = Vector3.Zero;
                break;
        }

        if (world)
        {
            position = Vector3.Transform(position, origin);
            direction = Vector3.Normalize(Vector3.TransformNormal(direction, origin));
        }

        _buffer[_count++] = new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed,
            Color = StartColor,
            StartSize = StartSize,
            RemainingLifetime = StartLifetime,
            StartLifetime = StartLifetime,
        };
    }

    private Vector3 RandomUnitVector()
    {
        var z = RandomRange(-1f, 1f);
        var a = RandomRange(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var (s, c) = MathF.SinCos(a);
        return new Vector3(r * c, r * s, z);
    }

    private float RandomRange(float min, float max)
    {
        // xorshift32: cheap, allocation-free and repeatable per system.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return min + ((max - min) * ((_random >> 8) * (1f / 16777216f)));
    }
}
