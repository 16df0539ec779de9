namespace ToyboxTown.Engine;

/// <summary>A UI picture: a sprite tinted by a colour (a plain rectangle when no sprite).</summary>
public class Image : UiElement
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool preserveAspect;

    /// <summary>0..1 share of the picture drawn from the left (progress bars).</summary>
    public float fillAmount = 1f;
}

/// <summary>A UI picture shown as it is (no slicing), e.g. a camera or ad image.</summary>
public sealed class RawImage : Image { }
