using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Shows the gun sight while a character stands at any of the stall's seven shooting places; hides it in the frame
/// after the last one leaves.
/// </summary>
public sealed class shoot_scope_active : Behaviour
{
    public Node? placech7, placech6, placech5, placech4, placech3, placech2, placech1;
    public bool ch7, ch6, ch5, ch4, ch3, ch2, ch1;
    public Node? openscope;

    /// <summary>1: a place has just been vacated (the sight hides next frame, unless a place still holds someone).</summary>
    public int count_child;

    protected override void OnFirstFrame() => count_child = 0;

    protected override void OnFrame()
    {
        if (count_child == 1)
        {
            openscope?.SetActive(false);
            count_child = 0;
        }
        Check(placech7, ref ch7);
        Check(placech6, ref ch6);
        Check(placech5, ref ch5);
        Check(placech4, ref ch4);
        Check(placech3, ref ch3);
        Check(placech2, ref ch2);
        Check(placech1, ref ch1);
    }

    private void Check(Node? place, ref bool held)
    {
        if (place != null && place.ChildCount > 0)
        {
            openscope?.SetActive(true);
            held = true;
        }
        else if (held)
        {
            held = false;
            count_child = 1;
        }
    }
}
