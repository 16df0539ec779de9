using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;
using ToyboxTown.Tests.Engine;

namespace ToyboxTown.Tests.Game;

/// <summary>The garment drop's kept log lines read exactly as the lines they stand for.</summary>
public sealed class GarmentDropLinesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(1000)]
    public void Raycast_counts_read_as_made_fresh(int n) => Assert.Equal("Raycast " + n, GarmentDropLines.RaycastCount(n));

    [Fact]
    public void A_hit_met_again_reads_the_same_and_makes_nothing_while_another_hit_gets_its_own_text()
    {
        using var host = EngineFixture.NewHost();
        var scene = host.Scenes.Current!;
        var floor = scene.CreateNode("Floor");
        var box = floor.AddComponent<BoxCollider>();
        var lines = new GarmentDropLines();
        var hit = new RaycastHit(box, new Vector2(30.4f, -2.5f), 1.25f);
        var zero = new RaycastHit(box, new Vector2(0f, -2.5f), 1.25f);
        var minusZero = new RaycastHit(box, new Vector2(-0f, -2.5f), 1.25f); // an equal float that prints "-0"
        var other = new RaycastHit(scene.CreateNode("Rug").AddComponent<BoxCollider>(), hit.point, hit.distance);

        Assert.Equal("Overlap " + hit, lines.Of(hit));
        Assert.Equal("Overlap " + zero, lines.Of(zero));
        Assert.Equal("Overlap " + minusZero, lines.Of(minusZero));
        Assert.Equal("Overlap " + other, lines.Of(other));

        var again = "";
        Assert.Equal(0, SteadyAllocation.Bytes(() => again = lines.Of(hit)));
        Assert.Equal("Overlap " + hit, again);

        // The same hit once its node is renamed or moved prints the new path.
        floor.Name = "Carpet";
        Assert.Equal("Overlap " + hit, lines.Of(hit));
        floor.SetParent(other.Node);
        Assert.Equal("Overlap " + hit, lines.Of(hit));
        Assert.Contains("Rug/Carpet", lines.Of(hit));

        // More hits than it keeps: the oldest are made afresh, still with their own text.
        for (var i = 0; i < 20; i++)
        {
            var h = new RaycastHit(box, new Vector2(i, 0), i);
            Assert.Equal("Overlap " + h, lines.Of(h));
        }
        Assert.Equal("Overlap " + hit, lines.Of(hit));
    }
}
