/*
 * Checks how many particles a system holds, how they change with age, and where they are drawn.
 * Counts are tested by calling Simulate with chosen time steps, while the drawing tests run an
 * engine step and look for commands owned by the system. Lifetimes are chosen so that a count
 * shows emission alone, except where particles are meant to die.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Tests.engine.particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Makes a system that does nothing until told to: PlayOnAwake is off and the seed is fixed, so
    /// runs repeat. The unused engine parameter makes callers start an engine first. Setup runs
    /// last and can override these values.
    /// </summary>
    private static ParticleSystem Make(TestEngine engine, Action<ParticleSystem> setup)
    {
        _ = engine;
        var go = new GameObject("Sparkles");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.SetRandomSeed(7);
        setup(ps);
        return ps;
    }

    /// <summary>
    /// Time goes 0.01, 0.51, 0.61, 1.11. That passes the burst of 10, then 5 at 0.5, 5 more at 0.6,
    /// and the 10 again at 1.0. The 5 s lifetime keeps every particle in the count.
    /// </summary>
    [Fact]
    public void Bursts_fire_at_their_times_and_again_each_loop()
    {
        using var engine = TestEngine.Start();
        var ps = Make(engine, p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 1f;
            p.StartLifetime = 5f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
            p.Bursts.Add(new ParticleBurst(0.5f, 5, Cycles: 2, Interval: 0.1f));
        });
        ps.Play();
        ps.Simulate(0.01f);
        Assert.Equal(10, ps.ParticleCount);
        ps.Simulate(0.5f);
        Assert.Equal(15, ps.ParticleCount);
        ps.Simulate(0.1f);
        Assert.Equal(20, ps.ParticleCount);
        ps.Simulate(0.5f); // into the second cycle: the burst at 0 again
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void Continuous_emission_lifetime_and_stop()
    {
        using var engine = TestEngine.Start();
        var ps = Make(engine, p =>
        {
            p.RateOverTime = 20f;
            p.StartLifetime = 0.5f;
            p.Looping = true;
        });
        ps.Play();
        for (int i = 0; i < 10; i++)
        {
            ps.Simulate(0.05f);
        }

        // 20 per second times 0.5 s is 10; the margin allows for births and deaths that fall on a
        // step's edge.
        Assert.InRange(ps.ParticleCount, 8, 11); // about 20 a second living half a second
        // A plain stop ends emission but lets living particles finish, so the system stays alive
        // until 0.6 s outlasts their 0.5 s.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        ps.Simulate(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_one_shot_system_ends_and_clear_empties_it()
    {
        using var engine = TestEngine.Start();
        var ps = Make(engine, p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            p.RateOverTime = 100f;
            p.StartLifetime = 10f;
        });
        ps.Play();
        // The step runs past the 0.2 s duration, but emission counts only up to it: 0.2 × 100 is
        // 20, not 50.
        ps.Simulate(0.5f);
        Assert.False(ps.IsEmitting);
        Assert.Equal(20, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        ps.Simulate(0.1f);
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Speed_gravity_size_and_colour_over_life()
    {
        using var engine = TestEngine.Start();
        var ps = Make(engine, p =>
        {
            p.Shape = ParticleShape.Point;
            p.StartSpeed = 2f;
            p.Gravity = 4f;
            p.StartLifetime = 2f;
            p.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
            p.ColorOverLifetime = t => new Color(1f, 1f, 1f, 1f - t);
        });
        // Emit works without Play, so exactly one particle exists.
        ps.Emit(1);
        ps.Simulate(0.5f);
        var pos = ps.ParticlePositions().Single();
        Assert.Equal(0f, pos.X, 3);
        // The exact height is 2 × 0.5 - 0.5 × 4 × 0.25 = 0.5. The range leaves room for an
        // integrator that takes the whole 0.5 s in one step.
        Assert.InRange(pos.Y, 0f, 1f); // up at 2/s, slowed by gravity

        // In the world: one square a quarter smaller and a quarter faded, drawn by the main camera.
        var cam = new GameObject("Cam") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        // The step is there to get a frame drawn; it is too short to age the particle noticeably.
        // At 0.5 of 2 s, a quarter of its life is gone, so size and alpha stand at 0.75.
        engine.Step(0.0001f);
        var cmd = engine.Backend.LastFrame.Single(c => ReferenceEquals(c.Owner, ps));
        Assert.Equal(0.75f, cmd.Color.A, 2);
        Assert.Equal(ps.StartSize.Min * 0.75f * cam.PixelsPerUnit, cmd.Size.X, 1);
    }

    /// <summary>
    /// A main camera is present as well, so the world would be a possible place to draw. The canvas
    /// above the system in the hierarchy must decide instead.
    /// </summary>
    [Fact]
    public void Under_a_canvas_particles_draw_with_the_interface_not_the_world()
    {
        using var engine = TestEngine.Start();
        new GameObject("Cam") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        var canvas = Canvas.Create("C");
        var holder = RectTransform.Create("Fx", canvas.RectTransform);
        var ps = holder.GameObject.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartSize = 20f;
        ps.Emit(3);
        engine.Step();
        var mine = engine.Backend.LastFrame.Where(c => ReferenceEquals(c.Owner, ps)).ToArray();
        Assert.Equal(3, mine.Length);
        Assert.All(mine, c => Assert.Equal(UiSystem.OverlaySortingLayer, c.SortingLayer));
    }
}
