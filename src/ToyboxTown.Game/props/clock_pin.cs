using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The wall clock: every 10 s of game time the minute hand makes one full clockwise turn and the hour hand moves on
/// by 30°. The hands follow the scaled game clock, so they stand still while play is paused.
/// </summary>
public class clock_pin : Behaviour
{
    private const float HourSeconds = 10f;
    private const float HourStep = 30f;

    /// <summary>The minute hand.</summary>
    public Node? bigpin;

    /// <summary>The hour hand.</summary>
    public Node? smallpin;

    /// <summary>An hour's turn is running.</summary>
    public bool its_one_hour;

    protected override void OnFrame()
    {
        if (its_one_hour || bigpin == null) return;
        if (smallpin != null)
            smallpin.TweenRotation(new Vector3(0, 0, smallpin.EulerAngles.Z - HourStep), HourSeconds, RotateMode.Beyond360)
                .SetEase(Ease.Linear);
        bigpin.TweenRotation(new Vector3(0, 0, -360f), HourSeconds, RotateMode.Beyond360)
            .SetEase(Ease.Linear)
            .OnComplete(static pin => pin.its_one_hour = false, this);
        its_one_hour = true;
    }
}
