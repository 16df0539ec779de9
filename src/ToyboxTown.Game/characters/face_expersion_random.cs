using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Cycles a face through its first three expressions, 3 s each: expression 0 shows 3 s after the cycle starts,
/// 1 at 6 s, 2 at 9 s, and the next frame starts the cycle again.
/// </summary>
public class face_expersion_random : Behaviour
{
    private const float Step = 3f;

    /// <summary>Entries 0, 1 and 2 are the three expressions.</summary>
    public Node[] faceexpersion = Array.Empty<Node>();

#pragma warning disable CS0414 // authored setting; the cycle's step is fixed
    public float time_to_wait = 0;
#pragma warning restore CS0414

    /// <summary>Run the cycle; cleared, no new cycle starts but a running one finishes.</summary>
    public bool want_to_start_expersion;

    /// <summary>A cycle is under way.</summary>
    public bool change_expersion;

    protected override void OnFrame()
    {
        if (!want_to_start_expersion || change_expersion) return;
        Invoke(nameof(f1), Step);
        change_expersion = true;
    }

    public void f1()
    {
        Show(0);
        Invoke(nameof(f2), Step);
    }

    public void f2()
    {
        Show(1);
        Invoke(nameof(f3), Step);
    }

    public void f3()
    {
        Show(2);
        change_expersion = false;
    }

    /// <summary>Shows one of the three expressions; a face with fewer entries shows what it has.</summary>
    private void Show(int index)
    {
        for (var k = 0; k < 3 && k < faceexpersion.Length; k++) faceexpersion[k]?.SetActive(k == index);
    }
}
