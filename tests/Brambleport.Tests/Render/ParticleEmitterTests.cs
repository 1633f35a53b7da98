/*
 * Checks that particle emission repeats for a given seed and obeys its burst, rate, lifetime and
 * cap settings. Each run resets the world, sets the emitter's fields before the first step, then
 * advances simulated time and reads the live particles.
 */
namespace Brambleport.Tests.Render;

public class ParticleEmitterTests
{
    static List<Vector3> Run(int seed)
    {
        World.Reset(seed);
        var fx = new GameObject("fx").AddComponent<ParticleEmitter>();
        fx.burstCount = 8;
        fx.lifetimeMin = fx.lifetimeMax = 0.5f;
        fx.gravity = new Vector2(0, -9);
        World.Steps(10);
        var at = new List<Vector3>();
        foreach (var p in fx.Particles) at.Add(p.position);
        return at;
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        var a = Run(7);
        Assert.Equal(8, a.Count);
        // Positions are compared exactly and in list order, so an extra random draw in only one
        // run would show.
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void Burst_lives_its_lifetime_then_the_emitter_is_spent()
    {
        World.Reset();
        var fx = new GameObject("fx").AddComponent<ParticleEmitter>();
        fx.burstCount = 5;
        fx.duration = 0.2f;
        fx.lifetimeMin = fx.lifetimeMax = 0.5f;
        fx.startColor = Color.white;
        fx.endColor = Color.clear;
        // The step passes the 0.2 s duration but only half the 0.5 s lifetime: emission is over,
        // the particles live on, and alpha is halfway from 1 to 0.
        World.Step(0.25f);
        Assert.Equal(5, fx.particleCount);
        Assert.False(fx.isPlaying);
        Assert.True(fx.isAlive);
        fx.Evaluate(fx.Particles[0], out var colour, out var size);
        Assert.Equal(0.5f, colour.a, 3);
        Assert.True(size < fx.sizeMax);
        World.Step(0.3f);
        Assert.Equal(0, fx.particleCount);
        Assert.False(fx.isAlive);
    }

    [Fact]
    public void Rate_and_loop_keep_emitting_up_to_the_cap()
    {
        World.Reset();
        var fx = new GameObject("fx").AddComponent<ParticleEmitter>();
        fx.playOnAwake = false;
        fx.burstCount = 0;
        fx.rate = 100;
        fx.loop = true;
        fx.maxParticles = 30;
        fx.lifetimeMin = fx.lifetimeMax = 10f;
        World.Steps(3);
        Assert.Equal(0, fx.particleCount);
        fx.Play();
        World.Step(0.1f);
        Assert.Equal(10, fx.particleCount);
        // Five seconds at 100 per second would add 500 particles and none expire within 10 s, so
        // only the cap holds the count at 30.
        World.Steps(10, 0.5f);
        Assert.Equal(30, fx.particleCount);
        Assert.True(fx.isPlaying);
    }
}
