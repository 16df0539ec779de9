namespace ToyboxTown.Engine;

public enum TextAlignment { Left, Center, Right }

/// <summary>A line (or lines) of text in the game's font.</summary>
public sealed class TextLabel : UiElement
{
    public string text = "";
    public float fontSize = 48;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
}
