using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A prop that goes through pictures on its taps (a picture frame, the egg that hatches) keeps the picture it shows,
/// so the next tap after a new visit brings the picture after it rather than showing the same one again.
/// </summary>
public partial class TapReaction : IKeepsState
{
    public void SaveState(StateRecord into)
    {
        if (sprites.Length > 0) into.Set("shown", shown);
    }

    public void RestoreState(StateRecord from)
    {
        var index = from.GetInt("shown", shown);
        if (index < 0 || index >= sprites.Length) return;
        shown = index;
        if ((view ?? GetComponent<SpriteView>()) is { } v) v.sprite = sprites[shown];
    }
}
