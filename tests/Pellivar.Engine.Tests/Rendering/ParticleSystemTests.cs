/*
 * Drives ParticleSystem through its emission, ageing and limits by counting live particles after a
 * known number of frames. Make configures a template and returns the system on an instantiated
 * copy; the tests then call Play or Emit and step time with Frames. The numbers rest on 60 frames
 * to one second of game time, so 0.5 s is 30 frames. Lifetimes are often set far longer than the
 * test runs, so that a count shows emission alone.
 */
using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Mathematics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Timing;

namespace Pellivar.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineTest
{
    private static ParticleSystem Make(Action<ParticleSystem> configure, bool playOnAwake = false)
    {
        // Settings go on the template because play-on-awake acts while the copy is being created;
        // values set on the copy afterwards would come too late for that first burst. configure
        // runs after playOnAwake is assigned, so it could override it.
        var template = GameObject.CreateTemplate("fx");
        var ps = template.AddComponent<ParticleSystem>();
        ps.playOnAwake = playOnAwake;
        configure(ps);
        return EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
    }

    [Fact]
    public void ABurstAppearsAtOnceAndDiesAfterItsLifetime()
    {
        var ps = Make(p => { p.burstCount = 25; p.startLifetime = 0.5f; p.duration = 0.5f; });
        ps.Play();
        Assert.Equal(25, ps.particleCount);
        Assert.True(ps.isPlaying);
        // The lifetime is 30 frames. The checks at frames 29 and 31 leave one frame on either
        // side, so rounding in the summed time steps cannot decide the result.
        Frames(29);
        Assert.Equal(25, ps.particleCount);
        Frames(2);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void BurstsThatFitTheRoomAlreadyMadeAllocateNothingBelowTheCap()
    {
        var ps = Make(p => p.maxParticles = 1000);
        // Emitting 300 makes the room and Clear empties the system but keeps that room. The 100
        // calls of 3 then fill exactly 300 places, well under the cap of 1000.
        ps.Emit(300);
        ps.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) ps.Emit(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, ps.particleCount);
    }

