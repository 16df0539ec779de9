using System.Numerics;
using ToyboxTown.Engine;
using ToyboxTown.Game;

namespace ToyboxTown.Tests.Game;

/// <summary>Garments: the exchange with a character, folding and unfolding, and where a garment lands.</summary>
public sealed class ClothesTests
{
    // Each variant's pictures differ in size, so a collider fitted to the picture shows which one is up.
    private static Sprite[] Pictures(PlayFixture f, string kind, int width)
    {
        var list = new Sprite[4];
        for (var i = 0; i < 4; i++)
        {
            list[i] = new Sprite($"{kind}{i}", width + 10 * i, 40);
            f.Host.Sprites.Add(list[i]);
        }
        return list;
    }

    private sealed class Wardrobe
    {
        public CharacterManager Girl = null!;
        public ClothAttacherObjects Garment = null!;
        public Node Floor = null!;
        public PlacingObjectData Shelf = null!, Hanger = null!;
    }

    /// <summary>
    /// A girl wearing dress 0 and shoes 0 on a floor at y = -3, a garment standing for variant 2 at (6, 2), a shelf
    /// in which garments fold and a hanger in which they do not.
    /// </summary>
    private static PlayFixture Room(out Wardrobe w, string tag = "Dress", Action<ClothAttacherObjects>? garment = null,
        bool floor = true)
    {
        var room = new Wardrobe();
        var f = new PlayFixture(build: (s, fx) =>
        {
            if (floor) room.Floor = fx.Ground("Floor", -3);
            room.Girl = fx.Character("Girl", new Vector3(-4, -3, 0), dresses: 4, configure: c => c.isInCharacterBar = false);
            var girl = room.Girl.Node;
            room.Girl.arrayOfShoes = Enumerable.Range(0, 4).Select(i => s.CreateNode("Shoes" + i, girl)).ToArray();
            for (var i = 1; i < 4; i++)
            {
                room.Girl.arrayOfDress[i].SetActive(false);
                room.Girl.arrayOfShoes[i].SetActive(false);
            }
            room.Shelf = fx.Area("Shelf", new Vector3(3, 3, 0), new Vector2(2, 1), new[] { Vector3.Zero });
            room.Hanger = fx.Area("Hanger", new Vector3(8, 3, 0), new Vector2(2, 1), new[] { Vector3.Zero });

            var node = s.CreateNode("Garment");
            node.Tag = tag;
            node.LocalPosition = new Vector3(6, 2, 0);
            var folded = Pictures(fx, "folded", 40);
            var unfolded = Pictures(fx, "unfolded", 80);
            node.AddComponent<SpriteView>(v => v.sprite = folded[2]);
            node.AddComponent<BoxCollider>();
            s.CreateNode("Label", node);
            room.Garment = node.AddComponent<ClothAttacherObjects>(g =>
            {
                g.arrayOfFoldedTextures = folded;
                g.arrayofUnFoldedTexture = unfolded;
                g.currentIndexHolding = 2;
                g.targetObjectTag = "Character";
                g.arrayOfAreasToCollideWith = new[] { room.Shelf.GetComponent<Collider>()!, room.Hanger.GetComponent<Collider>()! };
                g.myFoldedArea = new[] { room.Shelf.GetComponent<Collider>()! };
                garment?.Invoke(g);
            });
        });
        w = room;
        return f;
    }

    private static string Picture(ClothAttacherObjects g) => g.GetComponent<SpriteView>()!.sprite!.name;

    private static int[] Shown(Node[] variants) =>
        variants.Select((v, i) => (v, i)).Where(p => p.v.ActiveSelf).Select(p => p.i).ToArray();

    [Fact]
    public void A_dress_dropped_on_a_character_swaps_variants_folds_and_falls_and_swaps_back_on_the_next_drop()
    {
        using var f = Room(out var w);
        f.Press(w.Garment.Node.Position);
        f.StepSeconds(0.1f);
        Assert.Equal("unfolded2", Picture(w.Garment)); // unfolded while carried
        Assert.Equal(new Vector2(1, 0.4f), w.Garment.GetComponent<BoxCollider>()!.size);

        f.DragTo(new Vector3(-4, -2, 0));
        f.Release();
        f.StepSeconds(0.1f);
        Assert.Equal(2, w.Girl.currentDressNumber);
        Assert.Equal(new[] { 2 }, Shown(w.Girl.arrayOfDress));
        Assert.Equal(0, w.Garment.currentIndexHolding);
        Assert.Equal("folded0", Picture(w.Garment));
        Assert.False(w.Garment.Node.GetChild(0).ActiveSelf);
        Assert.Contains(f.Host.Log.Lines, l => l.Text == "Changing Clothes");

        // The collider swapped in the same frame fits the folded picture, and the depth sort saw only the new one.
        Assert.Single(w.Garment.Node.GetComponents<BoxCollider>());
        Assert.Equal(new Vector2(0.4f, 0.4f), w.Garment.GetComponent<BoxCollider>()!.size);

        f.StepSeconds(0.6f);
        Assert.Equal(-3f, w.Garment.Node.Position.Y, 3); // fell onto the floor below the drop
        Assert.Equal("Default", w.Garment.GetComponent<SpriteView>()!.sortingLayer);

        f.Carry(w.Garment.Node.Position, new Vector3(-4, -2, 0));
        Assert.Equal(0, w.Girl.currentDressNumber);
        Assert.Equal(2, w.Garment.currentIndexHolding);
        Assert.Equal(new[] { 0 }, Shown(w.Girl.arrayOfDress));
    }

