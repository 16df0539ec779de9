namespace ToyboxTown.Game;

/// <summary>
/// A dispenser keeps whose turn is next; the pooled things it handed out are scene things and keep their own places.
/// </summary>
public partial class ObjectGenerator : IKeepsState
{
    public void SaveState(StateRecord into) => into.Set("next", currentIndexToActive);

    public void RestoreState(StateRecord from)
    {
        var next = from.GetInt("next", currentIndexToActive);
        // A pool that got shorter since the file was written starts its turns again.
        currentIndexToActive = next >= 0 && next <= arrayOfObjectsHolding.Length ? next : 0;
    }
}
