using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>On a balloon of the stall: two seconds after it has faded away, it is back, whole and hittable.</summary>
public sealed class Rest_bullons : Behaviour
{
    public const float ReturnDelay = 2f;

    /// <summary>The return of this balloon is scheduled.</summary>
    public bool Run_one_time;

    protected override void OnFrame()
    {
        if (GetComponent<SpriteView>() is not { } view) return;
        if (view.color.a <= 0f && !Run_one_time)
        {
            Invoke(nameof(delay), ReturnDelay);
            Run_one_time = true;
        }
        if (view.color.a == 1f) Run_one_time = false;
    }

    public void delay()
    {
        Node.TweenScale(new System.Numerics.Vector3(1f, 1f, 0f), 0f);
        if (GetComponent<Collider>() is { } collider) collider.enabled = true;
        GetComponent<SpriteView>()?.TweenAlpha(1f, 0f);
    }
}
