using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

public enum ParticleSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
    /// <summary>Particles move with the emitter's node.</summary>
    Local,
}

/// <summary>One live particle. In local space the position and velocity are relative to the emitter's node.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Age over lifetime, 0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// An emitter simulated by the engine (the front end only draws it): particles born at
/// <see cref="EmissionRate"/> a second in a cone around the node's forward axis, moving at
/// <see cref="StartSpeed"/>, pulled by gravity × <see cref="GravityModifier"/>, their colour and size blended
/// from start to end over their lifetime. Stepped once a frame with scaled time, so a paused game freezes them.
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private Random _random = new(1);
    private int _seed = 1;

    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; private set; }

    /// <summary>Particles born per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public float StartLifetime { get; set; } = 5f;

    /// <summary>Lifetimes vary randomly by up to this fraction (0 = all equal).</summary>
    public float LifetimeVariation { get; set; }
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 1f;

    /// <summary>Size at the end of life; negative keeps <see cref="StartSize"/>.</summary>
    public float EndSize { get; set; } = -1f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (colour over lifetime runs from start to end).</summary>
    public Color? EndColor { get; set; }

    public float GravityModifier { get; set; }
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Half angle of the emission cone in degrees around the node's forward axis.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc particles are born on.</summary>
    public float ShapeRadius { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public Material? Material { get; set; }

    public int RandomSeed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = new Random(value);
        }
    }

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public float SizeAt(float life) => EndSize < 0f ? StartSize : Mathf.LerpUnclamped(StartSize, EndSize, Mathf.Clamp01(life));
    public Color ColorAt(float life) => EndColor is { } end ? Color.Lerp(StartColor, end, life) : StartColor;

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Node.TransformPoint(p.Position);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        _count = 0;
        _emitDebt = 0f;
    }

    /// <summary>Emits <paramref name="count"/> particles at once.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0f, -Gravity * GravityModifier, 0f);
        if (SimulationSpace == ParticleSpace.Local) g = Node.InverseTransformDirection(g);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!IsPlaying || EmissionRate <= 0f) return;
        _emitDebt += EmissionRate * dt;
        var born = (int)_emitDebt;
        _emitDebt -= born;
        for (var i = 0; i < born; i++)
        {
            if (!EmitOne()) break;
            // spread births over the step so a fast emitter makes a trail, not a clump
            ref var p = ref _particles[_count - 1];
            var head = dt * (1f - (i + 0.5f) / born);
            p.Age = head;
            p.Position += p.Velocity * head;
        }
    }

    private bool EmitOne()
    {
        if (_count >= MaxParticles) return false;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        var half = ShapeAngle * Mathf.Deg2Rad;
        var cosMax = MathF.Cos(half);
        var cos = 1f - (float)_random.NextDouble() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = (float)_random.NextDouble() * 2f * MathF.PI;
        var local = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        var start = ShapeRadius > 0f
            ? new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * ShapeRadius * MathF.Sqrt((float)_random.NextDouble())
            : Vector3.Zero;
        var lifetime = StartLifetime * (1f - LifetimeVariation * (float)_random.NextDouble());
        Particle p;
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Node.TransformPoint(start);
            p.Velocity = Node.TransformDirection(local) * StartSpeed;
        }
        else
        {
            p.Position = start;
            p.Velocity = local * StartSpeed;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, lifetime);
        _particles[_count++] = p;
        return true;
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) IsPlaying = true;
    }

    protected internal override void OnEnable() => RenderingModule.For(this).Add(this);
    protected internal override void OnDisable() => RenderingModule.For(this).Remove(this);
}
