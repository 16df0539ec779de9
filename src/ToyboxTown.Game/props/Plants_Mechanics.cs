using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A potted plant (on the pot node, named "pot", whose collider the water hits): it sways, wilts over 3 s after a
/// random 15 to 29 s, stays wilted until water reaches the pot, then stands up again in 2.2 s, sways and later wilts
/// anew. The bending joint is child 0 of child 0 of child 0 of child 0 of the pot.
/// </summary>
public partial class Plants_Mechanics : Behaviour
{
    private const float SwayAngle = 4f;
    private const float WiltAngle = -30f;
    private const float WiltSeconds = 3f;
    private const float StandUpSeconds = 2f;
    private const float SettleSeconds = 0.2f;
    private const int JointDepth = 4;

    public Node? Bone4;

    /// <summary>Seconds of the last drawn wilt delay.</summary>
    public int time;

    /// <summary>A wilt is scheduled, or the plant is wilting or wilted.</summary>
    public bool Start_shrinking;

    /// <summary>The plant is fully wilted and can be watered.</summary>
    public bool only_srkin;

    /// <summary>Shown while the plant is healthy, if set (an addition of this game: the leaves look fresh).</summary>
    public Node? healthyLook;

    /// <summary>Shown once the plant has fully wilted, if set.</summary>
    public Node? wiltedLook;

    /// <summary>Played on the sound service's effect source as a watered plant stands up, if set.</summary>
    public AudioClip? growSound;

    protected override void OnFirstFrame()
    {
        only_srkin = false;
        Bone4 = Joint();
        ShowWilted(false);
        if (Bone4 == null)
        {
            Log.Warning($"Plants_Mechanics on {Node.Path}: the pot needs a joint four first-children deep; the plant stays still");
            return;
        }
        TurnJoint(SwayAngle, 0f).OnComplete(idle_animation);
    }

    protected override void OnFrame()
    {
        if (Start_shrinking || Bone4 == null) return;
        time = Rng.Range(15, 30);
        Invoke(nameof(Shrink_animation), time);
        Start_shrinking = true;
    }

    /// <summary>The sway: between +4° and -4°, one second each way, for ever.</summary>
    public void idle_animation()
    {
        if (Bone4 == null) return;
        StopJoint();
        TurnJoint(-SwayAngle, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The wilt: the plant bends over in 3 s and can then be watered.</summary>
    public void Shrink_animation()
    {
        if (Bone4 == null) return;
        StopJoint();
        // each completion step takes the plant as its state, so no wilt or watering makes a delegate: not even a
        // plant's first, which comes 15 to 29 s into the scene
        TurnJoint(WiltAngle, WiltSeconds).SetEase(Ease.Linear).OnComplete(static plant => plant.Wilted(), this);
    }

    private void Wilted()
    {
        only_srkin = true;
        ShowWilted(true);
    }

    /// <summary>Water reached the pot: a fully wilted plant stands up again; any other plant ignores it.</summary>
    public void Restore_Animation()
    {
        if (!only_srkin || Bone4 == null) return;
        StopJoint();
        only_srkin = false;
        ShowWilted(false);
        SoundManager.instance?.PlayEffect(growSound);
        TurnJoint(0f, StandUpSeconds).SetEase(Ease.Linear).OnComplete(static plant => plant.StoodUp(), this);
    }

    private void StoodUp() => TurnJoint(SwayAngle, SettleSeconds).OnComplete(static plant => plant.Settled(), this);

    private void Settled()
    {
        idle_animation();
        Start_shrinking = false;
    }

    private Node? Joint()
    {
        var n = Node;
        for (var i = 0; i < JointDepth; i++)
        {
            if (n.ChildCount == 0) return null;
            n = n.GetChild(0);
        }
        return n;
    }

    private Tween TurnJoint(float angle, float seconds) => Bone4!.TweenLocalRotation(new Vector3(0, 0, angle), seconds);

    // Ends the running turn rather than pausing it: a plant that wilts and recovers all day must not collect paused
    // endless sways.
    private void StopJoint() => Tweens.Kill(Bone4!);

    private void ShowWilted(bool wilted)
    {
        healthyLook?.SetActive(!wilted);
        wiltedLook?.SetActive(wilted);
    }
}
