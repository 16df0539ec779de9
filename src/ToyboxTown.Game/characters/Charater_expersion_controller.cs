using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The on-screen expression menu: its button ("animation btn") opens a black panel with white boxes, and a tap on
/// a box ("box1" normal, "box2" crying, "box3" sleeping) switches a face. The button alternates open and close; its
/// collider is off while the menu moves, so presses during the move are not seen. Only this menu's own button and
/// boxes count, so several menus in one scene do not answer each other's taps. With
/// <see cref="followPickedCharacter"/> the faces are those of the character picked up last.
/// </summary>
public class Charater_expersion_controller : Behaviour
{
    private static readonly Vector3 PanelOpenScale = new(50, 27, 0);
    private static readonly Vector3 BoxOpenScale = new(0.38f, 0.49f, 0);

    /// <summary>The black backing panel; scaled between 0 and (50, 27, 0).</summary>
    public Node? Animation_Box_Black;

    /// <summary>The choice boxes, each with a collider in its subtree; scaled between 0 and (0.38, 0.49, 0).</summary>
    public Node[] White_box = Array.Empty<Node>();

    /// <summary>The menu button, named "animation btn", with a sprite view and a collider.</summary>
    public Node? Ainmation_btn;

    public Node? Face_expersion_sleep;
    public Node? Face_expersion_cry;
    public Node? Face_expersion_normal;

    /// <summary>Presses of the button since the menu last closed (0 or 1).</summary>
    public int i;

    /// <summary>The boxes switch the faces ("Sleeping", "Crying", "Normal") of the character picked up last.</summary>
    public bool followPickedCharacter;

    protected override void OnFirstFrame()
    {
        i = 0;
        SetBoxColliders(false);
    }

    protected override void OnFrame()
    {
        if (followPickedCharacter) FollowPickedCharacter();
        if (!Input.GetMouseButtonDown(0) || Camera.main is not { } cam) return;
        var world = cam.ScreenToWorldPoint(Input.MousePosition);
        var n = MenuNodeAt(new Vector2(world.X, world.Y));
        if (n == null) return;
        if (n == Ainmation_btn && n.Name == "animation btn") PressButton(n);
        else if (IsMyBox(n, "box1")) ShowOnly(Face_expersion_normal);
        else if (IsMyBox(n, "box2")) ShowOnly(Face_expersion_cry);
        else if (IsMyBox(n, "box3")) ShowOnly(Face_expersion_sleep);
    }

    /// <summary>
    /// The menu's own node under the pointer. Of all colliders there the first one of this menu counts: the first
    /// collider of any kind could be a shelf behind the menu, and the boxes would not answer over it.
    /// </summary>
    private Node? MenuNodeAt(Vector2 point)
    {
        using var under = ScratchList<Collider>.Rent();
        Physics.OverlapPoint(point, under.Items);
        foreach (var c in under)
            if (c.Node == Ainmation_btn || IsMyBox(c.Node, c.Node.Name)) return c.Node;
        return null;
    }

    private void PressButton(Node button)
    {
        Log.Info("collider");
        SetBoxColliders(false);
        SetCollider(button, false);
        button.GetComponent<SpriteView>()?.TweenAlpha(0.5f, 0.3f);
        var old = i;
        i = old + 1;
        if (old == 0) Face_Animation_box_Open();
        if (i == 2)
        {
            Face_Animation_box_Close();
            i = 0;
        }
    }

    public void Face_Animation_box_Open()
    {
        Animation_Box_Black?.TweenScale(PanelOpenScale, 0.3f).OnComplete(() =>
        {
            foreach (var box in White_box)
                box?.TweenScale(BoxOpenScale, 0.2f).OnComplete(() =>
                {
                    SetBoxColliders(true);
                    ButtonBack();
                });
        });
        if (Animation_Box_Black == null) ButtonBack();
    }

    public void Face_Animation_box_Close()
    {
        foreach (var box in White_box)
            box?.TweenScale(Vector3.Zero, 0.2f).OnComplete(() =>
                Animation_Box_Black?.TweenScale(Vector3.Zero, 0.3f).OnComplete(ButtonBack));
        if (White_box.Length == 0) ButtonBack();
    }

    private void ButtonBack()
    {
        if (Ainmation_btn == null) return;
        SetCollider(Ainmation_btn, true);
        Ainmation_btn.GetComponent<SpriteView>()?.TweenAlpha(1f, 0.2f);
    }

    private bool IsMyBox(Node n, string name)
    {
        if (n.Name != name) return false;
        foreach (var box in White_box)
            if (box != null && (n == box || n.IsChildOf(box))) return true;
        return false;
    }

    private void ShowOnly(Node? face)
    {
        Face_expersion_normal?.SetActive(face == Face_expersion_normal);
        Face_expersion_cry?.SetActive(face == Face_expersion_cry);
        Face_expersion_sleep?.SetActive(face == Face_expersion_sleep);
    }

    private Node? lastPicked;

    private void FollowPickedCharacter()
    {
        var picked = ItemMover.selectedItem;
        if (picked == null || picked == lastPicked || picked.Tag != "Character") return;
        lastPicked = picked;
        var m = picked.GetComponent<CharacterManager>();
        var face = m?.Normal?.Parent;
        if (face == null) return;
        Face_expersion_normal = face.Find("Normal");
        Face_expersion_cry = face.Find("Crying");
        Face_expersion_sleep = face.Find("Sleeping");
    }

    private void SetBoxColliders(bool on)
    {
        foreach (var box in White_box)
            if (box?.GetComponentInChildren<Collider>(true) is { } c) c.enabled = on;
    }

    private static void SetCollider(Node n, bool on)
    {
        if (n.GetComponent<Collider>() is { } c) c.enabled = on;
    }
}
