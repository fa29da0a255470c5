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
    private Random random = new(1);
    public int AliveCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => particles;

    /// <summary>Seeds the emitter's private generator (effects never disturb the game's random draws).</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    public void Play()
    {
        if (particles.Length < burstCount) particles = new Particle[burstCount];
        var origin = transform.Position;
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
        AliveCount = burstCount;
    }

    public void Stop()
    {
        for (int i = 0; i < particles.Length; i++) particles[i].alive = false;
        AliveCount = 0;
    }

    /// <summary>Current colour of a particle: from start to end colour over its life.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.lifetime <= 0 ? 1 : p.age / p.lifetime);
    /// <summary>Current size of a particle: it shrinks to 40% at the end of its life.</summary>
    public static float SizeOf(in Particle p) => p.size * (1f - 0.6f * (p.lifetime <= 0 ? 1 : p.age / p.lifetime));

    protected override void Update()
    {
        if (AliveCount == 0) return;
        float dt = Time.deltaTime;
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
        AliveCount = alive;
    }

    protected override void OnDisable() => Stop();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
