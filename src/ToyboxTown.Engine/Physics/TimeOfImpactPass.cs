using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using ChainShape = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using ContactManager = nkast.Aether.Physics2D.Dynamics.ContactManager;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using Island = nkast.Aether.Physics2D.Dynamics.Island;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using SolverSettings = nkast.Aether.Physics2D.Settings;
using Sweep = nkast.Aether.Physics2D.Common.Sweep;
using TimeOfImpact = nkast.Aether.Physics2D.Collision.TimeOfImpact;
using TOIInput = nkast.Aether.Physics2D.Collision.TOIInput;
using TOIOutputState = nkast.Aether.Physics2D.Collision.TOIOutputState;

namespace ToyboxTown.Engine;

/// <summary>
/// The solver's continuous-collision pass, run by the adapter right after each step in place of the solver's own:
/// a moving body is stopped where it first touches a static or kinematic shape (or any shape, for a bullet) during
/// the step instead of passing into or through it. It is the solver's own pass, decision for decision and in the same
/// arithmetic, so bodies end every step exactly where they did; what differs is that the solver makes two vertex
/// arrays for every pair it tests and an array for every hit, on every step a body moves near another (a rolling ball
/// by the ground, a thing dragged past it), while this pass fills the same proxies in arrays it keeps.
/// </summary>
/// <remarks>
/// The solver's own pass is switched off process-wide (<see cref="SolverSettings.ContinuousPhysics"/>), which is
/// safe because every world in the process is stepped by <see cref="BodySimulation"/>. Between the solver's step and
/// this pass the solver only clears forces and unlocks the world; neither is read here.
/// </remarks>
internal sealed class TimeOfImpactPass
{
    // the solver's own bounds: a TOI island holds at most 64 bodies and 32 contacts, and a contact takes at most
    // 8 time-of-impact sub-steps in a step
    private const int IslandBodies = 64;
    private const int IslandContacts = 32;
    private const int MaxSubSteps = 8;
    private const float LastMoment = 1f - 10f * 1.1920929E-07f; // 1 less ten float epsilons, as the solver has it

    private static readonly SolveIslandDelegate SolveIsland = MakeSolveIsland();

    private readonly TOIInput _input = new();
    private readonly AetherVector2[]?[] _verticesA = new AetherVector2[]?[SolverSettings.MaxPolygonVertices + 1];
    private readonly AetherVector2[]?[] _verticesB = new AetherVector2[]?[SolverSettings.MaxPolygonVertices + 1];
    private readonly AetherBody[] _pair = new AetherBody[2];

    static TimeOfImpactPass() => SolverSettings.ContinuousPhysics = false;

    /// <summary>Moves every body that would touch a shape during the step of <paramref name="dt"/> seconds back to where it first touches it, and lets it go on from there.</summary>
    public void Solve(AetherWorld world, float dt)
    {
        if (!world.Enabled || dt <= 0) return;
        var contacts = world.ContactManager;
        var head = contacts.ContactList;
        var island = world.Island;
        island.Reset(IslandBodies, IslandContacts, 0, contacts);
        if (StepComplete(world)) ForgetLastStep(world, head);

        while (FirstImpact(head, out var alpha) is { } first) SolveAt(world, first, alpha, dt);
        StepComplete(world) = true;
    }

