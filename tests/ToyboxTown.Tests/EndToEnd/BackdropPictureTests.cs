using System.Diagnostics;
using System.Text.RegularExpressions;

namespace ToyboxTown.Tests.EndToEnd;

/// <summary>
/// The backdrop changes no pixel: the benchmark's pixel check plays the House and the Food Truck (its emitters end
/// the backdrop early) in a real 1920 x 1080 window on the session's X server while a finger takes, carries and lets
/// go of things and the check moves, recolours, flips, re-sorts, hides and shows pictures at the back, pans the
/// camera (so the backdrop scrolls) and resizes the window; after every frame it draws the picture with the backdrop
/// as it stands and with every item drawn at the same view, and compares them pixel by pixel (a frame holding
/// scrolled pixels up to the rasterizer's rounding of texture coordinates, a level or two).
/// </summary>
[Collection(E2eCollection.Name)]
public sealed partial class BackdropPictureTests(E2eSession session, Xunit.Abstractions.ITestOutputHelper output)
{
    [GeneratedRegex(@"^(\w+): (\d+) frames compared, backdrop shown in (\d+), scrolled in (\d+), (\d+) differing", RegexOptions.Multiline)]
    private static partial Regex SceneLine();

    [E2eFact]
    public void Every_frame_drawn_with_the_backdrop_is_the_frame_drawn_whole_pixel_for_pixel()
    {
        session.EnsureReady();
        var psi = new ProcessStartInfo(BenchProcess.Dotnet()) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { BenchProcess.Assembly(), "draw-check", "--scenes", "House,FoodTruck", "--out", Path.Combine(session.WorkDir, "backdrop-check") })
            psi.ArgumentList.Add(a);
        session.Apply(psi);
        psi.Environment["LP_NUM_THREADS"] = "4";
        using var check = Process.Start(psi)!;
        var stdout = check.StandardOutput.ReadToEndAsync();
        var stderr = check.StandardError.ReadToEndAsync();
        if (!check.WaitForExit(240_000))
        {
            check.Kill(true);
            Assert.Fail("the pixel check did not finish in 4 minutes");
        }
        output.WriteLine(stdout.Result);
        var scenes = SceneLine().Matches(stdout.Result);
        Assert.True(scenes.Count == 2, $"exit {check.ExitCode}; stdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        foreach (Match m in scenes)
        {
            var (scene, frames, shown) = (m.Groups[1].Value, int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
            var (scrolled, differing) = (int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value));
            Assert.True(differing == 0, m.Value);
            Assert.True(frames >= 300, $"{scene}: only {frames} frames compared");
            // the comparison means something only where the backdrop was in use
            Assert.True(shown >= frames * 3 / 4, $"{scene}: the backdrop was shown in only {shown} of {frames} frames");
            // and the pans were scrolls, not frames drawn whole
            Assert.True(scrolled >= 20, $"{scene}: the backdrop scrolled in only {scrolled} frames");
        }
        Assert.Equal(0, check.ExitCode);
    }
}
