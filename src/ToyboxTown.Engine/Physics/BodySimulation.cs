using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace ToyboxTown.Engine;

/// <summary>A solid collider's fixture in the simulation, with the shape it was built from (in its body's frame).</summary>
internal sealed class SimulatedShape
{
    public AetherBody? OwnBody;      // the static body of a collider that no rigid body carries
    public AetherBody? On;           // the body the fixture hangs on
    public AetherFixture? Fixture;
    public readonly float[] Shape = new float[8]; // box corners, or circle centre and radius
    public int ShapeVersion = -1;    // node transform version the own body was last placed at
}

/// <summary>
/// The adapter over the rigid-body solver: before each fixed step the bodies and the solid shapes are synced from
/// their nodes (a node moved by game code since the last step is moved in the solver too), the solver steps, and
/// the dynamic and kinematic bodies write their place and velocity back to their nodes. Bodies at rest sleep in the
/// solver until something moves them. Solid colliders with no rigid body become static bodies the moving ones rest
/// on and bounce off; the solid colliders of a body's node and its descendants are its shapes. Triggers never enter
/// the solver. The solver runs only while a scene has rigid bodies.
/// </summary>
internal sealed class BodySimulation
{
    private const float MinExtent = 1e-3f;
    private readonly AetherWorld _world = new(new AetherVector2(0, -9.81f));
    private readonly Vertices _scratch = new(4);
    private readonly TimeOfImpactPass _impacts = new(); // made with the world: it switches the solver's own pass off before the first step

    public void Step(float dt, Vector2 gravity, List<RigidBody> bodies, IReadOnlyList<Collider> colliders)
    {
        var g = new AetherVector2(gravity.X, gravity.Y);
        if (_world.Gravity != g) _world.Gravity = g;
        for (var i = 0; i < bodies.Count; i++) SyncBody(bodies[i], gravity);
        for (var i = 0; i < colliders.Count; i++) SyncShape(colliders[i]);
        _world.Step(dt);
        _impacts.Solve(_world, dt);
        for (var i = 0; i < bodies.Count; i++) WriteBack(bodies[i]);
    }

    public void Remove(RigidBody rb)
    {
        if (rb.Sim == null) return;
        // the shapes hanging on the body go with it; their colliders must not try to take them off again
        foreach (var f in rb.Sim.FixtureList)
            if (f.Tag is Collider { Sim: { } sim } && sim.Fixture == f)
            {
                sim.Fixture = null;
                sim.On = null;
            }
        _world.Remove(rb.Sim);
        rb.Sim = null;
    }

    public void Remove(Collider c)
    {
        if (c.Sim == null) return;
        DropFixture(c.Sim);
        if (c.Sim.OwnBody != null) _world.Remove(c.Sim.OwnBody);
        c.Sim = null;
    }

    // ---- bodies ------------------------------------------------------------------------------------------------

    private static bool Takes(RigidBody rb) =>
        rb.simulated && !rb.IsDestroyed && rb.NodeOrNull is { ActiveInHierarchy: true, IsDestroyed: false };

    private void SyncBody(RigidBody rb, Vector2 gravity)
    {
        var body = rb.Sim;
        if (body == null)
        {
            body = rb.Sim = new AetherBody();
            _world.Add(body);
            body.Tag = rb;
            rb.SyncedVersion = -1;
            rb.WrittenVelocity = new Vector2(float.NaN);
        }
        var takes = Takes(rb);
        if (body.Enabled != takes) body.Enabled = takes;
        if (!takes) return;

        var type = rb.bodyType switch
        {
            BodyType.Dynamic => AetherBodyType.Dynamic,
            BodyType.Kinematic => AetherBodyType.Kinematic,
            _ => AetherBodyType.Static,
        };
        if (body.BodyType != type) body.BodyType = type;
        if (body.FixedRotation != rb.freezeRotation) body.FixedRotation = rb.freezeRotation;
        var node = rb.Node;
        if (node.TransformVersion != rb.SyncedVersion)
        {
            var (p, angle) = Pose(node);
            body.SetTransform(new AetherVector2(p.X, p.Y), angle);
            body.Awake = true;
        }
        if (rb.bodyType == BodyType.Static)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0;
            rb.PendingForce = Vector2.Zero;
            return;
        }

