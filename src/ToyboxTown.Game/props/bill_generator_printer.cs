using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The checkout's bill printer: holds the template of a printed bill and keeps its own sound quiet for the first
/// second of the scene. Nothing of its own starts a print; the checkout's print key calls <see cref="Print"/>.
/// </summary>
public class bill_generator_printer : Behaviour
{
    private const float QuietSeconds = 1f;
    private const float FeedSeconds = 0.5f;
    private const float SettleSeconds = 1f;

    /// <summary>Only entry 0 is printed.</summary>
    public Node[] ObjectsToGenerate = Array.Empty<Node>();

    /// <summary>Printed bills appear at its world position.</summary>
    public Node? instantiationPosition;

    /// <summary>The printer's audio source.</summary>
    public AudioSource? stop;

    private Routine? printing;

    /// <summary>A print is under way (one bill at a time).</summary>
    public bool IsPrinting => printing is { IsFinished: false };

    protected override void OnFirstFrame()
    {
        if (stop != null) stop.enabled = false;
        Invoke(nameof(fg), QuietSeconds);
    }

    public void fg()
    {
        if (stop != null) stop.enabled = true;
    }

    /// <summary>
    /// Prints one bill with the printer's sound; a press while a bill is still coming out is ignored, so a row of
    /// presses does not bury the counter in paper.
    /// </summary>
    public bool Print()
    {
        if (IsPrinting) return false;
        if (stop is { enabled: true }) stop.Play();
        printing = StartRoutine(GenerateMe());
        return true;
    }

    /// <summary>Half a second of feeding, the bill appears at the printer's mouth, a second to settle.</summary>
    public IEnumerator GenerateMe()
    {
        yield return Wait.Seconds(FeedSeconds);
        if (ObjectsToGenerate.Length > 0 && ObjectsToGenerate[0] != null)
        {
            var bill = Node.Instantiate(ObjectsToGenerate[0], instantiationPosition?.Position ?? Node.Position);
            bill.LocalEulerAngles = System.Numerics.Vector3.Zero;
            bill.SetActive(true);
        }
        else Log.Warning($"bill_generator_printer on {Node.Path}: ObjectsToGenerate has no bill to print");
        yield return Wait.Seconds(SettleSeconds);
    }
}
