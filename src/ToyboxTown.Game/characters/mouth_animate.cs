using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// A mouth that chews while something has been put into it (the mouth node is a placing point: what is put in
/// becomes its child): the chewing picture shows and the eating sound (slot 3, for a thing marked
/// <see cref="Interactable.check_drinking_or_eating"/>) or the drinking sound (slot 4) plays; 0.4 s after the
/// mouth is empty again it shows closed.
/// </summary>
public class mouth_animate : Behaviour
{
    private const float CloseDelay = 0.4f;

    public Node? mouth_open;
    public Node? animator_mouth;
    public Node? mouth_close;

    /// <summary>The mouth holds something this frame.</summary>
    public bool Object_is_colliding;

#pragma warning disable CS0414 // authored setting; nothing reads it
    public Node? parents = null;
#pragma warning restore CS0414

    /// <summary>The primary pointer is held.</summary>
    public bool mouseclick;

    protected override void OnFirstFrame() => mouseclick = false;

    protected override void OnFrame()
    {
        var held = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        if (held != null) PlayChewingSound(held);

        if (Input.GetMouseButton(0))
        {
            Log.Info("click 0");
            mouseclick = true;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            mouseclick = false;
            Log.Info("click 1");
        }

        if (held != null)
        {
            mouth_open?.SetActive(false);
            mouth_close?.SetActive(false);
            animator_mouth?.SetActive(true);
            Object_is_colliding = true;
        }
        else
        {
            // The mouth has just been emptied: it closes 0.4 s from now.
            if (Object_is_colliding) Invoke(nameof(delay), CloseDelay);
            Object_is_colliding = false;
        }
    }

    /// <summary>
    /// Shows the closed mouth. A mouth that holds something again keeps chewing: delayed calls run after the frame
    /// updates, so a close that came due while it chews would hide the chewing picture on every frame drawn.
    /// </summary>
    public void delay()
    {
        if (Node.ChildCount > 0) return;
        animator_mouth?.SetActive(false);
        mouth_close?.SetActive(true);
    }

    /// <summary>The sound is asked for every frame but starts again only once it has ended, rather than restart each frame.</summary>
    private static void PlayChewingSound(Node held)
    {
        var slot = held.GetComponent<Interactable>() is { check_drinking_or_eating: true } ? SoundSlot.Eating : SoundSlot.Drinking;
        var sounds = sound_controller.instance;
        if (sounds == null) return;
        if (sounds.IsPlaying(slot)) return;
        sounds.playsound(slot);
    }
}
