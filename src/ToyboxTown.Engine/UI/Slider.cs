/*
 * Holds a slider's range and look; UiSystem turns a press or drag into an assignment to value,
 * which limits it and notifies listeners.
 */
namespace ToyboxTown.Engine;

/// <summary>A horizontal slider whose value stays between min and max.</summary>
public sealed class Slider : UiElement
{
    private float _value;

    public float min;
    public float max = 1f;
    public bool interactable = true;
    public Sprite? fillSprite;
    public Color fillColor = Color.White;
    public Color backColor = new(1, 1, 1, 0.4f);

    public UiEvent<float> onValueChanged { get; private set; } = new();

    public float value
    {
        get => _value;
        set
        {
            // Math.Clamp throws if its lower bound exceeds the upper, so reversed bounds are
            // ordered first.
            var v = Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
            if (v.Equals(_value)) return;
            _value = v;
            // Runs after the store, so listeners read the new value.
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Value as 0..1 between min and max.</summary>
    public float normalizedValue => max == min ? 0 : (_value - min) / (max - min);

    /// <summary>
    /// Gives the clone its own listener list.
    /// </summary>
    protected override void ResetAfterClone() => onValueChanged = new UiEvent<float>();
}
