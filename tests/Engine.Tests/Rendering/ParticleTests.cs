/*
 * Exercises particle emitters inside a real frame loop: emission, motion, lifetime, switching on
 * and off, odd settings and allocation. A test creates a World, gets an emitter from it with
 * settings applied before the object is switched on, advances whole frames of 1/60 s and reads the
 * particles back. Randomness comes from the loop's seed and time from fixed steps, so runs repeat
 * exactly and counts can be worked out by hand. World owns the loop and has to be disposed, hence
 * the using declarations.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A loop with a particle system and an empty scene; emitters are added by the test.</summary>
    private sealed class World : IDisposable
    {
        /// <summary>
        /// Loading the scene comes last, because Emitter creates its objects in Loop.Scene. Without
        /// the system Particles stays null, so tests that read it need the default.
        /// </summary>
        public World(int seed = 7, bool withSystem = true)
        {
            Loop = new FrameLoop(seed);
            if (withSystem)
            {
                Particles = Loop.AddSystem(new ParticleSystem());
            }

            Loop.RegisterScene("Fx", _ => { });
            Loop.LoadSceneNow("Fx");
        }

        public FrameLoop Loop { get; }

        public ParticleSystem? Particles { get; }

        /// <summary>
        /// Switching the object on starts an emitter whose PlayOnEnable is set, so setup has to run
        /// before that. Changes made to the returned emitter come after this start, though still
        /// before its first frame.
        /// </summary>
        public ParticleEmitter Emitter(Vector3 at, Action<ParticleEmitter>? setup = null)
        {
            // Settings are made on an inactive object, as a template would, then it is switched on.
            var o = Loop.Scene.CreateObject("Emitter");
            o.SetActive(false);
            o.Transform.Position = at;
            var e = o.AddComponent<ParticleEmitter>();
            setup?.Invoke(e);
            o.SetActive(true);
            return e;
        }

        /// <summary>
        /// Sixty frames make one second of game time, as long as the time scale is 1.
        /// </summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Loop.Step(Dt);
            }
        }

        public void Dispose() => Loop.Dispose();
    }

    /// <summary>
    /// Emits in all directions (a spread of 180 degrees) and sets the steady rate to 0. A test that
    /// wants a rate as well must set it after this call, or it is overwritten. Lifetimes of at
    /// least 1 s keep the burst whole through shorter runs.
    /// </summary>
    private static void Burst(ParticleEmitter e, int count)
    {
        e.BurstCount = count;
        e.RatePerSecond = 0;
        e.SpreadAngle = 180;
        e.SpeedMin = 1;
        e.SpeedMax = 5;
        e.LifetimeMin = 1;
        e.LifetimeMax = 2;
        e.Gravity = new Vector3(0, -9.81f, 0);
    }

    /// <summary>
    /// Takes a snapshot in the emitter's own particle order, so comparing two snapshots checks
    /// count and order as well as places.
    /// </summary>
    private static Vector3[] Positions(ParticleEmitter e)
    {
        var result = new Vector3[e.ParticleCount];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = e.GetParticle(i).Position;
        }

        return result;
    }

    /// <summary>
    /// Thirty frames are half a second: 40 particles from the burst plus about 20 × 0.5 = 10 from
    /// the rate, none of them old enough to die.
    /// </summary>
    private static Vector3[] RunBurst(int seed)
    {
        using var w = new World(seed);
        var e = w.Emitter(new Vector3(1, 2, 3), x =>
        {
            Burst(x, 40);
            x.RatePerSecond = 20;
            x.ShapeRadius = 0.5f;
        });
        w.Frames(30);
        return Positions(e);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_other_ones()
    {
        var a = RunBurst(11);
        var b = RunBurst(11);
        var c = RunBurst(12);

        Assert.Equal(a.Length, b.Length);
        // Allows for rounding in the steady share, yet is above 40, so the rate must have
        // contributed and not just the burst.
        Assert.True(a.Length >= 45);
        Assert.Equal(a, b);
        // The seed changes where particles go, not how many are emitted, so the counts agree while
        // the positions differ.
        Assert.Equal(a.Length, c.Length);
        Assert.NotEqual(a, c);
    }

    /// <summary>
    /// The expected count is the smaller of burst and capacity, with a negative burst taken as 0:
    /// 30 of 100 gives 30, 30 of 20 gives 20.
    /// </summary>
    [Theory]
    [InlineData(30, 100, 30)]
    [InlineData(30, 20, 20)]
    [InlineData(0, 100, 0)]
    [InlineData(-5, 100, 0)]
    public void A_burst_emits_its_count_up_to_the_capacity(int burst, int max, int expected)
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x =>
        {
            Burst(x, burst);
            x.MaxParticles = max;
        });

        // Checked before the first frame: an emitter with a burst waiting already counts as
        // playing, though nothing has been emitted yet.
        Assert.True(e.IsPlaying || burst <= 0);
        w.Frames(1);
        Assert.Equal(expected, e.ParticleCount);
        Assert.Equal(expected, w.Particles!.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_emitter_falls_quiet()
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x =>
        {
            Burst(x, 25);
            // Falls between two frame times, so rounding in the summed age cannot decide whether a
            // particle is still alive.
            x.LifetimeMin = 0.51f;
            x.LifetimeMax = 0.51f;
        });

        w.Frames(1);
        Assert.Equal(25, e.ParticleCount);
        // Playing refers to emission, not to living particles: with no rate, the emitter is done
        // once its burst is out.
        Assert.False(e.IsPlaying);
        Assert.True(e.HasParticles);

        // Born at the end of the first frame: alive at 0.5 s of age, gone at the next frame (0.517 s).
        w.Frames(30);
        Assert.Equal(25, e.ParticleCount);
        w.Frames(1);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.HasParticles);
    }

    [Fact]
    public void A_rate_emits_its_share_of_each_second_for_its_duration()
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x =>
        {
            x.RatePerSecond = 30;
            x.Duration = 1f;
            x.LifetimeMin = 10;
            x.LifetimeMax = 10;
        });

        w.Frames(30);
        // Half a second at 30 per second is 15; the summed fractions may end just short of a whole
        // particle, which gives 14.
        Assert.InRange(e.ParticleCount, 14, 15);
        Assert.True(e.IsPlaying);
        // Two seconds have now passed, but emission ended after the first, at 30.
        w.Frames(90);
        Assert.Equal(30, e.ParticleCount);
        Assert.False(e.IsPlaying);

        // Playing again starts a new duration and keeps the old particles: 30 + 30 = 60. The
        // lifetime of 10 s outlasts the whole test, so a drop in the count could not come from
        // ageing.
        e.Play();
        w.Frames(60);
        Assert.Equal(60, e.ParticleCount);

        e.Stop();
        w.Frames(60);
        Assert.Equal(60, e.ParticleCount);
    }

    [Fact]
    public void A_straight_jet_follows_the_emitters_turn_and_falls_under_gravity()
    {
        using var w = new World();
        var e = w.Emitter(new Vector3(0, 10, 0), x =>
        {
            x.BurstCount = 5;
            x.RatePerSecond = 0;
            x.Direction = Vector3.UnitZ;
            x.SpreadAngle = 0;
            x.SpeedMin = 4;
            x.SpeedMax = 4;
            x.LifetimeMin = 5;
            x.LifetimeMax = 5;
            x.Gravity = new Vector3(0, -10, 0);
        });
        // Turned a quarter to the right: local +Z points along world +X.
        e.Transform.Rotation = MathUtil.YawDegrees(90);
        // Started again after the turn, so the burst leaves along the new direction.
        e.Play();

        w.Frames(1);
        // The first frame emits and these sixty move the particles for one second. Updating
        // velocity before position gives a fall of 10 / 3600 × (1 + 2 + … + 60) = 5.083, so y is
        // about 4.917. Moving first would give 5.083, outside the accepted range.
        w.Frames(60);
        for (int i = 0; i < e.ParticleCount; i++)
        {
            var p = e.GetParticle(i);
            Assert.Equal(4f, p.Position.X, 1e-3f);
            Assert.Equal(0f, p.Position.Z, 1e-3f);
            // One second of fall: y = 10 - 5 t² with the per-frame steps' small overshoot.
            Assert.InRange(p.Position.Y, 4.8f, 5.0f);
            Assert.Equal(-10f, p.Velocity.Y, 1e-3f);
        }
    }

    /// <summary>
    /// The spread is measured from the axis to the edge of the cone, so 180 covers the whole sphere
    /// and 0 is a straight line.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Every_particle_leaves_inside_the_cone(float spread)
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x =>
        {
            Burst(x, 200);
            x.MaxParticles = 200;
            // Without gravity the velocity still shows the launch direction after the frame.
            x.Gravity = Vector3.Zero;
            x.Direction = new Vector3(1, 1, 0);
            x.SpreadAngle = spread;
        });

        w.Frames(1);
        var axis = Vector3.Normalize(new Vector3(1, 1, 0));
        float widest = 0;
        for (int i = 0; i < e.ParticleCount; i++)
        {
            var v = Vector3.Normalize(e.GetParticle(i).Velocity);
            // Rounding can push the dot product just past 1, where Acos gives NaN, hence the
            // clamp. Near 1 a single float step is already about 0.02 degrees, which the 0.05
            // tolerance below covers.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(v, axis), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(angle <= spread + 0.05f, $"{angle} > {spread}");
            widest = MathF.Max(widest, angle);
        }

        // The cone is filled, not just its middle.
        Assert.True(widest >= spread * 0.8f);
    }

    [Fact]
    public void Local_particles_move_with_their_object_and_world_ones_stay()
    {
        using var w = new World();
        // Particles without speed change place only if their emitter carries them, and the shape
        // radius scatters them so that a turn shows as well as a shift.
        void Still(ParticleEmitter x)
        {
            x.BurstCount = 10;
            x.RatePerSecond = 0;
            x.SpeedMin = 0;
            x.SpeedMax = 0;
            x.ShapeRadius = 1;
            x.LifetimeMin = 10;
            x.LifetimeMax = 10;
        }

        var local = w.Emitter(Vector3.Zero, x =>
        {
            Still(x);
            x.Space = ParticleSpace.Local;
        });
        var world = w.Emitter(Vector3.Zero, Still);
        w.Frames(2);
        var localBefore = Positions(local);
        var worldBefore = Positions(world);

        var move = new Vector3(5, 0, -2);
        var turn = MathUtil.YawDegrees(90);
        local.Transform.Position = move;
        local.Transform.Rotation = turn;
        world.Transform.Position = move;
        world.Transform.Rotation = turn;
        w.Frames(1);

        var localAfter = Positions(local);
        for (int i = 0; i < localAfter.Length; i++)
        {
            // The emitter stood unturned at the origin when the first snapshot was taken, so those
            // positions equal the local offsets. Turning them and then adding the move gives the
            // new world positions.
            var expected = move + Vector3.Transform(localBefore[i], turn);
            Assert.True(Vector3.Distance(expected, localAfter[i]) < 1e-4f);
        }

        Assert.Equal(worldBefore, Positions(world));
    }

    [Fact]
    public void A_moving_emitter_spreads_its_steady_particles_along_its_path()
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x =>
        {
            // 600 per second makes ten particles in a frame of 1/60 s.
            x.RatePerSecond = 600;
            x.SpeedMin = 0;
            x.SpeedMax = 0;
            x.LifetimeMin = 10;
            x.LifetimeMax = 10;
            x.MaxParticles = 1000;
        });
        w.Frames(1);
        int before = e.ParticleCount;
        e.Transform.Position = new Vector3(10, 0, 0);
        w.Frames(1);

        var xs = new List<float>();
        for (int i = 0; i < e.ParticleCount; i++)
        {
            xs.Add(e.GetParticle(i).Position.X);
        }

        xs.Sort();
        Assert.Equal(before + 10, e.ParticleCount);
        Assert.Equal(0f, xs[before - 1], 1e-4f);
        Assert.Equal(10f, xs[^1], 1e-4f);
        // The ten new particles divide the 10 units moved in this frame evenly, at x = 1, 2, … 10.
        // After sorting, the older ones at 0 come first, so index before is the first new one.
        Assert.Equal(1f, xs[before], 1e-4f);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_emission()
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x =>
        {
            Burst(x, 20);
            x.RatePerSecond = 30;
        });
        w.Frames(10);
        var before = Positions(e);

        w.Loop.Clock.TimeScale = 0;
        w.Frames(60);
        // Equal snapshots also mean equal counts, so the rate of 30 per second added nothing
        // during these 60 frames.
        Assert.Equal(before, Positions(e));
    }

    [Fact]
    public void Switching_the_object_off_removes_its_particles_and_on_again_plays_anew()
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x => Burst(x, 30));
        w.Frames(5);
        Assert.Equal(30, e.ParticleCount);

        e.SceneObject.SetActive(false);
        // The particles are gone at once, without a frame in between.
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.HasParticles);
        w.Frames(5);

        e.SceneObject.SetActive(true);
        w.Frames(1);
        // The burst plays afresh, giving 30 and not 60.
        Assert.Equal(30, e.ParticleCount);
    }

    [Fact]
    public void Without_play_on_enable_nothing_is_emitted_until_play()
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x =>
        {
            Burst(x, 12);
            x.PlayOnEnable = false;
        });
        w.Frames(10);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        w.Frames(1);
        Assert.Equal(12, e.ParticleCount);
    }

    /// <summary>
    /// Covers two stages: a negative capacity, which holds nothing, and then a usable capacity with
    /// the other odd values still in place.
    /// </summary>
    [Fact]
    public void Nonsense_settings_emit_sane_particles_and_never_throw()
    {
        using var w = new World();
        var e = w.Emitter(Vector3.Zero, x =>
        {
            x.BurstCount = 10;
            x.MaxParticles = -3;
            x.RatePerSecond = float.NaN;
            x.LifetimeMin = float.NaN;
            x.LifetimeMax = -1;
            x.SpreadAngle = float.PositiveInfinity;
            x.ShapeRadius = float.NaN;
            x.Direction = Vector3.Zero;
        });
        w.Frames(5);
        Assert.Equal(0, e.ParticleCount);

        e.MaxParticles = 10;
        // The limits are the wrong way round on purpose; lifetimes must still fall between 1 and
        // 2.
        e.LifetimeMin = 2;
        e.LifetimeMax = 1;
        e.Play();
        w.Frames(1);
        Assert.Equal(10, e.ParticleCount);
        for (int i = 0; i < e.ParticleCount; i++)
        {
            var p = e.GetParticle(i);
            Assert.InRange(p.Lifetime, 1f, 2f);
            Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y) && float.IsFinite(p.Position.Z));
        }
    }

    [Fact]
    public void Without_a_particle_system_an_emitter_holds_no_particles()
    {
        using var w = new World(withSystem: false);
        var e = w.Emitter(Vector3.Zero, x => Burst(x, 10));
        w.Frames(10);
        Assert.Equal(0, e.ParticleCount);
        // Nothing steps the emitter without the system, so its burst stays pending and it goes on
        // counting as playing.
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void A_warm_system_steps_without_allocating()
    {
        using var w = new World();
        var emitters = new List<ParticleEmitter>();
        for (int i = 0; i < 6; i++)
        {
            // The lambda captures the loop variable, but Emitter runs it before returning, so it
            // reads the current i. Odd and even emitters differ in shape, and the last one uses
            // local space, which brings both spaces into the measurement.
            emitters.Add(w.Emitter(new Vector3(i * 3, 0, 0), x =>
            {
                Burst(x, 50);
                x.RatePerSecond = 60;
                x.ShapeRadius = 1;
                x.Shape = i % 2 == 0 ? EmitterShape.Sphere : EmitterShape.Disc;
                x.Space = i == 5 ? ParticleSpace.Local : ParticleSpace.World;
                x.Drag = 0.5f;
            }));
        }

        // Two seconds of warm-up let buffers grow and particles start dying before anything is
        // measured.
        w.Frames(120);
        var system = w.Particles!;

        // Kept outside the measured lambda, so the choice of emitter moves on from one Play to the
        // next.
        int played = 0;
        long allocated = Allocations.Quietest(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                if (i % 100 == 0)
                {
                    emitters[played++ % emitters.Count].Play();
                }

                // Steps the system directly, not through the loop, which keeps the rest of a frame
                // out of the measurement.
                system.Step(Dt);
                for (int k = 0; k < emitters.Count; k++)
                {
                    _ = emitters[k].GetParticle(0);
                }
            }
        });

        Assert.Equal(0, allocated);
        // Shows that the measured system was busy: six emitters at 60 per second with lifetimes
        // averaging 1.5 s hold about 540 particles.
        Assert.True(system.ParticleCount >= 400);
    }
}
