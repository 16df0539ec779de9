using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>The right hand's reach (held -5.92°, reach 17.3°); see <see cref="ReachingArm"/>.</summary>
public class move_arm_right : ReachingArm
{
    /// <summary>The right arm bone.</summary>
    public Node? bone_10;

#pragma warning disable CS0414 // authored setting; nothing reads it
    public Node? parents = null;
#pragma warning restore CS0414

    protected override Node? ArmBone => bone_10;
    protected override float HeldAngle => -5.92f;
    protected override float ReachAngle => 17.3f;
}
