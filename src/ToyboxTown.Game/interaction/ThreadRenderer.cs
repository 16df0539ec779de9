using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>Draws a string through its thread points: its line view's points follow them every frame.</summary>
public class ThreadRenderer : Behaviour
{
    /// <summary>The nodes the string passes through, from anchor to end.</summary>
    public Node[] arrayOfThreadPoints = Array.Empty<Node>();

    private LineView? myThreadRenderer;
    private int length;

    protected override void OnFirstFrame()
    {
        myThreadRenderer = GetComponent<LineView>();
        length = arrayOfThreadPoints.Length;
        if (myThreadRenderer != null) myThreadRenderer.positionCount = length;
        Follow();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        if (myThreadRenderer == null) return;
        for (var i = 0; i < length; i++)
            if (arrayOfThreadPoints[i] is { } point) myThreadRenderer.SetPosition(i, point.Position);
    }
}
