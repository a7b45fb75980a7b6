/*
 * Tests ParticleSystem by stepping a TestWorld in fixed frames and reading back counts, states and
 * particles. Still builds a quiet, seeded emitter that each test then adjusts, so expected values
 * can be worked out by hand. Some tests let the system play and emit by rate or burst; others turn
 * playOnAwake off and call Emit, so that the particles under test are the only ones. GetParticles
 * fills an array owned by the test and returns the number written. Further tests cover copying,
 * deactivation and destruction, with the RenderRegistry list as a second witness.
 */
using System.Numerics;
using Bellows.Animation;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Rendering;

public class ParticleSystemTests
{
    // A binary fraction, so cycle and lifetime sums are exact.
    private const float Frame = 0.125f;

    /// <summary>A still, seeded emitter with no rate, so each test adds only what it looks at.</summary>
    private static ParticleSystem Still(TestWorld tw, Action<ParticleSystem>? setup = null)
    {
        var ps = tw.Create<ParticleSystem>("Sparks");
        ps.randomSeed = 7;
        ps.rateOverTime = 0f;
        ps.startSpeed = 0f;
        ps.startLifetime = 1f;
        // Runs last, so a test's settings override the quiet defaults above, and before any frame,
        // so they are in place when the system wakes.
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Play_on_awake_waits_for_the_first_frame_so_settings_made_after_adding_count()
    {
        using var tw = new TestWorld(frameTime: Frame);
        // The burst at time 0 is set after the component was added, so the four particles show up
        // only if playing starts with the first step.
        var ps = Still(tw, p => p.bursts = [new ParticleBurst(0f, 4)]);
        Assert.False(ps.isPlaying);
        tw.Step();
        Assert.True(ps.isPlaying);
        Assert.Equal(4, ps.particleCount);

        var quiet = Still(tw, p => p.playOnAwake = false);
        tw.Step(3);
        // The rate is 0 here, so an empty system proves little; the stopped state is what shows
        // that it did not start.
        Assert.True(quiet.isStopped);
        Assert.Equal(0, quiet.particleCount);
    }

    [Fact]
    public void The_rate_emits_whole_particles_carrying_the_remainder_and_they_die_at_their_lifetime()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var ps = Still(tw, p =>
        {
            p.rateOverTime = 12f;
            p.startLifetime = 0.3f;
        });
        var counts = new List<int>();
        // With a lifetime of 0.3, a particle is seen at ages 0, 0.125 and 0.25 and is gone at
        // 0.375. The fourth count is thus 2 + 1 + 2 = 5, without the single particle of the first
        // frame.
        for (int i = 0; i < 6; i++)
        {
            tw.Step();
            counts.Add(ps.particleCount);
        }
        // 1.5 per frame: 1, 2, 1, 2 ... born; each outlives two more frames and dies in the third.
        Assert.Equal([1, 3, 4, 5, 4, 5], counts);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_system_stops_after_its_last_particle()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var looping = Still(tw, p =>
        {
            // A cycle of 0.5 is four frames, so the bursts at 0 and 0.25 land in its first and
            // third frames.
            p.duration = 0.5f;
            p.startLifetime = 0.05f;
            p.bursts = [new ParticleBurst(0f, 2), new ParticleBurst(0.25f, 3)];
        });
        var once = Still(tw, p =>
        {
            p.duration = 0.5f;
            p.looping = false;
            p.startLifetime = 0.75f;
            // Time 0.2 lies inside the second frame, from 0.125 to 0.25, so the burst must fire
            // although no frame starts exactly there.
            p.bursts = [new ParticleBurst(0.2f, 1)];
        });
        var emitted = new List<int>();
        // Twelve frames make three cycles of the looping system. They also outlast the one-shot
        // system, whose particle lives six frames from the second.
        for (int i = 0; i < 12; i++)
        {
            tw.Step();
            emitted.Add(looping.particleCount);
        }
        // Lifetimes shorter than a frame: the count each frame is what that frame emitted.
        Assert.Equal([2, 0, 3, 0, 2, 0, 3, 0, 2, 0, 3, 0], emitted);

        Assert.False(once.isEmitting);
        Assert.False(once.isPlaying);
        Assert.Equal(0, once.particleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_stop_with_clear_removes_them()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var ps = Still(tw, p =>
        {
            // One particle per frame, and each is seen in three frames, so the count settles at 3.
            p.rateOverTime = 8f;
            p.startLifetime = 0.3f;
        });
        tw.Step(3);
        Assert.Equal(3, ps.particleCount);

        // A plain stop ends emission only; the system still counts as playing while particles are
        // alive.
        ps.Stop();
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        tw.Step();
        Assert.Equal(2, ps.particleCount);
        // The two particles left pass 0.3 within these frames, and the system turns to stopped by
        // itself once it is empty.
        tw.Step(3);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        tw.Step(2);
        Assert.True(ps.particleCount > 0);
        // Clearing takes effect within the call, so the count is checked before the next step; the
        // step after that shows that nothing is emitted again.
        ps.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        tw.Step();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Play_and_stop_reach_particle_systems_on_children()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var parent = Still(tw, p => p.playOnAwake = false);
        var child = Still(tw, p =>
        {
            p.playOnAwake = false;
            p.rateOverTime = 10f;
        });
        child.transform.SetParent(parent.transform);

        parent.Play();
        tw.Step();
        Assert.True(child.isEmitting);
        // With withChildren false the call ends at the parent, so the child goes on emitting.
        parent.Stop(withChildren: false);
        Assert.True(child.isEmitting);
        // The parent has already been told to stop, yet the call must still pass down to the
        // child.
        parent.Stop(stopBehavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(child.isStopped);
    }

    [Fact]
    public void Emission_past_max_particles_is_dropped_and_pause_freezes_everything()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var ps = Still(tw, p =>
        {
            p.maxParticles = 5;
            p.startSpeed = 1f;
            p.shapeType = ParticleSystemShapeType.Box;
            // A box of zero size puts each particle at the emitter's origin, moving along +Z, so Z
            // alone shows motion.
            p.boxSize = Vector3.Zero;
        });
        ps.Emit(8);
        Assert.Equal(5, ps.particleCount);

        tw.Step();
        var before = new Particle[5];
        // The array is a snapshot to compare with: three paused frames must leave position, age
        // and the rest equal.
        ps.GetParticles(before);
        ps.Pause();
        Assert.True(ps.isPaused);
        tw.Step(3);
        var after = new Particle[5];
        ps.GetParticles(after);
        Assert.Equal(before, after);

        // Play after a pause resumes the same particles. They have moved for two frames, 0.25 of a
        // lifetime of 1, so none has died and index 0 can be compared.
        ps.Play();
        tw.Step();
        ps.GetParticles(after);
        Assert.True(after[0].position.Z > before[0].position.Z);
    }

    [Fact]
    public void Particles_move_by_speed_and_gravity_in_scaled_time()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var ps = Still(tw, p =>
        {
            p.playOnAwake = false;
            p.startSpeed = 2f;
            p.startLifetime = 10f;
            p.gravityModifier = 1f;
            p.shapeType = ParticleSystemShapeType.Box;
            p.boxSize = Vector3.Zero;
        });
        // The system is not playing, but particles added by Emit are still moved and aged by the
        // steps.
        ps.Emit(1);
        tw.World.Time.timeScale = 0.5f;
        tw.Step(2);
        var one = new Particle[1];
        ps.GetParticles(one);
        // Two steps of half a frame: semi-implicit Euler along +Z, falling under 9.81.
        const float dt = Frame * 0.5f;
        // Velocity is updated before position, so the falls are g * dt * dt and then twice that,
        // three in total. With dt = 0.0625 this gives y = -0.115 and z = 2 * 0.125 = 0.25.
        MathAssert.Near(new Vector3(0f, -9.81f * dt * dt * 3f, 2f * dt * 2f), one[0].position, 1e-4f);
        Assert.Equal(10f - 2f * dt, one[0].remainingLifetime, 4);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_and_local_ones_ride_along()
    {
        using var tw = new TestWorld(frameTime: Frame);
        ParticleSystem Make(ParticleSystemSimulationSpace space) => Still(tw, p =>
        {
            p.playOnAwake = false;
            p.simulationSpace = space;
            p.startLifetime = 10f;
            p.shapeType = ParticleSystemShapeType.Box;
            p.boxSize = Vector3.Zero;
        });
        var world = Make(ParticleSystemSimulationSpace.World);
        var local = Make(ParticleSystemSimulationSpace.Local);
        world.transform.position = local.transform.position = new Vector3(1, 2, 3);
        // Both particles are born while the emitters stand at (1, 2, 3), and start speed 0 keeps
        // them from moving on their own.
        world.Emit(1);
        local.Emit(1);
        world.transform.position = local.transform.position = new Vector3(10, 0, 0);
        tw.Step();

        var p = new Particle[1];
        world.GetParticles(p);
        // A world-space particle reports its place of birth, while the local one reports its
        // offset from the emitter, which stays zero wherever that goes.
        Assert.Equal(new Vector3(1, 2, 3), p[0].position);
        local.GetParticles(p);
        Assert.Equal(Vector3.Zero, p[0].position);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_each_particles_life()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var ps = Still(tw, p =>
        {
            p.playOnAwake = false;
            p.startSize = 2f;
            p.startColor = new Color(1f, 0.5f, 1f, 1f);
            p.sizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.colorOverLifetime = new Gradient(Color.white, new Color(0f, 1f, 1f, 0f));
        });
        ps.Emit(1);
        tw.Step(3);
        var p = new Particle[1];
        ps.GetParticles(p);
        // Three frames of 0.125 over a lifetime of 1 give an age of 0.375. The size curve is then
        // at 1 - 0.375 = 0.625, which multiplies the start size of 2.
        Assert.Equal(0.375f, p[0].normalizedAge, 4);
        Assert.Equal(2f * 0.625f, p[0].size, 4);
        Assert.Equal(0.625f, p[0].color.r, 4);
        // The gradient's green stays at 1, so this is the start colour's 0.5: the two colours are
        // multiplied, not replaced.
        Assert.Equal(0.5f, p[0].color.g, 4);
        Assert.Equal(0.625f, p[0].color.a, 4);
    }

    // Sizes and colours are worked out when the particles are read; one read every frame and one read now
    // and then must see the same, also across a curve swapped after a frame.
    [Fact]
    public void Particles_read_now_and_then_are_shaded_as_those_read_every_frame()
    {
        using var tw = new TestWorld(frameTime: Frame);
        // One setup and the one seed from Still make both systems draw the same random values, so
        // any difference comes from how often they are read.
        void Setup(ParticleSystem p)
        {
            p.rateOverTime = 20f;
            p.startLifetime = new ParticleRange(0.5f, 1.5f);
            p.startSize = new ParticleRange(1f, 3f);
            p.sizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0.2f);
            p.colorOverLifetime = new Gradient(Color.white, new Color(1f, 0.2f, 0f, 0f));
        }
        var everyFrame = Still(tw, Setup);
        var nowAndThen = Still(tw, Setup);
        // Room for 64 is ample: 20 per second with lifetimes up to 1.5 keeps about 30 alive.
        var a = new Particle[64];
        var b = new Particle[64];
        for (int frame = 1; frame <= 24; frame++)
        {
            tw.Step();
            int n = everyFrame.GetParticles(a);
            if (frame % 8 == 0)
            {
                // The curve is swapped after this frame's particles were already read, so the read
                // below must work the sizes out again although no time has passed.
                everyFrame.sizeOverLifetime = AnimationCurve.Linear(0f, 2f, 1f, 0f);
                nowAndThen.sizeOverLifetime = AnimationCurve.Linear(0f, 2f, 1f, 0f);
                everyFrame.GetParticles(a);
            }
            // Comparison happens at frames 5, 8, 10, 15, 16, 20 and 24, which are also the only
            // reads of nowAndThen. The count n still holds after a swap, as no step lies between.
            if (frame % 5 != 0 && frame % 8 != 0) continue;
            Assert.True(n > 0);
            Assert.Equal(n, nowAndThen.GetParticles(b));
            Assert.Equal(a.AsSpan(0, n).ToArray(), b.AsSpan(0, n).ToArray());
        }
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Hemisphere)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Box)]
    public void Shapes_place_and_aim_particles_within_their_bounds(ParticleSystemShapeType shape)
    {
        using var tw = new TestWorld(frameTime: Frame);
        var ps = Still(tw, p =>
        {
            p.playOnAwake = false;
            p.shapeType = shape;
            p.radius = 2f;
            p.angle = 30f;
            p.boxSize = new Vector3(2f, 4f, 6f);
            p.startSpeed = 1f;
            // Emission past this limit is dropped, so it must be at least the 300 asked for below,
            // or the tail of the array would stay blank.
            p.maxParticles = 300;
        });
        ps.Emit(300);
        var all = new Particle[300];
        ps.GetParticles(all);
        foreach (var p in all)
        {
            // Start speed is 1, so the velocity is the direction itself and can be tested as one
            // in the cases below.
            Assert.Equal(1f, p.velocity.Length(), 3);
            switch (shape)
            {
                case ParticleSystemShapeType.Sphere:
                    Assert.True(p.position.Length() <= 2.0001f);
                    break;
                case ParticleSystemShapeType.Hemisphere:
                    Assert.True(p.position.Length() <= 2.0001f && p.position.Z >= 0f && p.velocity.Z >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    // Cone particles start on the flat base disc, so Z is exactly 0 and the radius
                    // limits X and Y together.
                    Assert.Equal(0f, p.position.Z);
                    Assert.True(new Vector2(p.position.X, p.position.Y).Length() <= 2.0001f);
                    // For a unit direction, Z is the cosine of the angle to the axis, so staying
                    // within 30 degrees means Z of at least 0.866.
                    Assert.True(p.velocity.Z >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f, $"direction {p.velocity} leans past the cone");
                    break;
                case ParticleSystemShapeType.Box:
                    // boxSize holds full edge lengths, so (2, 4, 6) allows 1, 2 and 3 either side
                    // of the centre.
                    Assert.True(MathF.Abs(p.position.X) <= 1f && MathF.Abs(p.position.Y) <= 2f && MathF.Abs(p.position.Z) <= 3f);
                    Assert.Equal(Vector3.UnitZ, p.velocity);
                    break;
            }
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        using var tw = new TestWorld(frameTime: Frame);
        Particle[] Run()
        {
            var ps = Still(tw, p =>
            {
                p.playOnAwake = false;
                p.randomSeed = 99;
                p.shapeType = ParticleSystemShapeType.Sphere;
                p.startSpeed = new ParticleRange(1f, 3f);
                p.startLifetime = new ParticleRange(1f, 2f);
            });
            // No step is taken, so what is compared is the state at birth: position, direction,
            // speed and lifetime as drawn from the seed.
            ps.Emit(20);
            var into = new Particle[20];
            ps.GetParticles(into);
            return into;
        }
        // The second system is made while the first still exists, so a random source shared
        // between systems would show up as a difference.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void An_inactive_object_neither_simulates_nor_is_listed_for_drawing()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var ps = Still(tw, p => p.rateOverTime = 10f);
        var registry = RenderRegistry.For(tw.World);
        tw.Step(2);
        Assert.Contains(ps, registry.ParticleSystems);
        // Two frames at 1.25 particles each give 2. Three more active frames would raise this, so
        // an unchanged count shows that emission stood still.
        int count = ps.particleCount;

        ps.gameObject.SetActive(false);
        tw.Step(3);
        Assert.DoesNotContain(ps, registry.ParticleSystems);
        Assert.Equal(count, ps.particleCount);

        // The object is destroyed while inactive and already off the list; the registry must cope
        // with that and end up empty.
        EngineObject.Destroy(ps.gameObject);
        tw.Step();
        Assert.Empty(registry.ParticleSystems);
    }
    [Fact]
    public void A_system_destroyed_while_playing_stops_empties_and_ignores_play_and_emit()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var ps = Still(tw, p => p.rateOverTime = 10f);
        var child = Still(tw);
        child.transform.SetParent(ps.transform);
        tw.Step(3);
        Assert.True(ps.isPlaying);

        EngineObject.Destroy(ps.gameObject);
        // Play and Emit are tried both before and after the next step, so they must be ignored
        // from the moment of Destroy and not just once the frame has run.
        ps.Play();
        ps.Emit(5);
        tw.Step();
        ps.Play();
        ps.Emit(5);
        tw.Step();

        // The child was destroyed along with its parent, so Play on the parent must not start it
        // again either.
        foreach (var system in new[] { ps, child })
        {
            Assert.False(system.isPlaying);
            Assert.True(system.isStopped);
            Assert.Equal(0, system.particleCount);
        }
        Assert.Empty(RenderRegistry.For(tw.World).ParticleSystems);
    }

    [Fact]
    public void A_copy_keeps_the_settings_starts_empty_and_plays_on_its_own_awake()
    {
        using var tw = new TestWorld(frameTime: Frame);
        var original = Still(tw, p =>
        {
            p.rateOverTime = 8f;
            p.colorOverLifetime = new Gradient(Color.white, Color.clear);
        });
        tw.Step(3);
        Assert.Equal(3, original.particleCount);

        // Settings are copied but live particles are not, so the copy is empty while the original
        // holds three.
        var copy = EngineObject.Instantiate(original.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        Assert.Equal(8f, copy.rateOverTime);
        Assert.NotNull(copy.colorOverLifetime);
        tw.Step();
        Assert.True(copy.isPlaying);
        // The copy starts its own cycle with this frame and emits its first particle, while the
        // original goes from 3 to 4; with a lifetime of 1 none has died yet.
        Assert.Equal(1, copy.particleCount);
        Assert.Equal(4, original.particleCount);
    }
}