    private static void ForgetLastStep(AetherWorld world, Contact head)
    {
        var bodies = world.BodyList;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            InIsland(body) = false;
            SweepOf(body).Alpha0 = 0;
        }
        for (var c = head.Next; c != head; c = c.Next)
        {
            SetIslandFlag(c, false);
            SetToiFlag(c, false);
            ToiCount(c) = 0;
            Toi(c) = 1;
        }
    }

    /// <summary>The contact whose shapes touch soonest in what is left of the step, and that moment; null when none touch before its end.</summary>
    private Contact? FirstImpact(Contact head, out float minAlpha)
    {
        Contact? minContact = null;
        minAlpha = 1f;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.Enabled || ToiCount(c) > MaxSubSteps) continue;
            float alpha;
            if (GetToiFlag(c)) alpha = Toi(c);
            else
            {
                if (!Impact(c, out alpha)) continue;
                Toi(c) = alpha;
                SetToiFlag(c, true);
            }
            if (alpha < minAlpha)
            {
                minContact = c;
                minAlpha = alpha;
            }
        }
        return minContact == null || LastMoment < minAlpha ? null : minContact;
    }

    /// <summary>When in the step the contact's shapes first touch (1 when they do not); false for a pair the pass leaves alone.</summary>
    private bool Impact(Contact c, out float alpha)
    {
        alpha = 1;
        var fA = c.FixtureA;
        var fB = c.FixtureB;
        if (fA.IsSensor || fB.IsSensor) return false;
        var bA = fA.Body;
        var bB = fB.Body;
        var typeA = bA.BodyType;
        var typeB = bB.BodyType;
        var activeA = bA.Awake && typeA != AetherBodyType.Static;
        var activeB = bB.Awake && typeB != AetherBodyType.Static;
        if (!activeA && !activeB) return false;
        // two dynamic bodies that are not bullets are left to the discrete solver
        var collideA = (bA.IsBullet || typeA != AetherBodyType.Dynamic) && !bA.IgnoreCCD;
        var collideB = (bB.IsBullet || typeB != AetherBodyType.Dynamic) && !bB.IgnoreCCD;
        if (!collideA && !collideB) return false;

        // bring both sweeps to the same moment
        ref var sweepA = ref SweepOf(bA);
        ref var sweepB = ref SweepOf(bB);
        var alpha0 = sweepA.Alpha0;
        if (sweepA.Alpha0 < sweepB.Alpha0)
        {
            alpha0 = sweepB.Alpha0;
            sweepA.Advance(alpha0);
        }
        else if (sweepB.Alpha0 < sweepA.Alpha0)
        {
            alpha0 = sweepA.Alpha0;
            sweepB.Advance(alpha0);
        }

        Fill(ref _input.ProxyA, fA.Shape, c.ChildIndexA, _verticesA);
        Fill(ref _input.ProxyB, fB.Shape, c.ChildIndexB, _verticesB);
        _input.SweepA = sweepA;
        _input.SweepB = sweepB;
        _input.TMax = 1;
        var input = _input;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
        var beta = output.T;
        alpha = output.State == TOIOutputState.Touching ? Math.Min(alpha0 + (1 - alpha0) * beta, 1f) : 1;
        return true;
    }

    /// <summary>
    /// Moves the pair to the moment they touch and solves them with the bodies touching them for the rest of the step;
    /// a pair that does not touch at that moment after all is put back and its contact left out for this step.
    /// </summary>
    private void SolveAt(AetherWorld world, Contact minContact, float minAlpha, float dt)
    {
        var contacts = world.ContactManager;
        var island = world.Island;
        var bA = minContact.FixtureA.Body;
        var bB = minContact.FixtureB.Body;
        var backup1 = SweepOf(bA);
        var backup2 = SweepOf(bB);
        Advance(bA, minAlpha);
        Advance(bB, minAlpha);

        // the contact may have been disabled by a listener, or not touch at this moment
        Update(minContact, contacts);
        SetToiFlag(minContact, false);
        ToiCount(minContact)++;
        if (!minContact.Enabled || !minContact.IsTouching)
        {
            minContact.Enabled = false;
            SweepOf(bA) = backup1;
            SweepOf(bB) = backup2;
            SynchronizeTransform(bA);
            SynchronizeTransform(bB);
            return;
        }

        bA.Awake = true;
        bB.Awake = true;
        island.Clear();
        island.Add(bA);
        island.Add(bB);
        island.Add(minContact);
        InIsland(bA) = true;
        InIsland(bB) = true;
        SetIslandFlag(minContact, true);

        _pair[0] = bA;
        _pair[1] = bB;
        foreach (var body in _pair)
            if (body.BodyType == AetherBodyType.Dynamic) AddTouching(body, island, contacts, minAlpha);

        var subDt = (1 - minAlpha) * dt;
#pragma warning disable CS0612 // the island's place of a body is what its own solve asks for
        var (indexA, indexB) = (bA.IslandIndex, bB.IslandIndex);
#pragma warning restore CS0612
        SolveIsland(island, subDt, 1 / subDt, SolverSettings.TOIPositionIterations, SolverSettings.TOIVelocityIterations, indexA, indexB);

        // the island's bodies moved: their contacts may change and must be tested again
        for (var i = 0; i < island.BodyCount; i++)
        {
            var body = island.Bodies[i];
            InIsland(body) = false;
            if (body.BodyType != AetherBodyType.Dynamic) continue;
            SynchronizeFixtures(body);
            for (var ce = body.ContactList; ce != null; ce = ce.Next)
            {
                SetToiFlag(ce.Contact, false);
                SetIslandFlag(ce.Contact, false);
            }
        }
        FindNewContacts(contacts);
        Array.Clear(_pair);
    }

    /// <summary>Adds to the island the contacts of <paramref name="body"/> that touch at that moment, and the static bodies and bullets on their other side.</summary>
    private static void AddTouching(AetherBody body, Island island, ContactManager contacts, float minAlpha)
    {
        for (var ce = body.ContactList; ce != null; ce = ce.Next)
        {
            var contact = ce.Contact;
            if (island.BodyCount == island.BodyCapacity || island.ContactCount == island.ContactCapacity) return;
            if (GetIslandFlag(contact)) continue;
            // only static, kinematic and bullet bodies are moved along with the pair
            var other = ce.Other;
            if (other.BodyType == AetherBodyType.Dynamic && !body.IsBullet && !other.IsBullet) continue;
            if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) continue;

            var backup = SweepOf(other);
            if (!InIsland(other)) Advance(other, minAlpha);
            Update(contact, contacts);
            if (!contact.Enabled || !contact.IsTouching)
            {
                SweepOf(other) = backup;
                SynchronizeTransform(other);
                continue;
            }
            SetIslandFlag(contact, true);
            island.Add(contact);
            if (InIsland(other)) continue;
            InIsland(other) = true;
            if (other.BodyType != AetherBodyType.Static) other.Awake = true;
            island.Add(other);
        }
    }

    /// <summary>The proxy the solver would build for the shape (its vertices and radius), in arrays kept by vertex count.</summary>
    private static void Fill(ref DistanceProxy proxy, Shape shape, int index, AetherVector2[]?[] kept)
    {
        ref var vertices = ref ProxyVertices(ref proxy);
        switch (shape)
        {
            case CircleShape circle:
                vertices = Kept(kept, 1);
                vertices[0] = circle.Position;
                break;
            case PolygonShape polygon:
                var corners = polygon.Vertices;
                vertices = Kept(kept, corners.Count);
                for (var i = 0; i < corners.Count; i++) vertices[i] = corners[i];
                break;
            case ChainShape chain:
                vertices = Kept(kept, 2);
                vertices[0] = chain.Vertices[index];
                vertices[1] = index + 1 < chain.Vertices.Count ? chain.Vertices[index + 1] : chain.Vertices[0];
                break;
            case EdgeShape edge:
                vertices = Kept(kept, 2);
                vertices[0] = edge.Vertex1;
                vertices[1] = edge.Vertex2;
                break;
            default:
                vertices = [];
                ProxyRadius(ref proxy) = 0;
                return;
        }
        ProxyRadius(ref proxy) = shape.Radius;
    }

    private static AetherVector2[] Kept(AetherVector2[]?[] kept, int count) =>
        count < kept.Length ? kept[count] ??= new AetherVector2[count] : new AetherVector2[count];

    // ---- the solver's inner parts this pass works with ------------------------------------------------------------

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")]
    private static extern ref bool StepComplete(AetherWorld world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(AetherBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool InIsland(AetherBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    private static extern void Advance(AetherBody body, float alpha);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeTransform")]
    private static extern void SynchronizeTransform(AetherBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SynchronizeFixtures")]
    private static extern void SynchronizeFixtures(AetherBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toiCount")]
    private static extern ref int ToiCount(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_toi")]
    private static extern ref float Toi(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_TOIFlag")]
    private static extern bool GetToiFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_TOIFlag")]
    private static extern void SetToiFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")]
    private static extern bool GetIslandFlag(Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")]
    private static extern void SetIslandFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void Update(Contact contact, ContactManager contacts);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contacts);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AetherVector2[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy proxy);

    private delegate void SolveIslandDelegate(Island island, float dt, float invDt, int positionIterations,
        int velocityIterations, int toiIndexA, int toiIndexB);

    /// <summary>
    /// The island's own time-of-impact solve takes the solver's step description, a type it keeps to itself; this
    /// builds one (no warm start, as the solver's pass does) and calls it.
    /// </summary>
    private static SolveIslandDelegate MakeSolveIsland()
    {
        var stepType = typeof(Island).Assembly.GetType("nkast.Aether.Physics2D.Dynamics.TimeStep", throwOnError: true)!;
        var solve = typeof(Island).GetMethod("SolveTOI", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingMethodException(typeof(Island).FullName, "SolveTOI");
        var method = new DynamicMethod("SolveIslandTimeOfImpact", null,
            [typeof(Island), typeof(float), typeof(float), typeof(int), typeof(int), typeof(int), typeof(int)],
            typeof(Island).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var step = il.DeclareLocal(stepType);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Initobj, stepType);
        void Store(string field, Action load)
        {
            il.Emit(OpCodes.Ldloca, step);
            load();
            il.Emit(OpCodes.Stfld, stepType.GetField(field) ?? throw new MissingFieldException(stepType.FullName, field));
        }
        Store("positionIterations", () => il.Emit(OpCodes.Ldarg_3));
        Store("velocityIterations", () => il.Emit(OpCodes.Ldarg_S, (byte)4));
        Store("dt", () => il.Emit(OpCodes.Ldarg_1));
        Store("inv_dt", () => il.Emit(OpCodes.Ldarg_2));
        Store("dtRatio", () => il.Emit(OpCodes.Ldc_R4, 1f));
        Store("warmStarting", () => il.Emit(OpCodes.Ldc_I4_0));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloca, step);
        il.Emit(OpCodes.Ldarg_S, (byte)5);
        il.Emit(OpCodes.Ldarg_S, (byte)6);
        il.Emit(OpCodes.Callvirt, solve);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<SolveIslandDelegate>();
    }
}