    [Fact]
    public void ASystemSwitchedOnPlaysUpToItsLimitWithoutAllocating()
    {
        var ps = Make(p => { p.burstCount = 6; p.maxParticles = 300; });
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing is emitted beforehand, so the room for 300 must exist once the copy is created.
        // Repeated Play calls add bursts without clearing: 60 × 6 asks for 360, and the limit is
        // reached at the 50th call.
        for (var i = 0; i < 60; i++) ps.Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, ps.particleCount);
    }

    [Fact]
    public void TheDrawsFollowTheSeedAsItIsAtTheFirstEmission()
    {
        var seededLate = Make(p => p.burstCount = 5);
        // The seed is set after the copy exists but before anything is emitted, so it must count
        // just as much as a seed set on the template.
        seededLate.randomSeed = 7;
        seededLate.Play();
        var seededEarly = Make(p => { p.burstCount = 5; p.randomSeed = 7; });
        seededEarly.Play();
        var other = Make(p => { p.burstCount = 5; p.randomSeed = 8; });
        other.Play();

        Assert.Equal(seededEarly.particles.ToArray().Select(p => p.velocity), seededLate.particles.ToArray().Select(p => p.velocity));
        Assert.NotEqual(seededEarly.particles.ToArray().Select(p => p.velocity), other.particles.ToArray().Select(p => p.velocity));
    }

    [Fact]
    public void PlayOnAwakeBurstsWhenTheCopyIsCreated()
    {
        var ps = Make(p => p.burstCount = 7, playOnAwake: true);
        Assert.Equal(7, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void GravityPullsParticlesDownAndSpeedSpreadsThem()
    {
        // A particle sent straight up at 2 passes the -7.5 mark only if gravity takes more than
        // 9.5 off its speed in 60 frames. The lifetime of 5 s keeps the burst alive for the check.
        var ps = Make(p => { p.burstCount = 50; p.startLifetime = 5; p.gravityModifier = 1; p.startSpeed = 2; });
        ps.transform.position = new Vector3(0, 10, 0);
        ps.Play();
        Frames(60);
        foreach (var p in ps.particles)
        {
            Assert.True(p.velocity.Y < -7.5f, "a second of gravity outweighs the start speed");
            Assert.True(Vector3.Distance(p.position, new Vector3(0, 10, 0)) > 0.5f);
        }
    }

    [Fact]
    public void ColourAndSizeChangeOverLife()
    {
        var ps = Make(p => { p.burstCount = 1; p.startLifetime = 1; p.startColor = Color.Red; p.endColor = Color.Blue; p.startSize = 1; p.endSizeFactor = 0; });
        ps.Play();
        // Thirty frames are half of the one-second life, so red to blue gives 0.5 of both channels
        // and size 1 to 0 gives 0.5.
        Frames(30);
        var particle = ps.particles[0];
        Assert.Equal(0.5f, particle.progress, 2);
        Assert.Equal(0.5f, ps.ColorAt(particle).R, 2);
        Assert.Equal(0.5f, ps.ColorAt(particle).B, 2);
        Assert.Equal(0.5f, ps.SizeAt(particle), 2);
    }

    [Fact]
    public void ALoopingSystemBurstsAgainEveryDurationUntilStopped()
    {
        var ps = Make(p => { p.burstCount = 10; p.startLifetime = 10; p.duration = 0.5f; p.loop = true; });
        ps.Play();
        // Bursts fall at 0 s and 0.5 s, and frame 31 is just past the second, so 20 are alive.
        // After Stop, the next 60 frames would have held further bursts; the steady 20 shows that
        // emission ended while living particles stayed.
        Frames(31);
        Assert.Equal(20, ps.particleCount);
        ps.Stop();
        Assert.False(ps.isPlaying);
        Frames(60);
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void AStreamEmitsAtItsRateForItsDuration()
    {
        var ps = Make(p => { p.burstCount = 0; p.emissionRate = 60; p.duration = 1; p.startLifetime = 10; });
        ps.Play();
        Frames(120);
        // A rate of 60 for one second gives 60 particles, with one either way for rounding at the
        // ends. The second half of the 120 frames must add none.
        Assert.InRange(ps.particleCount, 59, 61);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void ParticlesFollowGameTimeAndFreezeAtTimeScaleZero()
    {
        var ps = Make(p => { p.burstCount = 3; p.startLifetime = 0.1f; });
        ps.Play();
        Time.timeScale = 0;
        Frames(60);
        Assert.Equal(3, ps.particleCount);
        Time.timeScale = 1;
        // The 0.1 s life is 6 frames; the 60 frames at scale zero use up none of it, and 7 running
        // frames end it.
        Frames(7);
        Assert.Equal(0, ps.particleCount);
    }

    [Theory]
    [InlineData(10, 100, 10)]
    [InlineData(5, 3, 3)]
    [InlineData(0, 3, 0)]
    public void EmitStopsAtTheParticleLimit(int max, int asked, int expected)
    {
        var ps = Make(p => { p.burstCount = 0; p.maxParticles = max; });
        ps.Emit(asked);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void ParticlesDoNotDrawFromTheGamesRandomSequence()
    {
        GameRandom.InitState(42);
        var expected = GameRandom.Range(0, 1_000_000);
        GameRandom.InitState(42);
        // The burst comes between reseeding and drawing, so a single draw from GameRandom by the
        // particles would shift the sequence and change the number.
        Make(p => p.burstCount = 100).Play();
        Assert.Equal(expected, GameRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void ANarrowConeEmitsAlongTheObjectsUpAxis()
    {
        var ps = Make(p => { p.burstCount = 30; p.spreadAngle = 5; p.speedVariation = 0; });
        // Turning by -90 degrees about z carries the up axis from +y to +x. The limit of 0.99 is
        // the cosine of about 8 degrees, which leaves some slack around the spread of 5. No frame
        // runs before the check, so the velocities are those given at emission.
        ps.transform.eulerAngles = new Vector3(0, 0, -90);
        ps.Play();
        foreach (var p in ps.particles) Assert.True(Vector3.Normalize(p.velocity).X > 0.99f, $"{p.velocity} is not along +x");
    }
}
