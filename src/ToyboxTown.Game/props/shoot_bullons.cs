using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The balloon stall's gun sight: held, it follows the finger over the balloon wall and the gun fires by itself
/// every 0.4 s at the point under it. A hit balloon swells, fades and bursts with a punch of the effect camera, a
/// flash of the sight and the screen, and a pop. While held, the sight owns the pointer (the camera, drags and
/// fixtures ignore it).
/// </summary>
public sealed class shoot_bullons : Behaviour
{
    public const string BalloonName = "ballons";

    /// <summary>Where the sight sits whenever it is shown again.</summary>
    public static readonly Vector3 StartPosition = new(-0.67f, 0.16382f, 10f);

    /// <summary>The part of the stall the sight moves over (world units).</summary>
    public const float MinX = -5.12f, MaxX = 3.53f, MinY = -1.83f, MaxY = 4.01f;

    private const float ShotDelay = 0.4f;

    public float moveSpeed = 10f;
    public Node? shoot_point;
    public Node? scope;
    public Camera? effect_camera;
    public SpriteView? scope_yellow;
    public RawImage? flash;
    public Node? boom;
    public bool stop_shot;

    private bool _held;

    protected override void OnEnable() => Node.Position = StartPosition;

    /// <summary>
    /// Hidden while held (its shooter left): the finger's release never comes, so the pointer is given back here,
    /// and a shot that can no longer fire re-arms the gun for the next time it is shown.
    /// </summary>
    protected override void OnDisable()
    {
        if (_held) Release();
        CancelInvoke(nameof(delay));
        stop_shot = false;
    }

    protected override void OnPointerDown()
    {
        _held = true;
        GameManager.Instance.ForMiniGame = true;
        GameManager.Instance.ForUI = true;
    }

    protected override void OnPointerHeld()
    {
        if (!stop_shot)
        {
            Invoke(nameof(delay), ShotDelay);
            stop_shot = true;
        }
        GameManager.Instance.ForMiniGame = true;
        GameManager.Instance.ForUI = true;
        if (scope == null || Camera.main is not { } camera) return;

        var p = camera.ScreenToWorldPoint(Input.MousePosition);
        var from = Clamp(scope.Position);
        var to = new Vector3(p.X, p.Y, 10f);
        // The end of the step is kept on the stall too: a finger far off the stall leaves the sight at its edge.
        scope.Position = Clamp(MoveTowards(from, to, moveSpeed * Time.DeltaTime));
    }

    protected override void OnPointerUp() => Release();

    private void Release()
    {
        _held = false;
        GameManager.Instance.ForMiniGame = false;
        GameManager.Instance.ForUI = false;
    }

    /// <summary>The shot: the first collider under the shoot point (the sight's own aside) is tested for a balloon.</summary>
    public void delay()
    {
        if (shoot_point != null && BalloonAt(shoot_point.Position) is { } balloon)
        {
            SlotFades.Play(SoundSlot.BalloonPop);
            shootanimation();
            Burst(balloon);
        }
        stop_shot = false;
    }

    /// <summary>
    /// The hit effects: camera punch, sight pulse, sight highlight and screen flash, started together. The pair
    /// already running on a target stops where it is (killed rather than kept paused: a paused pair is never
    /// resumed, and a stall shot all afternoon would pile them up).
    /// </summary>
    public void shootanimation()
    {
        if (effect_camera != null)
        {
            Tweens.Kill(effect_camera);
            effect_camera.TweenSize(2f, 0.2f).OnComplete(() => effect_camera.TweenSize(2.29f, 0.2f));
        }
        if (scope != null)
        {
            Tweens.Kill(scope);
            scope.TweenScale(new Vector3(0.78f, 0.78f, 1f), 0.2f).OnComplete(() =>
                scope.TweenScale(new Vector3(0.75f, 0.75f, 1f), 0.2f).OnComplete(() => boom?.SetActive(false)));
        }
        if (scope_yellow != null)
        {
            Tweens.Kill(scope_yellow);
            scope_yellow.TweenAlpha(0.2f, 0.15f).OnComplete(() => scope_yellow.TweenAlpha(0f, 0.15f));
        }
        if (flash != null)
        {
            Tweens.Kill(flash);
            flash.TweenAlpha(0.2f, 0.15f).OnComplete(() => flash.TweenAlpha(0f, 0.15f));
        }
    }

    private Node? BalloonAt(Vector3 point)
    {
        using var under = ScratchList<Collider>.Rent();
        Physics.OverlapPoint(new Vector2(point.X, point.Y), under.Items);
        foreach (var c in under)
        {
            if (c.Node == Node || c.Node.IsChildOf(Node) || (scope != null && (c.Node == scope || c.Node.IsChildOf(scope))))
                continue;
            return c.Node.Name == BalloonName ? c.Node : null;
        }
        return null;
    }

    private void Burst(Node balloon)
    {
        if (boom != null)
        {
            boom.TweenPosition(balloon.Position, 0f);
            boom.SetActive(true);
        }
        balloon.TweenScale(new Vector3(1.3f, 1.3f, 0f), 0.4f)
            .OnComplete(() => balloon.TweenScale(new Vector3(0.8f, 0.8f, 0f), 0.4f));
        balloon.GetComponent<SpriteView>()?.TweenAlpha(0f, 0.8f);
        if (balloon.GetComponent<Collider>() is { } collider) collider.enabled = false;
        for (var i = 0; i < 2 && i < balloon.ChildCount; i++)
            balloon.GetChild(i).GetComponent<ParticleEmitter>()?.Play();
    }

    private static Vector3 Clamp(Vector3 p) =>
        new(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY), 10f);

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }
}
