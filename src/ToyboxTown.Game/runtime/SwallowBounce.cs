using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Makes a placing area on the same node gulp when something arrives in it: the node squashes wide and springs
/// back, as a bin does when it swallows what is thrown in.
/// </summary>
public class SwallowBounce : Behaviour, IContentRequirements
{
    /// <summary>Scale relative to the node's own at the deepest point of the gulp.</summary>
    public Vector3 squash = new(1.12f, 0.86f, 1f);

    public float squashSeconds = 0.08f;
    public float springSeconds = 0.3f;

    private PlacingObjectData? area;
    private Vector3 restScale;

    public void CheckContent(ContentProblems problems) =>
        problems.Require(Node.GetComponent<PlacingObjectData>() != null, "needs a PlacingObjectData on the same node");

    protected override void OnCreate() => restScale = Node.LocalScale;

    protected override void OnEnable()
    {
        area = GetComponent<PlacingObjectData>();
        if (area != null) area.OnObjectPlaced += Gulp;
    }

    protected override void OnDisable()
    {
        if (area != null) area.OnObjectPlaced -= Gulp;
    }

    private void Gulp(Node point)
    {
        Tweens.Kill(Node);
        Node.LocalScale = restScale;
        Node.TweenScale(restScale * squash, squashSeconds)
            .OnComplete(() => Node.TweenScale(restScale, springSeconds).SetEase(Ease.OutBack));
    }
}