    [Theory]
    [InlineData("Shoes", 0, 2)] // shoes change, the dress stays
    [InlineData("Hat", 0, 0)]   // neither: nothing is exchanged
    public void Only_the_garments_kind_is_exchanged(string tag, int dressAfter, int shoesAfter)
    {
        using var f = Room(out var w, tag);
        f.Carry(w.Garment.Node.Position, new Vector3(-4, -2, 0));
        Assert.Equal(dressAfter, w.Girl.currentDressNumber);
        Assert.Equal(shoesAfter, w.Girl.currentShoesNumber);
        Assert.Equal(new[] { shoesAfter }, Shown(w.Girl.arrayOfShoes));
        // Whatever was exchanged, the garment folds, hides its first child and falls.
        Assert.StartsWith("folded", Picture(w.Garment));
        Assert.False(w.Garment.Node.GetChild(0).ActiveSelf);
        Assert.Equal(-3f, w.Garment.Node.Position.Y, 3);
    }

    [Theory]
    [InlineData(true, false, "")]      // standing in the bar
    [InlineData(false, true, "")]      // may not change dress
    [InlineData(false, false, "Boy")]  // drawn for another character
    public void A_character_that_may_not_be_dressed_passes_the_garment_over(bool inBar, bool refuses, string fits)
    {
        using var f = Room(out var w, garment: g => g.fitsCharacter = fits);
        w.Girl.isInCharacterBar = inBar;
        w.Girl.willChangeDress = !refuses;
        f.Carry(w.Garment.Node.Position, new Vector3(-4, -2, 0));
        Assert.Equal(0, w.Girl.currentDressNumber);
        Assert.Equal(2, w.Garment.currentIndexHolding);
        Assert.Equal(-3f, w.Garment.Node.Position.Y, 3); // it went on to the floor below
    }

    [Fact]
    public void A_character_wearing_no_known_dress_keeps_its_clothes_and_the_garment_keeps_its_variant()
    {
        using var f = Room(out var w);
        w.Girl.currentDressNumber = -1;
        f.Carry(w.Garment.Node.Position, new Vector3(-4, -2, 0));
        Assert.Equal(-1, w.Girl.currentDressNumber);
        Assert.Equal(new[] { 0 }, Shown(w.Girl.arrayOfDress));
        Assert.Equal(2, w.Garment.currentIndexHolding);
        Assert.Equal("folded2", Picture(w.Garment));
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("wears no known dress"));
    }

    [Theory]
    [InlineData(3f, "folded2")]   // the shelf folds it
    [InlineData(8f, "unfolded2")] // the hanger keeps it unfolded
    public void A_garment_put_in_an_area_folds_only_in_its_folding_areas(float x, string picture)
    {
        using var f = Room(out var w);
        f.Carry(w.Garment.Node.Position, new Vector3(x, 3, 0));
        Assert.Equal(x == 3f ? w.Shelf.arrayOfPoints[0] : w.Hanger.arrayOfPoints[0], w.Garment.Node.Parent);
        Assert.Equal(x, w.Garment.Node.Position.X, 3);
        Assert.Equal(picture, Picture(w.Garment));
        Assert.True(w.Garment.ChildOfPAO);
    }

    [Fact]
    public void A_garment_let_go_on_the_floor_folds_where_it_lies()
    {
        using var f = Room(out var w);
        f.Carry(w.Garment.Node.Position, new Vector3(2, -3, 0));
        Assert.Equal("folded2", Picture(w.Garment));
        Assert.Equal(-3f, w.Garment.Node.Position.Y, 2);
        Assert.Contains(f.Host.Log.Lines, l => l.Text == "Ground Detected");
    }

    [Fact]
    public void A_garment_that_swaps_where_no_ground_lies_below_goes_back_to_its_place()
    {
        using var f = Room(out var w, floor: false);
        f.Carry(w.Garment.Node.Position, new Vector3(-4, -2, 0));
        Assert.Equal(2, w.Girl.currentDressNumber);
        // It keeps the variant it received, folded, and waits where the scene put it rather than in mid-air.
        Assert.Equal(0, w.Garment.currentIndexHolding);
        Assert.Equal("folded0", Picture(w.Garment));
        PlayFixture.Near(new Vector3(6, 2, 0), w.Garment.Node.Position);
        Assert.Contains(f.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no ground below"));
    }
}
