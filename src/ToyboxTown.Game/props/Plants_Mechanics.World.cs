using System.Numerics;

namespace ToyboxTown.Game;

/// <summary>
/// A plant keeps whether it stands wilted, waiting for water; one restored wilted is bent over at once. A healthy one
/// starts its sway and its wait for the next wilt afresh.
/// </summary>
public partial class Plants_Mechanics : IKeepsState
{
    public void SaveState(StateRecord into) => into.Set("wilted", only_srkin);

    public void RestoreState(StateRecord from)
    {
        if (!from.GetBool("wilted", false) || Bone4 == null) return;
        CancelInvoke(nameof(Shrink_animation));
        StopJoint();
        Bone4.LocalEulerAngles = new Vector3(0, 0, WiltAngle);
        Start_shrinking = true;
        only_srkin = true;
        ShowWilted(true);
    }
}
