using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Swings a character's bones to one side while the child drags it left or right, as if the limbs trailed behind,
/// and lets them fall back when it stops or is let go. The pose table gives each of the nine bones an angle at
/// rest, swung right and swung left; each bone turns by the table's difference from rest, measured from the angle
/// the bone had on the first frame, so a rig drawn with its bones at any angle keeps its drawn shape at rest.
/// </summary>
public class Character_rigdoll_effect : Behaviour
{
    private const float PoseDuration = 0.6f;

    internal static readonly float[] RestAngles = { -165.21f, -5.92f, 163.9f, 4.147f, 180f, -2.231f, 178.6f, 1.317f, -0.971f };
    internal static readonly float[] SwingRightAngles = { -147.7f, 0.582f, 212f, 12.78f, -170.8f, 6.008f, -172.4f, 5.25f, -7.977f };
    internal static readonly float[] SwingLeftAngles = { -197.5f, -16.4f, 159f, -8.529f, 173.9f, -7.25f, 170.6f, -4.45f, 6.198f };

    /// <summary>The character's bones in the order of the pose table (9 entries).</summary>
    public Node[] Bones = Array.Empty<Node>();

    private float lastXVal;
    private bool ch_moving_Right;
    private bool ch_moving_left;
    private bool setfalse_left;
    private bool setfalse_right;
    private Vector2 curPos;
    private Vector2 lastPos;
    private bool moving_stop;

    // The rest pose has been started for the still frames now running.
    private bool resting;

    /// <summary>Switches the swing off (the release still brings the bones to rest).</summary>
    public bool To_stop_rig_doll;

    private float[] drawnAngles = Array.Empty<float>();

    protected override void OnFirstFrame()
    {
        lastXVal = Node.Position.X;
        animator = GetComponent<Animator>();
        drawnAngles = new float[Bones.Length];
        for (var k = 0; k < Bones.Length; k++) drawnAngles[k] = Bones[k]?.LocalEulerAngles.Z ?? 0;
    }

    protected override void OnPointerDown() => lastXVal = Node.Position.X;

    protected override void OnFrame()
    {
        // A pose clip that starts (the seat's sitting, the hand's holding) owns the bones: a fall-back still
        // turning them would straighten the legs of a character that has just sat down.
        var state = animator?.CurrentState ?? "";
        if (state != poseState && poseState.Length > 0)
            foreach (var bone in Bones)
                if (bone != null) Tweens.Kill(bone);
        poseState = state;
    }

    // The animator's state seen last frame.
    private string poseState = "";

    private Animator? animator;

    /// <summary>A character held in a pose other than its default one (holding something) keeps that pose.</summary>
    private bool PosedByAnimator => animator is { clips.Count: > 0 } a && a.CurrentState != a.clips[0].name;

    protected override void OnPointerHeld()
    {
        if (To_stop_rig_doll || PosedByAnimator) return;
        curPos = new Vector2(Node.Position.X, Node.Position.Y);
        if (Vector2.Distance(curPos, lastPos) < 0.00001f)
        {
            moving_stop = true;
            Log.Info("Not moving");
        }
        else
        {
            moving_stop = false;
            Log.Info("Is moving");
            lastPos = curPos;
            resting = false;
        }

        if (moving_stop)
        {
            // Once per stop: started again on every still frame, the 0.6 s turn would never get far.
            if (!resting) Rest_Bones_To_Orginal();
            resting = true;
            setfalse_left = setfalse_right = false;
            return;
        }
        if (ch_moving_left && !setfalse_left)
        {
            Move_Bones_To_Right();
            setfalse_left = true;
            setfalse_right = false;
        }
        if (ch_moving_Right && !setfalse_right)
        {
            Move_Bones_To_Left();
            setfalse_left = false;
            setfalse_right = true;
        }

        var x = Node.Position.X;
        if (lastXVal > x)
        {
            ch_moving_Right = false;
            ch_moving_left = true;
            Log.Info("Decreased!");
            lastXVal = x;
        }
        else if (lastXVal < x)
        {
            Log.Info("Increased");
            ch_moving_Right = true;
            ch_moving_left = false;
            lastXVal = x;
        }
    }

    protected override void OnPointerUp()
    {
        resting = false;
        if (PosedByAnimator) return;
        Rest_Bones_To_Orginal();
        setfalse_left = setfalse_right = false;
    }

    public void Rest_Bones_To_Orginal() => Pose(RestAngles);

    public void Move_Bones_To_Right() => Pose(SwingRightAngles);

    public void Move_Bones_To_Left() => Pose(SwingLeftAngles);

    /// <summary>
    /// Every bone's turn so far stops; then each bone turns to its angle of the pose in 0.6 s, the shortest way.
    /// The stopped turns are killed rather than paused: nothing resumes them, and paused ones would pile up.
    /// </summary>
    private void Pose(float[] table)
    {
        foreach (var bone in Bones)
            if (bone != null) Tweens.Kill(bone);
        for (var k = 0; k < Bones.Length && k < table.Length; k++)
            Bones[k]?.TweenLocalRotation(new Vector3(0, 0, PoseAngle(k, table)), PoseDuration);
    }

    internal float PoseAngle(int k, float[] table) =>
        (k < drawnAngles.Length ? drawnAngles[k] : 0) + Mathx.DeltaAngle(RestAngles[k], table[k]);
}
