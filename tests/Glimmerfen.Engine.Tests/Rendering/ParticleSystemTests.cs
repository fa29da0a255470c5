using System.Numerics;
using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Emitter(Scene scene, string name)
    {
        var p = scene.CreateObject(name).AddComponent<ParticleSystem>();
        p.SetSeed(7);
        p.burstCount = 6;
        p.minLifetime = 0.1f;
        p.maxLifetime = 0.5f;
        return p;
    }

    /// <summary>One emitter read after every frame, as a window draws it, and one read only at the checks.</summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    public void ParticlesReadLateAreTheSameAsParticlesReadEveryFrame(float frame)
    {
        var scene = new Scene();
        var watched = Emitter(scene, "watched");
        var unwatched = Emitter(scene, "unwatched");
        watched.transform.Position = unwatched.transform.Position = new Vector3(1, 2, 0);

        void Check()
        {
            Assert.Equal(watched.AliveCount, unwatched.AliveCount);
            Assert.Equal(watched.Particles.ToArray(), unwatched.Particles.ToArray());
        }
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                scene.Step(frame);
                _ = watched.Particles;
            }
        }

        watched.Play();
        unwatched.Play();
        Run(3);
        Check();
        Run(40);   // past every lifetime
        Check();
        Assert.Equal(0, unwatched.AliveCount);

        watched.Play();
        unwatched.Play();
        Run(2);
        watched.gameObject.SetActive(false);   // a pooled effect put away mid-burst stops
        unwatched.gameObject.SetActive(false);
        Run(2);
        Check();
        Assert.Equal(0, unwatched.AliveCount);

        watched.gameObject.SetActive(true);
        unwatched.gameObject.SetActive(true);
        watched.burstCount = unwatched.burstCount = 3;   // a smaller burst leaves the old entries behind, dead
        watched.Play();
        unwatched.Play();
        Run(2);
        watched.burstCount = unwatched.burstCount = 2;   // again, with frames of the last burst not simulated yet
        watched.Play();
        unwatched.Play();
        Run(1);
        Check();
        Assert.Equal(2, unwatched.AliveCount);
    }

    /// <summary>
    /// Bursts that nobody looks at before the next one, settings changed right after a burst, a stop in the frame of
    /// the burst, a new seed and a larger burst: the emitter read only at the checks matches the one read after every call.
    /// </summary>
    [Fact]
    public void BurstsNobodyLookedAtLeaveTheSameParticlesAndDraws()
    {
        var scene = new Scene();
        var watched = Emitter(scene, "watched");
        var unwatched = Emitter(scene, "unwatched");
        var both = new[] { watched, unwatched };
        void Do(Action<ParticleSystem> act)
        {
            foreach (var p in both) act(p);
            _ = watched.Particles;
        }
        void Check()
        {
            Assert.Equal(watched.AliveCount, unwatched.AliveCount);
            Assert.Equal(watched.Particles.ToArray(), unwatched.Particles.ToArray());
        }

        Do(p => p.Play());
        Do(p => p.Play());
        scene.Step(1f / 60f);
        Do(p => p.Play());
        Do(p => { p.startColor = Color.Black; p.minSpeed = 2.5f; p.transform.Position = new Vector3(3, 0, 0); });
        scene.Step(1f / 60f);
        Check();

        Do(p => p.Play());
        Do(p => p.gameObject.SetActive(false));
        Check();
        Do(p => p.gameObject.SetActive(true));

        Do(p => p.Play());
        Do(p => p.SetSeed(9));
        Do(p => p.Play());
        Do(p => p.burstCount = 9);
        Do(p => p.Play());
        for (int i = 0; i < 5; i++) scene.Step(1f / 60f);
        Check();
        Assert.Equal(9, unwatched.Particles.Length);
    }
}
