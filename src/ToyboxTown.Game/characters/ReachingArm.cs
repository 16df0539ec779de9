using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// An empty hand that reaches out when a draggable "item" comes into its trigger and comes back when it leaves;
/// a hand that holds something does not reach. The hand's placing point carries it (what the hand holds is the
/// point's child). The reach turns the arm bone by the difference between the arm's reach and held angles, from
/// the angle the pose gave it, so a reach never undoes the pose the arm is in (holding, sitting).
/// </summary>
public abstract class ReachingArm : Behaviour
{
    private const float TurnDuration = 0.3f;

    /// <summary>The hand holds something.</summary>
    public bool Object_is_colliding;

#pragma warning disable CS0414 // authored settings; nothing reads them
    public float x = 0, y = 0;
#pragma warning restore CS0414

    /// <summary>The arm bone's angle before the reach began; null while the arm is not reaching.</summary>
    private float? heldAngle;

    protected abstract Node? ArmBone { get; }
    protected abstract float HeldAngle { get; }
    protected abstract float ReachAngle { get; }
    protected virtual string? ReachLog => null;
    protected virtual string? ReturnLog => null;

    /// <summary>The arm is turned out, or turning out.</summary>
    internal bool IsReaching => heldAngle != null;

    protected override void OnFrame()
    {
        if (Node.ChildCount > 0)
        {
            // Held: a reach that was under way ends at once where the arm was.
            if (heldAngle is { } held && ArmBone is { } bone)
            {
                Tweens.Kill(bone);
                bone.LocalEulerAngles = bone.LocalEulerAngles with { Z = held };
            }
            heldAngle = null;
            Object_is_colliding = true;
        }
        else Object_is_colliding = false;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (Object_is_colliding || other.Node.Tag != "item" || ArmBone is not { } bone) return;
        if (ReachLog != null) Log.Info(ReachLog);
        heldAngle ??= bone.LocalEulerAngles.Z;
        Turn(bone, heldAngle.Value + Mathx.DeltaAngle(HeldAngle, ReachAngle));
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (Object_is_colliding || other.Node.Tag != "item" || ArmBone is not { } bone) return;
        if (ReturnLog != null) Log.Info(ReturnLog);
        if (heldAngle is not { } held) return;
        heldAngle = null;
        Turn(bone, held);
    }

    private static void Turn(Node bone, float angle)
    {
        Tweens.Kill(bone);
        bone.TweenLocalRotation(bone.LocalEulerAngles with { Z = angle }, TurnDuration);
    }
}
