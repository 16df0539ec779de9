using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// A limb that reaches for a handle: each frame, after animation, a cyclic-coordinate-descent solver turns the
/// bones (about z, root first in <see cref="bones"/>) so the chain's end comes to the <see cref="target"/> node, or
/// points straight at it when it is out of reach. The end is <see cref="effector"/> (a node at the tip of the last
/// bone) when set; otherwise the last entry of <see cref="bones"/> is the tip and is not turned itself.
/// <see cref="weight"/> blends from the animated pose (0) to the solved one (1).
/// </summary>
public sealed class IkChain : Component
{
    /// <summary>Distance at which the end counts as arrived.</summary>
    public const float Tolerance = 1e-3f;

    public Node[] bones = Array.Empty<Node>();
    public Node? target;
    public Node? effector;
    /// <summary>Solver passes per frame; 20 bring a straight two-bone arm to any reachable point.</summary>
    public int iterations = 20;
    public bool enabled = true;
    public float weight = 1f;

    private float[] _pose = Array.Empty<float>();

    protected override void ResetAfterClone()
    {
        bones = (Node[])bones.Clone();
        _pose = Array.Empty<float>();
    }

    internal override void Attached(GameHost host) => host.IkChains.Add(this);
    internal override void Detached(GameHost host) => host.IkChains.Remove(this);

    /// <summary>Turns the joints towards the target; does nothing while disabled, inactive or incomplete.</summary>
    public void Solve()
    {
        if (!enabled || weight <= 0 || NodeOrNull is not { ActiveInHierarchy: true, IsDestroyed: false }) return;
        if (target is not { IsDestroyed: false } || bones.Length == 0) return;
        var tip = effector ?? bones[^1];
        var joints = effector != null ? bones.Length : bones.Length - 1;
        if (joints <= 0 || tip is not { IsDestroyed: false }) return;
        for (var i = 0; i < joints; i++)
            if (bones[i] is not { IsDestroyed: false }) return;

        if (_pose.Length != joints) _pose = new float[joints];
        for (var i = 0; i < joints; i++) _pose[i] = bones[i].LocalEulerAngles.Z;

        var goal = Flat(target.Position);
        for (var it = 0; it < Math.Max(1, iterations); it++)
        {
            for (var j = joints - 1; j >= 0; j--) TurnTowards(bones[j], Flat(tip.Position), goal);
            if (Vector2.Distance(Flat(tip.Position), goal) <= Tolerance) break;
        }

        if (weight >= 1) return;
        for (var i = 0; i < joints; i++)
        {
            var e = bones[i].LocalEulerAngles;
            bones[i].LocalEulerAngles = e with { Z = _pose[i] + Mathx.DeltaAngle(_pose[i], e.Z) * weight };
        }
    }

    // Turns one joint so the line from it to the tip points at the goal.
    private static void TurnTowards(Node joint, Vector2 tip, Vector2 goal)
    {
        var at = Flat(joint.Position);
        var toTip = tip - at;
        var toGoal = goal - at;
        if (toTip.LengthSquared() < 1e-12f || toGoal.LengthSquared() < 1e-12f) return;
        var delta = MathF.Atan2(toTip.X * toGoal.Y - toTip.Y * toGoal.X, Vector2.Dot(toTip, toGoal)) * Mathx.Rad2Deg;
        if (MathF.Abs(delta) < 1e-5f) return;
        // a local z turn reaches the world through the joint's own x and y turns and its parent; when they mirror
        // the plane (a parent scaled by -1, a joint turned 180 about y) a positive turn goes clockwise
        var e = joint.LocalEulerAngles;
        var m = Matrix4x4.CreateFromQuaternion(Mathx.FromEuler(e with { Z = 0 }));
        if (joint.Parent != null) m *= joint.Parent.WorldMatrix;
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0) delta = -delta;
        joint.LocalEulerAngles = e with { Z = e.Z + delta };
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
