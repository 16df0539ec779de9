using System.Numerics;
using static ToyboxTown.Tests.EndToEnd.GameDump;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The Station's jointed puppet in the real window: a real X pointer pulls its hand out to the side, the arm
/// follows the finger, the camera stays where it is, and the hand stays where it was put once let go.
/// </summary>
[Collection(E2eCollection.Name)]
public sealed class PulledLimbWindowTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    private const float CameraX = -17.81f;
    private const string Hand = "/Office/Jumping Jack/Torso/UpperArmL/LowerArmL/HandL";

    // The puppet's left hand hanging at its side, and a place out to the side within the arm's reach.
    private static readonly Vector3 HandAtRest = new(-16.53f, -0.47f, 0);
    private static readonly Vector3 OutToTheSide = new(-17.1f, 0f, 0);

    [E2eFact]
    public void A_finger_pulls_the_puppet_s_hand_out_to_the_side_and_it_stays_there()
    {
        var run = ScenePlay.Run(session, output, "puppet", "Station", 420, game =>
        {
            game.Drag(GameRun.ScreenOf(HandAtRest, CameraX), GameRun.ScreenOf(OutToTheSide, CameraX), steps: 14, holdMs: 300);
            Thread.Sleep(800);
        });

        var hand = Nodes(run.Dump).Single(n => PathOf(n) == Hand);
        var at = Position(hand);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(OutToTheSide.X, OutToTheSide.Y)) < 0.15f,
            $"the hand is at {at}, not where the finger left it ({OutToTheSide})");
        Assert.Equal(CameraX, Position(Node(run.Dump, "Main Camera")).X, 2);

        // The hand's skin is seen where the wall was: warm where the wall is cool blue.
        var colour = run.Shot!.Mean(GameRun.ScreenOf(OutToTheSide + new Vector3(0, -0.05f, 0), CameraX), 3);
        output.WriteLine($"colour where the hand was put {colour}");
        Assert.True(colour.X > colour.Z + 0.1f, $"no hand is drawn where it was put ({colour})");
    }
}
