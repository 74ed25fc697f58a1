namespace Engine.Rendering;

/// <summary>A colour that changes over a particle's life (keys at 0..1, linear between them).</summary>
public sealed class ColorGradient
{
    private readonly List<(float T, Color Color)> keys = new();

    public ColorGradient(params (float T, Color Color)[] keys)
    {
        this.keys.AddRange(keys.OrderBy(k => k.T));
    }

    public Color Evaluate(float t)
    {
        if (keys.Count == 0) return Color.White;
        if (t <= keys[0].T) return keys[0].Color;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].T) continue;
            var (t0, c0) = keys[i - 1];
            var (t1, c1) = keys[i];
            return Color.Lerp(c0, c1, t1 > t0 ? Math.Clamp((t - t0) / (t1 - t0), 0f, 1f) : 1);
        }
        return keys[^1].Color;
    }
}

/// <summary>A number that changes over a particle's life (keys at 0..1, linear between them).</summary>
public sealed class FloatCurve
{
    private readonly List<(float T, float Value)> keys = new();

    public FloatCurve(params (float T, float Value)[] keys)
    {
        this.keys.AddRange(keys.OrderBy(k => k.T));
    }

    public static FloatCurve Constant(float value) => new((0, value));

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 1f;
        if (t <= keys[0].T) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].T) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return t1 > t0 ? v0 + (v1 - v0) * (t - t0) / (t1 - t0) : v1;
        }
        return keys[^1].Value;
    }
}

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    public readonly float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// <summary>
/// Particles in world space: a burst when played, a steady stream while looping, colour and size over life.
/// Played and stopped by code; a stopped emitter lets its live particles finish.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public override UpdatePhase Phase => UpdatePhase.Late;

    private readonly List<Particle> particles = new();
    private Random random = new(1);
    private float emitDebt;
    private float playTime;

    public int BurstCount { get; set; } = 20;

    /// <summary>Particles per second while playing and looping (0: burst only).</summary>
    public float EmissionRate { get; set; }

    public bool Looping { get; set; }
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 3f;

    /// <summary>0 emits straight up, 1 in every direction of the upper half, 2 all around.</summary>
    public float Spread { get; set; } = 1f;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public int MaxParticles { get; set; } = 500;
    public ColorGradient ColorOverLife { get; set; } = new((0, Color.White), (1, Color.White.WithAlpha(0)));
    public FloatCurve SizeOverLife { get; set; } = new((0, 0.3f), (1, 0.05f));
    public bool PlayOnStart { get; set; }

    /// <summary>Whether the particles are drawn; they live on either way (a hidden screen keeps its effects running).</summary>
    public bool Renderable { get; set; } = true;
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || particles.Count > 0;

    public ListView<Particle> Particles => new(particles);

    public void SetSeed(int seed) => random = new Random(seed);

    public void Play()
    {
        IsPlaying = true;
        playTime = 0;
        emitDebt = 0;
        Emit(BurstCount);
        if (!Looping && EmissionRate <= 0) IsPlaying = false;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) particles.Clear();
    }

    public Color ColorOf(in Particle p) => ColorOverLife.Evaluate(p.NormalizedAge);
    public float SizeOf(in Particle p) => Math.Max(0, SizeOverLife.Evaluate(p.NormalizedAge));

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable() => Stop(clear: true);

    protected internal override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsPlaying) return;
        playTime += dt;
        if (EmissionRate > 0)
        {
            emitDebt += EmissionRate * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        if (!Looping && (EmissionRate <= 0 || playTime >= Lifetime)) IsPlaying = false;
    }

    private void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count && particles.Count < MaxParticles; i++)
        {
            var dir = RandomDirection();
            particles.Add(new Particle { Position = origin, Velocity = dir * Speed, Age = 0, Lifetime = Math.Max(0.01f, Lifetime) });
        }
    }

    private Vector3 RandomDirection()
    {
        var theta = (float)random.NextDouble() * 2 * MathF.PI;
        // cos of the angle from straight up, spread over [1 - spread, 1].
        var cosPhi = 1 - Math.Clamp(Spread, 0, 2) * (float)random.NextDouble();
        var sinPhi = MathF.Sqrt(Math.Max(0, 1 - cosPhi * cosPhi));
        return new Vector3(sinPhi * MathF.Cos(theta), cosPhi, sinPhi * MathF.Sin(theta));
    }
}
