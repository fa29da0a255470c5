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
}
