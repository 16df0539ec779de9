/*
 * Builds each Case in two worlds, steps both, then runs TimeOfImpactPass.Solve on one and the
 * physics library's private SolveTOI on the other, comparing all bodies after every step. Two
 * further tests use a single world: one checks that a fast ball stays on its side of a wall, the
 * other that a warm pass allocates nothing. In all of them the pass comes straight after
 * World.Step with the same Dt, since it corrects the motion that step has just made.
 */
using System.Reflection;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using ToyboxTown.Engine;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace ToyboxTown.Tests.Engine;

/// <summary>
/// The adapter's continuous-collision pass against the solver's own, run side by side on twin worlds: every body
/// ends every step bit for bit where the solver's pass puts it, fast bodies are caught as they would be, and the
/// pass allocates nothing once warm.
/// </summary>
public sealed class TimeOfImpactPassTests
{
    private const float Dt = 1 / 60f;

    /// <summary>A world's contents and what is done to it before each step (the step's number is given).</summary>
    private sealed record Case(string Name, Action<World> Build, Action<World, int> BeforeStep);

    /// <summary>
    /// Each case moves something far enough in one step to skip over a thin shape, or drags a wall
    /// through a body. Build and BeforeStep run once per world, so they must depend only on their
    /// arguments; anything random or shared would make the twins differ.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("a fast ball at a thin wall", w =>
        {
            w.CreateRectangle(0.05f, 4, 1, new AetherVector2(3, 0));
            var ball = w.CreateCircle(0.2f, 1, new AetherVector2(0, 0), BodyType.Dynamic);
            // At 400 units a second the ball covers about 6.67 in a step, while the wall at x = 3
            // is only 0.05 thick.
            ball.LinearVelocity = new AetherVector2(400, 3);
        }, (_, _) => { }),
        new("a ball rolling on the ground while a wall is dragged through it", w =>
        {
            w.CreateRectangle(20, 1, 1, new AetherVector2(0, -0.5f));
            var ball = w.CreateCircle(0.5f, 1, new AetherVector2(-4, 0.5f), BodyType.Dynamic);
            ball.LinearVelocity = new AetherVector2(6, 0);
            w.CreateRectangle(0.3f, 2, 1, new AetherVector2(4, 1.2f)).Tag = "dragged";
        }, (w, step) =>
        {
            // The wall is placed directly, with no velocity of its own: 0.09 to the left each
            // step, bobbing by up to 0.6 and turning. At step 50 its x is 4 - 4.5 = -0.5.
            foreach (var b in w.BodyList)
                if (b.Tag is "dragged") b.SetTransform(new AetherVector2(4 - step * 0.09f, 1.2f + MathF.Sin(step * 0.2f) * 0.6f), step * 0.05f);
        }),
        new("a bullet through a row of resting boxes", w =>
        {
            w.CreateRectangle(20, 1, 1, new AetherVector2(0, -0.5f));
            for (var i = 0; i < 5; i++) w.CreateRectangle(0.2f, 1, 1, new AetherVector2(i * 0.6f, 0.5f), 0, BodyType.Dynamic);
            var bullet = w.CreateCircle(0.1f, 4, new AetherVector2(-3, 0.5f), BodyType.Dynamic);
            // Without this flag the library leaves pairs of dynamic bodies out of continuous
            // collision, and the boxes are dynamic too. One step is about 4.17 units, from x = -3
            // to beyond the first two boxes.
            bullet.IsBullet = true;
            bullet.LinearVelocity = new AetherVector2(250, 0);
        }, (_, _) => { }),
        new("a kinematic paddle swept through falling balls", w =>
        {
            w.CreateRectangle(20, 1, 1, new AetherVector2(0, -3));
            for (var i = 0; i < 6; i++) w.CreateCircle(0.25f, 1, new AetherVector2(-2 + i * 0.8f, 2 + i * 0.3f), BodyType.Dynamic);
            var paddle = w.CreateRectangle(0.2f, 3, 1, new AetherVector2(-6, 0), 0, BodyType.Kinematic);
            // About 0.67 a step, more than a ball's diameter of 0.5, so the paddle could jump over
            // a ball between two steps.
            paddle.LinearVelocity = new AetherVector2(40, 0);
            paddle.AngularVelocity = 6;
        }, (_, _) => { }),
        new("a pile of boxes thrown hard at the floor", w =>
        {
            w.CreateRectangle(20, 0.1f, 1, new AetherVector2(0, -3));
            for (var i = 0; i < 12; i++)
            {
                // Integer division makes rows of four: box 5 is in column 1 of row 1, at (-1.5,
                // 0.5). Downward speeds run from 90 to 167, or 1.5 to 2.8 units a step, against a
                // floor 0.1 thick.
                var box = w.CreateRectangle(0.4f, 0.4f, 1, new AetherVector2(-2 + i % 4 * 0.5f, i / 4 * 0.5f), i * 0.3f, BodyType.Dynamic);
                box.LinearVelocity = new AetherVector2(i % 3 - 1, -90 - i * 7);
            }
        }, (_, _) => { }),
    ];

    public static TheoryData<string> CaseNames => new(Cases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bodies_end_every_step_exactly_where_the_solvers_own_pass_puts_them(string name)
    {
        // Cases are found by name with Single, which throws if two share one.
        var test = Cases.Single(c => c.Name == name);
        var pass = new TimeOfImpactPass();
        var ours = new World(new AetherVector2(0, -9.81f));
        var theirs = new World(new AetherVector2(0, -9.81f));
        test.Build(ours);
        test.Build(theirs);
        for (var step = 0; step < 240; step++)
        {
            test.BeforeStep(ours, step);
            test.BeforeStep(theirs, step);
            ours.Step(Dt);
            pass.Solve(ours, Dt);
            theirs.Step(Dt);
            SolversOwnPass(theirs, Dt);
            for (var i = 0; i < ours.BodyList.Count; i++)
            {
                var (a, b) = (ours.BodyList[i], theirs.BodyList[i]);
                // No tolerance is allowed, because a tiny difference feeds into the next step and
                // grows. Index i names the same body in both worlds since both were built in the
                // same order, and the message gives the first step at which they part.
                Assert.True(a.Position == b.Position && a.Rotation.Equals(b.Rotation) && a.LinearVelocity == b.LinearVelocity
                        && a.AngularVelocity.Equals(b.AngularVelocity) && a.Awake == b.Awake,
                    $"{name}: body {i} after step {step}: {a.Position} {a.Rotation} {a.LinearVelocity} against {b.Position} {b.Rotation} {b.LinearVelocity}");
            }
        }
    }

    [Fact]
    public void A_fast_ball_is_stopped_by_a_thin_wall_rather_than_passing_through()
    {
        var world = new World(new AetherVector2(0, 0));
        var pass = new TimeOfImpactPass();
        world.CreateRectangle(0.05f, 4, 1, new AetherVector2(3, 0));
        var ball = world.CreateCircle(0.2f, 1, new AetherVector2(0, 0), BodyType.Dynamic);
        ball.LinearVelocity = new AetherVector2(400, 0); // 6.7 m a step: the wall lies inside one step
        for (var step = 0; step < 30; step++)
        {
            world.Step(Dt);
            pass.Solve(world, Dt);
        }
        // With no gravity nothing would bring a missed ball back: it would be beyond x = 6 after
        // the first step.
        Assert.True(ball.Position.X < 3, $"the ball went through the wall to {ball.Position}");
    }

    [Fact]
    public void The_pass_allocates_nothing_once_warm_while_a_ball_rolls_past_a_dragged_wall()
    {
        var test = Cases.Single(c => c.Name == "a ball rolling on the ground while a wall is dragged through it");
        var world = new World(new AetherVector2(0, -9.81f));
        var pass = new TimeOfImpactPass();
        test.Build(world);
        long Run(int from, int to)
        {
            var bytes = 0L;
            for (var step = from; step < to; step++)
            {
                test.BeforeStep(world, step);
                world.Step(Dt);
                // Only the bytes around Solve are counted, so whatever World.Step or the dragging
                // allocates stays out. The counter is per thread, which keeps tests running in
                // parallel from adding to it.
                var before = GC.GetAllocatedBytesForCurrentThread();
                pass.Solve(world, Dt);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return bytes;
        }
        Run(0, 40);
        // Continues the same world from step 40. The wall goes from x = 0.4 to -6.71 in these 80
        // steps, sweeping past the ball's starting point at -4, so the measured steps are not idle
        // ones.
        Assert.Equal(0, Run(40, 120));
    }

    // the solver's own pass, called the way its step calls it when its switch is on
    private static readonly MethodInfo SolveToi =
        typeof(World).GetMethod("SolveTOI", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static void SolversOwnPass(World world, float dt)
    {
        var stepType = typeof(World).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", true)!;
        // The step type is reached by name, so the value is held as object: both SetValue calls
        // and the final Invoke work on this one instance. Fields not set here keep their defaults.
        var step = Activator.CreateInstance(stepType)!;
        stepType.GetField("dt")!.SetValue(step, dt);
        stepType.GetField("inv_dt")!.SetValue(step, 1 / dt);
        var iterations = new SolverIterations
        {
            PositionIterations = Settings.PositionIterations,
            VelocityIterations = Settings.VelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            AutoClearForces = true,
        };
        SolveToi.Invoke(world, [step, iterations]);
    }
}
