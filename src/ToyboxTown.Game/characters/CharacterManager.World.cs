using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A character keeps whether it is in the bar, its dress, its shoes and its pose; where it stands and what its hands
/// hold are kept like any thing's place.
/// </summary>
public partial class CharacterManager : IKeepsState
{
    public void SaveState(StateRecord into)
    {
        into.Set("inBar", isInCharacterBar);
        into.Set("dress", currentDressNumber);
        into.Set("shoes", currentShoesNumber);
        into.Set("pose", MyClipOnDisable);
    }

    public void RestoreState(StateRecord from)
    {
        isInCharacterBar = from.GetBool("inBar", isInCharacterBar);
        var dress = from.GetInt("dress", currentDressNumber);
        if (dress != currentDressNumber && dress >= 0 && dress < arrayOfDress.Length)
        {
            ChangeMyDressTo(dress);
            currentDressNumber = dress;
        }
        var shoes = from.GetInt("shoes", currentShoesNumber);
        if (shoes != currentShoesNumber && shoes >= 0 && shoes < arrayOfShoes.Length)
        {
            ChangeMyShoesTo(shoes);
            currentShoesNumber = shoes;
        }
        var pose = from.GetString("pose", "") ?? "";
        var animator = GetComponent<Animator>();
        if (pose.Length > 0 && animator != null && animator.HasState(pose))
        {
            MyClipOnDisable = pose;
            if (!isInCharacterBar) animator.Play(pose);
        }
        if (!isInCharacterBar) WakeOutOfTheBar();
    }

    /// <summary>
    /// Every character starts in the bar, which closes at once and switches its collider, hands and areas off. Put
    /// back in the room by the world, it is left as a drop out of the bar leaves it: a finger picks it up, its hands
    /// are there, and standing free (not seated or lying) its hands and mouth take things.
    /// </summary>
    private void WakeOutOfTheBar()
    {
        if (GetComponent<Collider>() is { } own) own.enabled = true;
        Hand(0)?.SetActive(true);
        Hand(1)?.SetActive(true);
        if (GetComponent<PlacingObjectData>() is { } ownArea) ownArea.enabled = true;
        SwitchMyPlacingAreas(!ChildOfPAO);
    }
}
