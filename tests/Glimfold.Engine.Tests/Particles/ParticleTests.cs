/*
 * Checks particle systems by counting live particles and by reading the vertices the renderer
 * builds for a frame. Emitter makes a configured system that plays as soon as its object is
 * activated, Steps runs frames of a fixed 0.125 s, and Vertices returns what would be drawn. A
 * particle is drawn as a quad of four vertices, with 0 and 2 at opposite corners; the tests work
 * out centres and sizes from these two. A particle does not age in the step that emits it, so
 * after n steps one born in the first is n - 1 steps old.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Particles;
using Glimfold.Engine.Rendering;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Tests.Animation;
using Glimfold.Engine.UI;

namespace Glimfold.Engine.Tests.Particles;

public sealed class ParticleTests : IDisposable
{
    // A binary-exact step, so emission counts are exact.
    private const float Step = 0.125f;
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so the engine in here is
    /// not shared between tests; Dispose releases it afterwards.
    /// </summary>
    private readonly AnimationFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The object stays inactive until the setup has run, because activating it starts the system:
    /// a burst at time 0 or a seed set later would come too late. The defaults are written before
    /// the callback so that it can override them. With emission at 0, a test gets just the
    /// particles it asks for.
    /// </summary>
    private ParticleSystem Emitter(string name = "fx", Transform? parent = null, Action<ParticleSystem>? setup = null)
    {
        var go = _f.Engine.CreateObject(name, parent);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RandomSeed = 7;
        ps.EmissionRate = 0;
        ps.StartLifetime = new MinMax(1f);
        setup?.Invoke(ps);
        go.SetActive(true); // plays on enable
        return ps;
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++) _f.Engine.Frame(Step);
    }

    private DrawVertex[] Vertices() => _f.Engine.Rendering.BuildFrame().Passes[0].Commands.Vertices.ToArray();

    /// <summary>
    /// Eight a second in steps of 0.125 s is one particle a step. A lifetime of 1 s is eight steps,
    /// so from step 8 on one dies for each one born.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]   // 8 a second for half a second
    [InlineData(8, 8)]   // the first ones die at their 1 s lifetime ...
    [InlineData(20, 8)]  // ... so the count holds steady
    public void Rate_emission_and_lifetime_give_exact_counts(int steps, int expected)
    {
        var ps = Emitter(setup: p => p.EmissionRate = 8);
        Steps(steps);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_one_shot_burst_lives_its_lifetime_then_the_system_stops_playing()
    {
        var ps = Emitter(setup: p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 20), new ParticleBurst(0.25f, 5)];
            p.StartLifetime = new MinMax(0.6f);
        });
        Steps(1);
        Assert.Equal(20, ps.ParticleCount);
        Steps(1);
        Assert.Equal(25, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Six steps have run. The first burst, born in step 1, has aged five of them and is gone;
        // the second, born in step 2, is 0.5 s old and its 5 remain. The 0.5 s duration is over,
        // so emission has ended with particles still alive. One more step takes the second burst
        // to 0.625 s as well.
        Steps(4); // the first burst is 0.625 s old: past its 0.6 s
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Steps(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Bursts_repeat_every_cycle_when_looping()
    {
        var ps = Emitter(setup: p =>
        {
            p.Duration = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 3)];
            p.StartLifetime = new MinMax(10f);
        });
        // Eight steps end exactly at 1.0 s, and a cycle that starts on that moment already fires:
        // 3 cycles x 3 particles = 9. The 10 s lifetime keeps deaths out of the count.
        Steps(8); // cycles start at 0, 0.5 and 1.0 s
        Assert.Equal(9, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        void Setup(ParticleSystem p)
        {
            p.Shape = ParticleShape.Circle;
            p.ShapeRadius = 1f;
            p.Bursts = [new ParticleBurst(0f, 10)];
            p.StartSpeed = new MinMax(1f, 3f);
            p.StartSize = new MinMax(0.1f, 0.4f);
        }
        Emitter("a", setup: Setup);
        Emitter("b", setup: Setup);
        // The seed is changed after Setup and before activation, so it is the sole difference from
        // the other two systems.
        Emitter("c", setup: p => { Setup(p); p.RandomSeed = 8; });
        Steps(2);
        var v = Vertices();
        // 3 systems x 10 particles x 4 vertices. The slices below rely on the systems being drawn
        // in the order they were created, 40 vertices each.
        Assert.Equal(120, v.Length);
        var pa = v[..40].Select(x => x.Position).ToArray();
        Assert.Equal(pa, v[40..80].Select(x => x.Position));
        Assert.NotEqual(pa, v[80..].Select(x => x.Position));
    }

    [Fact]
    public void Max_particles_caps_emission()
    {
        // A burst larger than the limit is cut to what fits, not dropped as a whole.
        var ps = Emitter(setup: p => { p.MaxParticles = 12; p.Bursts = [new ParticleBurst(0f, 50)]; });
        Steps(1);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Clear_and_stop_reach_child_systems()
    {
        var parent = Emitter("parent", setup: p => p.EmissionRate = 8);
        var child = Emitter("child", parent.Transform, p => p.EmissionRate = 8);
        Steps(2);
        Assert.Equal(2, child.ParticleCount);

        parent.Clear();
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        // Clear removes the particles but leaves the systems running; Stop, next, ends emission in
        // the child too.
        Assert.True(child.IsPlaying);

        parent.Stop();
        Steps(2);
        Assert.False(child.IsPlaying);
        Assert.Equal(0, child.ParticleCount);

        // Without children just the parent starts again and emits its one particle for the step,
        // while the child stays stopped and empty.
        parent.Play(withChildren: false);
        Steps(1);
        Assert.Equal(1, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Gravity_accelerates_particles()
    {
        Emitter(setup: p =>
        {
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartSpeed = new MinMax(0f);
            p.Gravity = new Vector2(0, -8);
            p.StartSize = new MinMax(0.2f);
        });
        Steps(5); // emitted in step 1, then 4 steps of semi-implicit Euler: y = -8 * 0.125^2 * (1 + 2 + 3 + 4)
        var v = Vertices();
        var centre = (v[0].Position + v[2].Position) / 2;
        Assert.Equal(-1.25f, centre.Y, 4);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 3f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_follow_the_emitter_and_world_ones_stay(SimulationSpace space, float expectedX)
    {
        var ps = Emitter(setup: p =>
        {
            p.SimulationSpace = space;
            p.Shape = ParticleShape.Point;
            p.StartSpeed = new MinMax(0f);
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        Steps(1);
        // The particle was born at the origin without speed, so the emitter's move is the one
        // thing that can shift it. In local space it is drawn 3 to the right; in world space it
        // stays at 0.
        ps.Transform.Position = new Vector2(3, 0);
        Steps(1);
        var v = Vertices();
        Assert.Equal(expectedX, (v[0].Position.X + v[2].Position.X) / 2, 4);
    }

    [Fact]
    public void Colour_over_lifetime_fades_the_drawn_quads()
    {
        Emitter(setup: p =>
        {
            p.Bursts = [new ParticleBurst(0f, 1)];
            p.StartColor = new Color(1, 0, 0, 1);
            p.ColorOverLifetime = [new GradientKey(0f, Color.White), new GradientKey(1f, Color.White with { A = 0 })];
            p.SizeOverLifetime = [new CurveKey(0f, 1f), new CurveKey(1f, 3f)];
        });
        Steps(5); // born in step 1, 0.5 s old
        var v = Vertices();
        // Half way through its life the alpha is 0.5, stored as 128. Red is 128 too although the
        // colour is pure red, because the drawn colours are multiplied by their alpha.
        Assert.Equal(128, v[0].Color.A);
        Assert.Equal(128, v[0].Color.R);
        Assert.Equal(0, v[0].Color.G);
        Assert.Equal(0.2f * 2f, v[2].Position.Y - v[0].Position.Y, 4); // start size 0.2 x 2 at half life
    }

    [Fact]
    public void In_a_canvas_particles_draw_with_the_interface_once()
    {
        _f.Engine.Screen.SetSize(1080, 1920);
        var canvasGo = _f.Engine.CreateObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The rect and the interface renderer are added in the setup, while the object is still
        // inactive, so they are there when the system starts to play.
        Emitter("ui fx", canvasGo.Transform, p =>
        {
            p.GameObject.AddComponent<RectTransform>();
            p.GameObject.AddComponent<UIParticleRenderer>();
            p.Bursts = [new ParticleBurst(0f, 3)];
            p.StartSize = new MinMax(40f); // canvas units
        });
        Steps(1);
        var v = Vertices();
        // 3 particles x 4 vertices. If the system also drew itself in the scene as usual, this
        // pass would hold 24.
        Assert.Equal(12, v.Length);
        Assert.All(v, x => Assert.Equal(128, x.Color.A));
        // The expected height turns canvas units into world units: 10 units of view over 1920
        // pixels make 40 x 10 / 1920, about 0.208.
        Assert.Equal(40f * 10f / 1920f, v[2].Position.Y - v[0].Position.Y, 3);
    }
}
