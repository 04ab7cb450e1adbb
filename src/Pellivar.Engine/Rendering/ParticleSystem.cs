using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;

namespace Pellivar.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    /// <summary>How far through its life the particle is, from 0 to 1.</summary>
    public readonly float progress => lifetime > 0 ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A burst or stream of short-lived particles drawn as camera-facing squares. Particles are emitted
/// at the object's position into a cone around its up axis, fall with gravity, and fade from
/// <see cref="startColor"/> to <see cref="endColor"/>. Simulated in game time after the late updates
/// by <see cref="ParticleSimulator"/>, which the first play installs. Main thread only.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Seconds the system emits for after <see cref="Play"/>.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;

    /// <summary>Particles emitted at once by <see cref="Play"/> (and again at the start of every loop).</summary>
    public int burstCount = 20;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate;

    public float startLifetime = 1f;
    public float startSpeed = 3f;

    /// <summary>Random share of the speed taken away, from 0 (all equal) to 1.</summary>
    public float speedVariation = 0.5f;

    /// <summary>Edge length of a particle in world units at its birth.</summary>
    public float startSize = 0.2f;

    /// <summary>Size at the end of life as a multiple of <see cref="startSize"/>.</summary>
    public float endSizeFactor = 0.5f;

    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);

    /// <summary>Multiple of the world gravity (9.81 downwards) pulling the particles.</summary>
    public float gravityModifier;

    /// <summary>Half angle in degrees of the emission cone around the object's up axis; 180 emits in every direction.</summary>
    public float spreadAngle = 180f;

    public int maxParticles = 1000;

    /// <summary>Seed of the system's own random draws, so particles never disturb the game's random sequence.</summary>
    public int randomSeed = 1;

    private Particle[] _particles = [];
    private int _count;
    private float _playTime;
    private float _emitDebt;
    private bool _emitting;
    private bool _hasPlayedOnAwake;
    private Random? _random;
    // The seed of draws made ready when the system was switched on, until the first emission takes them.
    private int? _readySeed;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot run has ended and its last particle died.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>True while new particles are being emitted.</summary>
    public bool isEmitting => _emitting;

    public int particleCount => _count;

    /// <summary>The live particles; valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.progress);

    public float SizeAt(in Particle p) => startSize * Mathf.LerpUnclamped(1f, endSizeFactor, p.progress);

    /// <summary>Starts (or restarts) emitting: the burst goes out at once.</summary>
    public void Play()
    {
        isPlaying = true;
        _emitting = true;
        _playTime = 0;
        _emitDebt = 0;
        EmitNow(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        _emitting = false;
        isPlaying = false;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, up to <see cref="maxParticles"/> alive.</summary>
    public void Emit(int count) => EmitNow(count);

    private void EmitNow(int count)
    {
        if (count <= 0) return;
        var capacity = Math.Max(0, maxParticles);
        // A limit raised since the system was switched on: grown, doubling, only when the burst does not fit.
        if (_count + count > _particles.Length && _particles.Length < capacity)
            Array.Resize(ref _particles, Math.Min(capacity, Math.Max(16, Math.Max(_count + count, _particles.Length * 2))));
        var random = Draws();
        var origin = transform.position;
        var axis = transform.up;
        for (var i = 0; i < count && _count < capacity; i++)
        {
            var speed = startSpeed * (1 - speedVariation * (float)random.NextDouble());
            _particles[_count++] = new Particle
            {
                position = origin,
                velocity = RandomDirection(random, axis) * speed,
                lifetime = startLifetime,
            };
        }
    }

    // Room for as many particles as the system may hold, and its draws, made when it is switched on:
    // a system played again and again, however often, then emits without allocating.
    private void MakeReady()
    {
        var capacity = Math.Max(0, maxParticles);
        if (_particles.Length < capacity) Array.Resize(ref _particles, capacity);
        if (_random is not null) return;
        _random = new Random(randomSeed);
        _readySeed = randomSeed;
    }

    // The draws follow the seed as it is at the first emission.
    private Random Draws()
    {
        if (_random is null || _readySeed is { } seed && seed != randomSeed) _random = new Random(randomSeed);
        _readySeed = null;
        return _random;
    }

    /// <summary>Advances the particles by <paramref name="dt"/> game seconds. Called by <see cref="ParticleSimulator"/>.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
        if (_emitting) Advance(dt);
        if (isPlaying && !_emitting && _count == 0) isPlaying = false;
    }

    private void Advance(float dt)
    {
        _playTime += dt;
        if (emissionRate > 0)
        {
            _emitDebt += emissionRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            EmitNow(n);
        }
        if (_playTime < duration) return;
        if (loop && duration > 0)
        {
            _playTime -= duration;
            EmitNow(burstCount);
        }
        else
        {
            _emitting = false;
        }
    }

    private Vector3 RandomDirection(Random r, Vector3 axis)
    {
        var cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * Mathf.Deg2Rad);
        var cos = 1 - (float)r.NextDouble() * (1 - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var phi = (float)r.NextDouble() * 2 * MathF.PI;
        var side = MathF.Abs(axis.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var other = Vector3.Cross(axis, side);
        return axis * cos + (side * MathF.Cos(phi) + other * MathF.Sin(phi)) * sin;
    }

    internal override void EngineEnable()
    {
        RenderWorld.Add(this);
        MakeReady();
        if (playOnAwake && !_hasPlayedOnAwake)
        {
            _hasPlayedOnAwake = true;
            Play();
        }
    }

    internal override void EngineDisable() => RenderWorld.Remove(this);
}