        // velocities go to the solver only when game code changed them (an impulse, a new velocity), so a body
        // at rest can fall asleep in the solver and costs nothing
        if (rb.velocity != rb.WrittenVelocity) body.LinearVelocity = new AetherVector2(rb.velocity.X, rb.velocity.Y);
        if (rb.angularVelocity != rb.WrittenAngularVelocity)
            body.AngularVelocity = rb.freezeRotation ? 0 : rb.angularVelocity * Mathx.Deg2Rad;
        if (rb.bodyType != BodyType.Dynamic) return;

        var mass = MathF.Max(rb.mass, 1e-4f);
        if (body.FixtureList.Count > 0 && MathF.Abs(body.Mass - mass) > 1e-6f) body.Mass = mass;
        // the solver's own gravity serves the usual scale of 1; any other scale is a force of its own
        var ownGravity = rb.gravityScale != 1f;
        if (body.IgnoreGravity != ownGravity) body.IgnoreGravity = ownGravity;
        var force = rb.PendingForce + (ownGravity ? gravity * rb.gravityScale * mass : Vector2.Zero);
        rb.PendingForce = Vector2.Zero;
        if (force != Vector2.Zero) body.ApplyForce(new AetherVector2(force.X, force.Y));
    }

    private static void WriteBack(RigidBody rb)
    {
        var body = rb.Sim;
        if (body is not { Enabled: true } || rb.bodyType == BodyType.Static) return;
        var node = rb.Node;
        var p = body.Position;
        var (at, angle) = Pose(node);
        if (at.X != p.X || at.Y != p.Y) node.Position = new Vector3(p.X, p.Y, node.Position.Z);
        if (!rb.freezeRotation && MathF.Abs(Mathx.DeltaAngle(angle * Mathx.Rad2Deg, body.Rotation * Mathx.Rad2Deg)) > 1e-4f)
        {
            var e = node.EulerAngles;
            node.EulerAngles = new Vector3(e.X, e.Y, body.Rotation * Mathx.Rad2Deg);
        }
        rb.velocity = rb.WrittenVelocity = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        rb.angularVelocity = rb.WrittenAngularVelocity = body.AngularVelocity * Mathx.Rad2Deg;
        rb.SyncedVersion = node.TransformVersion;
    }

    /// <summary>A node's place in the plane: world position and the angle of its x axis, in radians.</summary>
    private static (Vector2 position, float angle) Pose(Node node)
    {
        var m = node.WorldMatrix;
        return (new Vector2(m.M41, m.M42), MathF.Atan2(m.M12, m.M11));
    }

    // ---- shapes ------------------------------------------------------------------------------------------------

    private void SyncShape(Collider c)
    {
        if (c.isTrigger || !c.IsQueryable)
        {
            if (c.Sim != null) Remove(c);
            return;
        }
        var rb = ContactTracker.SimulatedBodyOf(c);
        var sim = c.Sim ??= new SimulatedShape();
        AetherBody on;
        Node frame;
        if (rb?.Sim is { Enabled: true } carrier)
        {
            if (sim.OwnBody != null)
            {
                DropFixture(sim);
                _world.Remove(sim.OwnBody);
                sim.OwnBody = null;
            }
            on = carrier;
            frame = rb.Node;
        }
        else
        {
            if (sim.OwnBody == null)
            {
                sim.OwnBody = new AetherBody { BodyType = AetherBodyType.Static, Tag = c };
                _world.Add(sim.OwnBody);
                sim.ShapeVersion = -1;
            }
            on = sim.OwnBody;
            frame = c.Node;
            if (c.Node.TransformVersion != sim.ShapeVersion)
            {
                var (p, angle) = Pose(frame);
                on.SetTransform(new AetherVector2(p.X, p.Y), angle);
                sim.ShapeVersion = c.Node.TransformVersion;
            }
        }

        Span<float> shape = stackalloc float[8];
        if (!LocalShape(c, frame, shape))
        {
            DropFixture(sim);
            return;
        }
        if (sim.Fixture != null && sim.On == on && Same(shape, sim.Shape)) return;
        if (sim.Fixture != null && sim.On == on && on == sim.OwnBody && Reshape(sim.Fixture, shape, c is CircleCollider))
        {
            shape.CopyTo(sim.Shape);
            // the broad phase takes the shape's new bounds from a placing of its body
            on.SetTransform(on.Position, on.Rotation);
            return;
        }
        DropFixture(sim);
        shape.CopyTo(sim.Shape);
        sim.On = on;
        sim.Fixture = c is CircleCollider
            ? on.CreateFixture(new CircleShape(shape[2], 1f) { Position = new AetherVector2(shape[0], shape[1]) })
            : on.CreateFixture(new PolygonShape(Corners(shape), 1f));
        sim.Fixture.Tag = c;
        if (rb != null && on == rb.Sim) on.Mass = MathF.Max(rb.mass, 1e-4f);
    }

    private Vertices Corners(ReadOnlySpan<float> s)
    {
        _scratch.Clear();
        for (var i = 0; i < 4; i++) _scratch.Add(new AetherVector2(s[2 * i], s[2 * i + 1]));
        return new Vertices(_scratch);
    }

    /// <summary>
    /// Gives a static body's fixture its new shape in place (a collider whose node is scaled every frame, as a
    /// dragged thing is, would otherwise make a new fixture every step). A static body has no mass to update.
    /// False when the fixture is not of the shape's kind.
    /// </summary>
    private static bool Reshape(AetherFixture fixture, ReadOnlySpan<float> s, bool isCircle)
    {
        switch (fixture.Shape)
        {
            case CircleShape circle when isCircle:
                circle.Position = new AetherVector2(s[0], s[1]);
                circle.Radius = s[2];
                return true;
            case PolygonShape { Vertices.Count: 4, Normals.Count: 4 } polygon when !isCircle:
                var vertices = polygon.Vertices;
                for (var i = 0; i < 4; i++) vertices[i] = new AetherVector2(s[2 * i], s[2 * i + 1]);
                var normals = polygon.Normals;
                for (var i = 0; i < 4; i++)
                {
                    var edge = vertices[(i + 1) % 4] - vertices[i];
                    var n = new AetherVector2(edge.Y, -edge.X);
                    n.Normalize();
                    normals[i] = n;
                }
                return true;
            default:
                return false;
        }
    }

    private static void DropFixture(SimulatedShape sim)
    {
        if (sim.Fixture != null && sim.On != null) sim.On.Remove(sim.Fixture);
        sim.Fixture = null;
        sim.On = null;
    }

    /// <summary>
    /// The collider's shape in the frame of <paramref name="frame"/> (position and z angle of that node): four box
    /// corners counter-clockwise, or a circle's centre and radius. False for a shape too small to simulate.
    /// </summary>
    private static bool LocalShape(Collider c, Node frame, Span<float> into)
    {
        var (origin, angle) = Pose(frame);
        var cos = MathF.Cos(-angle);
        var sin = MathF.Sin(-angle);
        Vector2 ToFrame(Vector2 w)
        {
            var d = w - origin;
            return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }

        into.Clear();
        if (c is CircleCollider circle)
        {
            var r = circle.WorldRadius;
            if (r < MinExtent) return false;
            var center = ToFrame(circle.WorldCenter);
            into[0] = center.X;
            into[1] = center.Y;
            into[2] = r;
            return true;
        }
        if (c is not BoxCollider box) return false;
        var (ctr, ax, ay, h) = box.WorldBox;
        if (h.X < MinExtent || h.Y < MinExtent) return false;
        var hx = ax * h.X;
        var hy = ay * h.Y;
        // counter-clockwise when the axes keep their handedness; mirrored nodes flip it, so order by the sign
        var ccw = ax.X * ay.Y - ax.Y * ay.X >= 0;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = ctr - hx - hy;
        corners[1] = ccw ? ctr + hx - hy : ctr - hx + hy;
        corners[2] = ctr + hx + hy;
        corners[3] = ccw ? ctr - hx + hy : ctr + hx - hy;
        for (var i = 0; i < 4; i++)
        {
            var l = ToFrame(corners[i]);
            into[2 * i] = l.X;
            into[2 * i + 1] = l.Y;
        }
        return true;
    }

    private static bool Same(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        for (var i = 0; i < a.Length; i++)
            if (MathF.Abs(a[i] - b[i]) > 1e-4f) return false;
        return true;
    }
}
