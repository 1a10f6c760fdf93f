using System.Numerics;

namespace Vornhal.Engine;

/// <summary>
/// Camera-facing quads that live a while: bursts and steady emitters. Particles move in world space,
/// fall under <see cref="Gravity"/>, and change size and colour over their life.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Only the first Count are live, so a reborn copy may keep the buffer it grew.
    [KeptOnReuse] Particle[] particles = new Particle[64];
    float emitDebt;
    float playTime;

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, Count);

    /// <summary>Particles per second while playing (0: bursts only).</summary>
    public float Rate { get; set; }
    /// <summary>Particles emitted at once when play begins.</summary>
    public int BurstCount { get; set; }
    public float Lifetime { get; set; } = 1f;
    /// <summary>Lifetime spread: each particle lives Lifetime × (1 ± this).</summary>
    public float LifetimeJitter { get; set; } = 0.2f;
    public float Speed { get; set; } = 2f;
    public float SpeedJitter { get; set; } = 0.3f;
    /// <summary>Cone half-angle in degrees around the object's +Z (180: every direction).</summary>
    public float Spread { get; set; } = 25f;
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Acceleration in m/s² along world -Y (negative values rise, like smoke).</summary>
    public float Gravity { get; set; }
    /// <summary>Drag on particle speed, per second.</summary>
    public float Damping { get; set; }
    /// <summary>Seconds of emission after play begins; 0 emits for ever.</summary>
    public float Duration { get; set; }
    public bool PlayOnStart { get; set; } = true;
    /// <summary>Glows: drawn with additive blending (fire, flashes).</summary>
    public bool Additive { get; set; }
    /// <summary>Radius of the sphere emission starts from.</summary>
    public float EmitRadius { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public Texture2D? Texture { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The most particles the settings keep alive at once: the burst and what the rate keeps up over the longest life.</summary>
    public int PeakCount => PeakAt(Rate);

    int PeakAt(float rate)
    {
        double byRate = Math.Ceiling(Math.Max(0f, rate) * Math.Max(0f, Lifetime) * (1f + Math.Max(0f, LifetimeJitter)));
        double peak = Math.Max(0, BurstCount) + byRate + 1;
        return (int)Math.Clamp(peak, 1, Math.Max(MaxParticles, 1));
    }

    /// <summary>Makes room for <see cref="PeakCount"/> particles now, so playing later allocates nothing; live ones are kept.</summary>
    public void Reserve() => ReserveForRate(Rate);

    /// <summary>Makes room for the most particles alive at once at <paramref name="rate"/>, for an emitter whose rate its owner raises later.</summary>
    public void ReserveForRate(float rate)
    {
        int peak = PeakAt(rate);
        if (particles.Length < peak) Array.Resize(ref particles, peak);
    }

    protected internal override void OnCreate() => Reserve();
    protected internal override void OnEnable() => World.Graphics.Particles.Add(this);
    protected internal override void OnDisable() => World.Graphics.Particles.Remove(this);
    protected internal override void OnStart() { if (PlayOnStart) Play(); }

    /// <summary>Begins emitting: the burst at once, then the rate.</summary>
    public void Play()
    {
        IsPlaying = true;
        playTime = 0f;
        Emit(BurstCount);
    }

    public void Stop() => IsPlaying = false;
    public void Clear() => Count = 0;

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        var rnd = World.Random;
        Vector3 origin = Transform.Position;
        Quaternion rot = Transform.Rotation;
        float cosSpread = MathF.Cos(Mathx.Clamp(Spread, 0f, 180f) * Mathx.Deg2Rad);
        for (int i = 0; i < n && Count < MaxParticles; i++)
        {
            if (Count == particles.Length) Array.Resize(ref particles, Math.Min(particles.Length * 2, Math.Max(MaxParticles, 1)));
            // Uniform direction in the cone about +Z.
            float z = cosSpread + (1f - cosSpread) * rnd.Value;
            float phi = rnd.Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            Vector3 dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rot);
            float speed = Speed * (1f + SpeedJitter * rnd.Range(-1f, 1f));
            particles[Count++] = new Particle
            {
                Position = origin + (EmitRadius > 0f ? rnd.InsideUnitSphere() * EmitRadius : Vector3.Zero),
                Velocity = dir * speed,
                Lifetime = MathF.Max(0.01f, Lifetime * (1f + LifetimeJitter * rnd.Range(-1f, 1f))),
                Size = 1f + 0.25f * rnd.Range(-1f, 1f),
            };
        }
    }

    /// <summary>Colour of a particle at a fraction of its life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);
    /// <summary>Size of a particle at a fraction of its life.</summary>
    public float SizeAt(in Particle p) => Mathx.LerpUnclamped(StartSize, EndSize, p.Age / p.Lifetime) * p.Size;

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (IsPlaying)
        {
            playTime += dt;
            if (Duration > 0f && playTime >= Duration) IsPlaying = false;
            else if (Rate > 0f)
            {
                emitDebt += Rate * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
        }
        Vector3 g = new(0f, -Gravity * dt, 0f);
        float keep = Damping > 0f ? MathF.Max(0f, 1f - Damping * dt) : 1f;
        int w = 0;
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            particles[w++] = p;
        }
        Count = w;
    }

    /// <summary>True while it emits or has particles alive.</summary>
    public bool IsAlive => IsPlaying || Count > 0;
}
