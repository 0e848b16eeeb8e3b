/*
 * Tests ParticleEmitter in two ways: through engine frames, where rates, bursts and cycles run on
 * their own, and through direct calls to Emit and Advance with PlayOnEnable off, which fix the
 * number and age of the particles. The Emitter helper starts from no emission and a lifetime of
 * 100 seconds, so a count changes only through what the test configures. Live particles of all
 * emitters share one budget, set by the quality level and counted in TotalLiveParticles. Each test
 * that makes emitters creates a new engine first.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Rendering;

public class ParticleTests
{
    private static ParticleEmitter Emitter(Action<ParticleEmitter> configure, Vector3? position = null)
    {
        var obj = new SceneObject("emitter");
        obj.Transform.Position = position ?? Vector3.Zero;
        // The caller's settings are applied after these two defaults, so a test can override
        // either of them.
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            e.EmissionRate = 0f;
            e.Lifetime = new FloatRange(100f);
            configure(e);
        });
    }

    [Theory]
    [InlineData(10f, 1.0, 10)]
    [InlineData(30f, 0.5, 15)]
    [InlineData(0f, 2.0, 0)]
    public void Emission_rate_makes_that_many_particles_per_second(float rate, double seconds, int expected)
    {
        var rt = TestEngine.Create();
        var e = Emitter(x => x.EmissionRate = rate);
        rt.RunSeconds(seconds, 0.01);
        // One particle fewer is accepted because summing steps of 0.01 in floating point can leave
        // the last one due just after the run ends.
        Assert.InRange(e.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_a_finished_emitter_stops()
    {
        var rt = TestEngine.Create();
        var e = Emitter(x =>
        {
            x.Lifetime = new FloatRange(0.5f);
            x.Bursts = new[] { new ParticleBurst(0f, 5) };
            x.Duration = 0.2f;
            x.Looping = false;
        });
        // At 0.4 seconds the cycle of 0.2 is over but the particles, which live 0.5, are not.
        // IsPlaying is therefore false while IsRunning is still true, and by 0.6 seconds both are
        // false.
        rt.RunSeconds(0.4, 0.01);
        Assert.Equal(5, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.True(e.IsRunning);
        rt.RunSeconds(0.2, 0.01);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsRunning);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_of_a_looping_emitter()
    {
        var rt = TestEngine.Create();
        var e = Emitter(x =>
        {
            x.Duration = 0.5f;
            x.Bursts = new[] { new ParticleBurst(0f, 3), new ParticleBurst(0.25f, 2) };
        });
        // Cycles start at 0, 0.5 and 1.0 s within 1.1 s: bursts at 0, .25, .5, .75, 1.0.
        rt.RunSeconds(1.1, 0.01);
        // The five bursts make 3 + 2 + 3 + 2 + 3 = 13, and with a lifetime of 100 seconds none has
        // died yet.
        Assert.Equal(13, e.ParticleCount);
    }

    [Fact]
    public void Play_restarts_the_cycle_so_a_one_shot_fires_again()
    {
        var rt = TestEngine.Create();
        var e = Emitter(ParticlePresets.MuzzleFlash);
        rt.RunFrames(5);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        rt.RunFrame(0.01);
        Assert.Equal(6, e.ParticleCount);
        // The first six particles must be gone before Play is called again, so the six counted
        // afterwards are new ones.
        rt.RunSeconds(0.3, 0.01);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        rt.RunFrame(0.01);
        Assert.Equal(6, e.ParticleCount);
    }

    [Fact]
    public void The_shared_budget_caps_particles_across_emitters()
    {
        var rt = TestEngine.Create();
        QualitySettings.Level = 0;
        int budget = QualitySettings.ParticleBudget;
        // Together the two emitters ask for 80 more than the budget. Their own maximum is raised
        // so that the shared budget is what stops them, and only the sum is checked, not how it is
        // split.
        var a = Emitter(x => { x.MaxParticles = 1000; x.Bursts = new[] { new ParticleBurst(0f, budget - 20) }; });
        var b = Emitter(x => { x.MaxParticles = 1000; x.Bursts = new[] { new ParticleBurst(0f, 100) }; });
        rt.RunFrame(0.01);
        Assert.Equal(budget, a.ParticleCount + b.ParticleCount);
        Assert.Equal(budget, ParticleEmitter.TotalLiveParticles);

        // Freed budget is usable again.
        a.Enabled = false;
        // Disabling the emitter gives its share back at once, without a frame in between.
        Assert.Equal(b.ParticleCount, ParticleEmitter.TotalLiveParticles);
        // Emit returns how many particles were really made, so 50 means that none was refused.
        Assert.Equal(50, b.Emit(50));
    }

    [Fact]
    public void An_emitter_never_holds_more_than_its_own_maximum()
    {
        var rt = TestEngine.Create();
        var e = Emitter(x => { x.MaxParticles = 7; x.EmissionRate = 1000f; });
        rt.RunFrames(10);
        Assert.Equal(7, e.ParticleCount);
    }

    [Theory]
    [InlineData(0.25f, 0.75f, 0.25f, 2.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 3f)]
    [InlineData(0.75f, 0.25f, 0.75f, 3.5f)]
    public void Colour_and_size_follow_their_curves_over_life(float age, float red, float blue, float size)
    {
        TestEngine.Create();
        var e = Emitter(x =>
        {
            x.PlayOnEnable = false;
            x.Lifetime = new FloatRange(1f);
            x.StartSize = new FloatRange(2f);
            x.StartSpeed = new FloatRange(0f);
            x.SizeOverLife = FloatCurve.Linear(1f, 2f);
            x.ColorOverLife = ColorGradient.Linear(Color.Red, Color.Blue);
        });
        e.Emit(1);
        // With a lifetime of 1 second, the age in seconds is also the fraction of life that the
        // curves are read at.
        e.Advance(age);
        var p = e.Particles[0];
        var c = e.ColorOf(p);
        Assert.Equal(red, c.R, 3);
        Assert.Equal(blue, c.B, 3);
        // The curve multiplies the start size: at 0.25 it gives 1.25, and 2 × 1.25 = 2.5.
        Assert.Equal(size, e.SizeOf(p), 3);
    }

    [Fact]
    public void Gravity_and_drag_shape_the_motion()
    {
        TestEngine.Create();
        var falling = Emitter(x => { x.PlayOnEnable = false; x.StartSpeed = 0f; x.Gravity = 1f; });
        var slowed = Emitter(x => { x.PlayOnEnable = false; x.StartSpeed = 10f; x.ConeAngle = 0f; x.Drag = 1f; });
        falling.Emit(1);
        slowed.Emit(1);
        for (int i = 0; i < 50; i++) { falling.Advance(0.01f); slowed.Advance(0.01f); }
        // Half a second under 9.81 gives a fall speed of 4.905.
        Assert.Equal(-4.905f, falling.Particles[0].Velocity.Y, 2);
        // A cone angle of 0 puts the whole speed on Z. Drag of 1 for half a second leaves about 10
        // × e^-0.5, or 6.07, and the range allows for the error of stepping.
        Assert.InRange(slowed.Particles[0].Velocity.Z, 5.8f, 6.2f);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it()
    {
        TestEngine.Create();
        var world = Emitter(x => { x.PlayOnEnable = false; x.StartSpeed = 0f; });
        var local = Emitter(x => { x.PlayOnEnable = false; x.StartSpeed = 0f; x.Space = ParticleSpace.Local; });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        // No time passes between the move and this check, so the difference comes only from
        // WorldPosition: a world particle keeps its birthplace, and a local one is placed through
        // the emitter's transform.
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(5f, 0f, 0f), local.WorldPosition(local.Particles[0]));
    }

    [Fact]
    public void No_particle_is_born_within_its_size_of_the_birth_floor_and_refused_births_keep_no_budget()
    {
        TestEngine.Create();
        QualitySettings.Level = 0;
        int budget = QualitySettings.ParticleBudget;
        var e = Emitter(x => { x.PlayOnEnable = false; x.StartSpeed = 0f; x.StartSize = 4f; x.EmitRadius = 10f; x.MaxParticles = 400; x.BirthFloor = 0f; },
            new Vector3(0f, 6f, 0f));
        // Emit counts births, not requests. If points were spread evenly through the sphere, about
        // 65 % would lie above 4 m, or some 259 of 400.
        int made = e.Emit(400);
        Assert.Equal(made, e.ParticleCount);
        // Births fill a sphere from −4 to 16 m; only those from 4 m up are kept, well under all and well over none.
        Assert.InRange(made, 100, 300);
        foreach (var p in e.Particles) Assert.True(p.Position.Y - p.StartSize >= 0f, $"a particle at {p.Position.Y} m");
        var other = Emitter(x => { x.PlayOnEnable = false; x.MaxParticles = 10000; });
        // This emitter may hold more than the budget, so it takes all that is left. It would get
        // fewer if a refused birth still held its place.
        Assert.Equal(budget - made, other.Emit(10000));
    }

    [Fact]
    public void Particles_leave_inside_the_cone_around_forward()
    {
        TestEngine.Create();
        var e = Emitter(x => { x.PlayOnEnable = false; x.ConeAngle = 20f; x.StartSpeed = 1f; x.MaxParticles = 200; });
        // World up becomes the forward axis here, so another vector has to serve as the up hint;
        // one parallel to forward could not fix the roll.
        e.Transform.Rotation = MathUtil.LookRotation(MathUtil.WorldUp, Vector3.UnitZ);
        e.Emit(200);
        foreach (var p in e.Particles) Assert.True(MathUtil.Angle(p.Velocity, MathUtil.WorldUp) <= 20.01f);
    }

    [Fact]
    public void The_same_seed_repeats_the_same_particles()
    {
        Vector3[] Run()
        {
            var rt = TestEngine.Create(seed: 99);
            var e = Emitter(ParticlePresets.Smoke);
            rt.RunSeconds(1.0);
            // The positions are copied into a new array, so the second run cannot alter the result
            // of the first.
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var a = Run();
        // Two empty runs would also compare equal, so this makes sure there is something to
        // compare.
        Assert.NotEmpty(a);
        Assert.Equal(a, Run());
    }

    [Fact]
    public void A_disabled_emitter_drops_its_particles()
    {
        var rt = TestEngine.Create();
        var e = Emitter(x => x.Bursts = new[] { new ParticleBurst(0f, 10) });
        rt.RunFrame(0.01);
        // Deactivating the object must clear the emitter's own count and its share of the total at
        // once, without another frame.
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(0, ParticleEmitter.TotalLiveParticles);
    }

    [Fact]
    public void A_blast_sends_fireball_and_debris_up_and_removes_itself()
    {
        var rt = TestEngine.Create();
        var blast = ParticlePresets.Blast(new Vector3(0f, 1f, 0f));
        rt.RunFrames(2);
        var emitters = blast.GetComponentsInChildren<ParticleEmitter>();
        Assert.Equal(3, emitters.Count);
        Assert.True(emitters.Single(e => e.Name == "Fireball").ParticleCount > 0);
        var debris = emitters.Single(e => e.Name == "Debris");
        // Single pieces may fly downwards, so only the average vertical speed has to be positive.
        Assert.True(debris.Particles.ToArray().Average(p => p.Velocity.Y) > 0f);
        rt.RunSeconds(0.5);
        Assert.True(emitters.Single(e => e.Name == "Smoke").ParticleCount > 0);
        // With this the run passes 7 seconds, by which time the blast must have destroyed its own
        // root object.
        rt.RunSeconds(6.5);
        Assert.True(blast.IsDestroyed);
    }

    [Fact]
    public void Curves_clamp_outside_their_keys_and_sort_keys_given_out_of_order()
    {
        // Sorted by time the keys are 0 → 2, 0.5 → 0 and 1 → 4. At 0.25 the value is halfway from
        // 2 to 0, which is 1, and times outside the keys take the value of the nearest end.
        var curve = new FloatCurve((1f, 4f), (0f, 2f), (0.5f, 0f));
        Assert.Equal(2f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(0.25f), 4);
        Assert.Equal(4f, curve.Evaluate(2f));
        var grad = new ColorGradient((1f, Color.Black), (0f, Color.White));
        Assert.Equal(0.5f, grad.Evaluate(0.5f).G, 4);
    }
}
