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
/// Frames are simulated when the particles are next read (<see cref="Particles"/>, <see cref="AliveCount"/>),
/// step by step as they came, so a scene nobody draws (tools, the bot) only notes each frame's step.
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
    /// Made on the first frame to note; when full it is simulated rather than grown, so it never allocates again.
    /// It holds a whole burst of the usual lifetimes at 60 frames a second, so a scene nobody draws never simulates one.
    /// </summary>
    private List<Step>? pending;
    private const int PendingSteps = 64;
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
        this.seed = seed;
        random = null;
    }

    public void Play()
    {
        if (particles.Length < burstCount) particles = new Particle[burstCount];
        // The burst overwrites its own entries whole; entries past it keep their other fields, so bring those up to date.
        if (particles.Length > burstCount) CatchUp();
        pending?.Clear();
        stopPending = false;
        var origin = transform.Position;
        var random = this.random ??= new Random(seed);
        for (int i = 0; i < particles.Length; i++)
        {
            if (i >= burstCount) { particles[i].alive = false; continue; }
            float angle = (float)(random.NextDouble() * MathF.PI * 2);
            float speed = Lerp(minSpeed, maxSpeed, (float)random.NextDouble());
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            particles[i] = new Particle
            {
                position = new Vector2(origin.X, origin.Y) + dir * emitRadius * (float)random.NextDouble(),
                velocity = dir * speed,
                lifetime = Lerp(minLifetime, maxLifetime, (float)random.NextDouble()),
                size = Lerp(minSize, maxSize, (float)random.NextDouble()),
                rotation = (float)(random.NextDouble() * 360),
                spin = Lerp(-maxSpin, maxSpin, (float)random.NextDouble()),
                color = startColor,
                alive = true,
            };
        }
        aliveCount = burstSize = burstCount;
        longestLifetime = float.NegativeInfinity;
        for (int i = 0; i < burstCount; i++) longestLifetime = MathF.Max(longestLifetime, particles[i].lifetime);
        burstAge = 0;
        burstStepped = false;
        stopped = false;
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
        pending ??= new List<Step>(PendingSteps);
        if (pending.Count == PendingSteps) CatchUp();
        pending.Add(new Step(dt, drag, gravity));
        burstAge += dt;
        burstStepped = true;
    }

    /// <summary>Simulates the pending frames in order, then the stop that followed them.</summary>
    private void CatchUp()
    {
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
