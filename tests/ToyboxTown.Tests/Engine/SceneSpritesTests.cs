using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Tests.Engine;

/// <summary>
/// The sprites a built scene can show, with the smallest scale each is drawn at on the virtual screen: what the
/// window decides each texture's filtering by, before the scene is live.
/// </summary>
public sealed class SceneSpritesTests
{
    private sealed class Swapper : Behaviour
    {
        public Sprite[] sprites = [];
        public Sprite? spare;
        public List<Sprite> more = new();
    }

    private static readonly Sprite Background = new("bg", 5340, 1000, "/art/bg.png");
    private static readonly Sprite Cup = new("cup", 256, 256, "/art/cup.png");
    private static readonly Sprite Open = new("open", 256, 256, "/art/open.png");
    private static readonly Sprite Button = new("button", 200, 100, "/art/button.png");
    private static readonly Sprite Spark = new("spark", 64, 64, "/art/spark.png");
    private static readonly Sprite Extra = new("extra", 64, 64, "/art/extra.png");

    private static Dictionary<string, float> Collect(float cameraSize = 5)
    {
        var scene = new Scene("S");
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.orthographicSize = cameraSize);
        scene.CreateNode("Background").AddComponent<SpriteView>(v => v.sprite = Background);

        var shelf = scene.CreateNode("Shelf");
        shelf.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var cup = scene.CreateNode("Cup", shelf);
        cup.LocalScale = new Vector3(-0.8f, 0.8f, 1); // mirrored: the size counts, not the sign
        cup.AddComponent<SpriteView>(v => v.sprite = Cup);
        cup.AddComponent<Swapper>(b =>
        {
            b.sprites = [Open, null!];
            b.spare = Cup;
            b.more.Add(Extra);
        });

        var hidden = scene.CreateNode("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<SpriteView>(v => v.sprite = Cup); // drawn larger, but the smaller use counts

        var canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var button = scene.CreateNode("Button", canvas);
        button.AddComponent<Image>(i =>
        {
            i.sprite = Button;
            i.size = new Vector2(200, 100);
        });
        scene.CreateNode("Sparks").AddComponent<ParticleEmitter>(e => e.sprite = Spark);
        return SceneSprites.Collect(scene.Roots).ToDictionary(u => u.Sprite.name, u => u.Scale);
    }

    [Fact]
    public void Each_sprite_comes_once_at_the_smallest_scale_it_is_drawn_at()
    {
        var scales = Collect();
        Assert.Equal(["bg", "button", "cup", "extra", "open", "spark"], scales.Keys.Order());
        Assert.Equal(1.08f, scales["bg"], 3); // 108 screen pixels a unit, 100 sprite pixels a unit
        Assert.Equal(0.5f * 0.8f * 1.08f, scales["cup"], 3);
        Assert.Equal(scales["cup"], scales["open"]); // swapped in onto the cup's view
        Assert.Equal(scales["cup"], scales["extra"]);
        Assert.Equal(1f, scales["button"], 3);
        Assert.Equal(0f, scales["spark"]); // particles: not known ahead
    }

    [Fact]
    public void A_closer_camera_draws_everything_larger()
    {
        var scales = Collect(cameraSize: 2.5f);
        Assert.Equal(2.16f, scales["bg"], 3);
        Assert.Equal(1f, scales["button"], 3); // the UI does not follow the camera
    }

    [Theory]
    [InlineData(1.08f, false)]
    [InlineData(1f, false)]
    [InlineData(0.9f, true)]
    [InlineData(0f, true)]
    public void Drawn_smaller_means_below_its_own_pixels(float scale, bool smaller) =>
        Assert.Equal(smaller, new SpriteUse(Cup, scale).DrawnSmaller);
}
