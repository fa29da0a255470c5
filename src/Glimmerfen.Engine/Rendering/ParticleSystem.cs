using System.Numerics;

namespace Glimmerfen.Engine;

/// <summary>One live particle, in world units relative to the system's position at emission.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    public float age;
    public float lifetime;
    public float size;
    public float rotation;
    public float spin;
    public Color color;
    public bool alive;
}

/// <summary>
/// A burst emitter: <see cref="Play"/> emits <see cref="burstCount"/> particles at once, which fly out,
/// fall with <see cref="gravity"/>, shrink and fade. Particles live in a fixed array, so playing
/// again allocates nothing. The host draws each live particle with <see cref="sprite"/>.
/// A burst's particles are made, and frames simulated, when the particles are next read (<see cref="Particles"/>,
/// <see cref="AliveCount"/>), step by step as they came, so a scene nobody draws (tools, the bot) only notes each
/// burst's settings and each frame's step.
/// </summary>
public sealed class ParticleSystem : Component
{
    public string sprite = "fx_spark";
    public int burstCount = 12;
    public float minSpeed = 1f, maxSpeed = 3f;
    public float minLifetime = 0.4f, maxLifetime = 0.8f;
    public float minSize = 0.2f, maxSize = 0.5f;
    public float gravity = -4f;
    public float drag = 1.5f;
    public float maxSpin = 360f;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0);
    public int sortingOrder = 20;
    /// <summary>Emission spread around the centre, in world units.</summary>
    public float emitRadius = 0.2f;

    private Particle[] particles = Array.Empty<Particle>();
    // Made at the first burst: most emitters are seeded before it, and a pool holds many that never play.
    private Random? random;
    private int seed = 1;
    private int aliveCount;

    /// <summary>A frame not simulated yet, with the settings it ran under.</summary>
    private readonly record struct Step(float dt, float drag, float gravity);
    /// <summary>
    /// Made on the first frame to note and grown as bursts need, up to a whole burst of the usual lifetimes at 60 frames
    /// a second (so a scene nobody draws never simulates one); when full it is simulated rather than grown further.
    /// </summary>
    private List<Step>? pending;
    private const int FirstPendingSteps = 16, PendingSteps = 64;
    /// <summary>A stop came after the pending frames.</summary>
    private bool stopPending;
    private bool stopped;
    /// <summary>Particles of the last burst; all live until its first frame.</summary>
    private int burstSize;
    private bool burstStepped;
    /// <summary>Age of the burst's live particles (they all share it) and the longest lifetime of the burst: once the age reaches it, all are dead.</summary>
    private float burstAge;
    private float longestLifetime;

    public int AliveCount
    {
        get
        {
            CatchUp();
            return aliveCount;
        }
    }

    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            CatchUp();
            return particles;
        }
    }

    /// <summary>Seeds the emitter's private generator (effects never disturb the game's random draws).</summary>
    public void SetSeed(int seed)
    {
        // A burst played before the new seed draws from the generator it was played with.
        Emit();
        drawsOwed = 0;
        this.seed = seed;
        random = null;
    }

    public void Play()
    {
        bool overwritesAll = particles.Length <= burstCount;
        if (overwritesAll)
        {
            // Of a burst nobody looked at, only its draws are left to make.
            if (unemitted is { } skipped) drawsOwed += DrawsPerParticle * (long)skipped.count;
            if (particles.Length < burstCount) particles = new Particle[burstCount];
        }
        // Entries past the burst keep their other fields, so bring those up to date.
        else CatchUp();
        pending?.Clear();
        stopPending = false;
        unemitted = new Burst(transform.Position, burstCount, minSpeed, maxSpeed, minLifetime, maxLifetime, minSize, maxSize, maxSpin, startColor, emitRadius);
        aliveCount = burstSize = burstCount;
        // No longer than any particle can live, until the burst is emitted: frames noted past its end change nothing.
        longestLifetime = MathF.Max(minLifetime, maxLifetime);
        burstAge = 0;
        burstStepped = false;
        stopped = false;
        if (!overwritesAll) Emit();
    }

    /// <summary>Random draws each particle of a burst takes, in this order: angle, speed, spread, lifetime, size, rotation, spin.</summary>
    private const int DrawsPerParticle = 7;

    /// <summary>A burst played but not emitted yet: where it was played and the settings it was played with.</summary>
    private readonly record struct Burst(Vector3 origin, int count, float minSpeed, float maxSpeed, float minLifetime, float maxLifetime,
        float minSize, float maxSize, float maxSpin, Color startColor, float emitRadius);

    /// <summary>
    /// The particles of the last burst are made when they are first looked at (or simulated), from the generator
    /// as it would have stood at the burst: a scene nobody draws never makes them.
    /// </summary>
    private Burst? unemitted;
    /// <summary>Draws of earlier bursts that were replaced before anyone looked at them, taken before the next burst's.</summary>
    private long drawsOwed;

    private void Emit()
    {
        if (unemitted is not { } burst) return;
        unemitted = null;
        var random = this.random ??= new Random(seed);
        for (; drawsOwed > 0; drawsOwed--) random.NextDouble();
        var origin = burst.origin;
        for (int i = 0; i < particles.Length; i++)
        {
            if (i >= burst.count) { particles[i].alive = false; continue; }
            float angle = (float)(random.NextDouble() * MathF.PI * 2);
            float speed = Lerp(burst.minSpeed, burst.maxSpeed, (float)random.NextDouble());
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            particles[i] = new Particle
            {
                position = new Vector2(origin.X, origin.Y) + dir * burst.emitRadius * (float)random.NextDouble(),
                velocity = dir * speed,
                lifetime = Lerp(burst.minLifetime, burst.maxLifetime, (float)random.NextDouble()),
                size = Lerp(burst.minSize, burst.maxSize, (float)random.NextDouble()),
                rotation = (float)(random.NextDouble() * 360),
                spin = Lerp(-burst.maxSpin, burst.maxSpin, (float)random.NextDouble()),
                color = burst.startColor,
                alive = true,
            };
        }
        longestLifetime = float.NegativeInfinity;
        for (int i = 0; i < burst.count; i++) longestLifetime = MathF.Max(longestLifetime, particles[i].lifetime);
    }

    /// <summary>No particle is alive any more: what a zero alive count tells, known without simulating.</summary>
    private bool BurstOver => stopped || burstSize == 0 || (burstStepped && !(burstAge < longestLifetime));

    public void Stop()
    {
        stopped = true;
        if (pending is { Count: > 0 }) stopPending = true;
        else StopNow();
    }

    private void StopNow()
    {
        Emit();
        for (int i = 0; i < particles.Length; i++) particles[i].alive = false;
        aliveCount = 0;
    }

    /// <summary>Current colour of a particle: from start to end colour over its life.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.lifetime <= 0 ? 1 : p.age / p.lifetime);
    /// <summary>Current size of a particle: it shrinks to 40% at the end of its life.</summary>
    public static float SizeOf(in Particle p) => p.size * (1f - 0.6f * (p.lifetime <= 0 ? 1 : p.age / p.lifetime));

    protected override void Update()
    {
        if (BurstOver) return;
        float dt = Time.deltaTime;
        pending ??= new List<Step>(FirstPendingSteps);
        if (pending.Count == PendingSteps) CatchUp();
        pending.Add(new Step(dt, drag, gravity));
        burstAge += dt;
        burstStepped = true;
    }

    /// <summary>Simulates the pending frames in order, then the stop that followed them.</summary>
    private void CatchUp()
    {
        Emit();
        if (pending == null) return;
        for (int i = 0; i < pending.Count; i++) Simulate(pending[i]);
        pending.Clear();
        if (stopPending)
        {
            stopPending = false;
            StopNow();
        }
    }

    private void Simulate(Step step)
    {
        if (aliveCount == 0) return;
        float dt = step.dt;
        float drag = step.drag, gravity = step.gravity;
        float damping = MathF.Max(0, 1f - drag * dt);
        int alive = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref var p = ref particles[i];
            if (!p.alive) continue;
            p.age += dt;
            if (p.age >= p.lifetime) { p.alive = false; continue; }
            p.velocity = p.velocity * damping + new Vector2(0, gravity * dt);
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            alive++;
        }
        aliveCount = alive;
    }

    protected override void OnDisable() => Stop();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
