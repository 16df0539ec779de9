using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>The left hand's reach (held 4.147°, reach -11.47°); see <see cref="ReachingArm"/>.</summary>
public class move_arm_left : ReachingArm
{
    /// <summary>The left arm bone.</summary>
    public Node? bone_7;

    protected override Node? ArmBone => bone_7;
    protected override float HeldAngle => 4.147f;
    protected override float ReachAngle => -11.47f;
    protected override string? ReachLog => "coliider";
    protected override string? ReturnLog => "not coliider";
}
