using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>A picture frame keeps the picture it shows and which one the next tap brings.</summary>
public sealed partial class picture_box_changes : IKeepsState
{
    public void SaveState(StateRecord into)
    {
        into.Set("next", m1);
        into.Set("shown", GetComponent<SpriteView>()?.sprite?.name);
    }

    public void RestoreState(StateRecord from)
    {
        var next = from.GetInt("next", m1);
        if (next is < 1 or > 3) return;
        m1 = next;
        var shown = from.GetString("shown", null);
        foreach (var picture in new[] { Pic1, Pic2, Pic3 })
            if (picture != null && picture.name == shown && GetComponent<SpriteView>() is { } view) view.sprite = picture;
    }
}
