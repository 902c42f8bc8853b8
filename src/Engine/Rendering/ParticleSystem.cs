using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A simple emitter: while playing it emits <see cref="emissionRate"/> particles a second from
/// the object's position into a cone around its forward axis. Particles move in world space,
/// live <see cref="lifetime"/> seconds of game time and are drawn as small billboards.
/// </summary>
[SceneComponent]
public sealed class ParticleSystem : Component
{
    readonly List<Particle> _particles = [];
    RandomSource? _random;
    float _emitDebt;

    public float emissionRate = 10f;
    public float lifetime = 1f;
    public float speed = 2f;
    public float size = 0.1f;
    public Color color = Color.White;

    /// <summary>Half-angle in degrees of the cone particles leave in; 0 sends them straight forward.</summary>
    public float spreadAngle = 25f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity;

    /// <summary>Particles emitted at once each time <see cref="Play"/> starts the system.</summary>
    public int burstCount;

    public int maxParticles = 1000;
    public bool playOnAwake = true;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _particles.Count;

    /// <summary>The live particles, oldest first; read only.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    protected internal override void Awake()
    {
        World.GetOrAddSystem<ParticleSimulation>().Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDestroy() => World.GetSystem<ParticleSimulation>()?.Remove(this);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _emitDebt = 0;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; particles already out live to the end of their life.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        _random ??= new RandomSource((int)(Order & 0x7fffffff) ^ 0x5eed);
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && _particles.Count < maxParticles; i++)
        {
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(ConeDirection(_random), rotation) * speed,
                Lifetime = lifetime,
                Size = size,
                Color = color,
            });
        }
    }

    Vector3 ConeDirection(RandomSource random)
    {
        float spread = Math.Clamp(spreadAngle, 0f, 180f) * Mathx.Deg2Rad;
        // Uniform over the cap of the unit sphere around +Z.
        float cosTheta = 1f - random.Value * (1f - MathF.Cos(spread));
        float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        float phi = random.Value * MathF.Tau;
        return new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
    }

    /// <summary>Ages, moves and emits for one frame of game time.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0) return;
        var fall = new Vector3(0, -gravity * deltaTime, 0);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
            _particles[i] = p;
        }
        if (!IsPlaying || !IsActiveAndEnabled || emissionRate <= 0) return;
        _emitDebt += emissionRate * deltaTime;
        int due = (int)_emitDebt;
        _emitDebt -= due;
        if (due > 0) Emit(due);
    }
}
