using System.Collections;
using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The vending machine: a tap on one of the items on show chooses it and arms the dispense button, which blinks red
/// until it is pressed; the press opens the outlet and drops a copy of the chosen item out of it. It polls the primary
/// pointer itself. A press that went to something else under the finger (a toy lying in front, a UI button) is not
/// the machine's.
/// </summary>
public class VendingMachine : Behaviour, IContentRequirements
{
    private const float OpenSeconds = 0.5f;
    private const float OutletOpenAfterDrop = 1f;
    private const float BlinkSeconds = 1f;

    /// <summary>Tap targets of the items on show; entry i stands for <see cref="ObjectsToGenerate"/>[i].</summary>
    public Collider[] ItemsInMachine = Array.Empty<Collider>();

    /// <summary>What is dispensed for each item.</summary>
    public Node[] ObjectsToGenerate = Array.Empty<Node>();

    /// <summary>The dispense button: a box collider (off while unarmed) and a sprite view that blinks.</summary>
    public Node? ButtonToGenerate;

    /// <summary>Dispensed copies appear at its world position.</summary>
    public Node? instantiationPosition;

    /// <summary>Picture of the shut outlet.</summary>
    public Node? Close;

    /// <summary>Picture of the open outlet.</summary>
    public Node? Open;

    /// <summary>Index of the chosen item.</summary>
    public int selectedItem;

    public Camera? myCamera;

    public void CheckContent(ContentProblems problems)
    {
        problems.Require(ItemsInMachine.Length == ObjectsToGenerate.Length,
            $"VendingMachine needs one entry of ObjectsToGenerate per entry of ItemsInMachine ({ItemsInMachine.Length} and {ObjectsToGenerate.Length})");
        problems.Require(ButtonToGenerate?.GetComponent<BoxCollider>() != null && ButtonToGenerate.GetComponent<SpriteView>() != null,
            "VendingMachine.ButtonToGenerate must be a node with a BoxCollider and a SpriteView");
        problems.Require(instantiationPosition != null, "VendingMachine.instantiationPosition must be set");
    }

    private BoxCollider? ButtonCollider => ButtonToGenerate?.GetComponent<BoxCollider>();
    private SpriteView? ButtonView => ButtonToGenerate?.GetComponent<SpriteView>();

    protected override void OnFirstFrame()
    {
        myCamera = Camera.main;
        Open?.SetActive(false);
        Close?.SetActive(true);
        if (ButtonCollider is { } button) button.enabled = false;
    }

    protected override void OnFrame()
    {
        if (Input.GetMouseButtonDown(0) && PressIsMine()) Pressed();
        var flags = GameManager.Instance;
        if (Input.GetMouseButtonUp(0) && !flags.ForUI && !flags.ForMiniGame) CameraController.stop = false;
    }

    private static bool PressIsMine() => !UiPointer.IsOverUi() && Input.PressTarget == null;

    private void Pressed()
    {
        if (myCamera == null) return;
        var w = myCamera.ScreenToWorldPoint(Input.MousePosition);
        var p = new Vector2(w.X, w.Y);
        var flags = GameManager.Instance;
        for (var i = 0; i < ItemsInMachine.Length; i++)
        {
            var item = ItemsInMachine[i];
            if (item == null || !item.enabled || !item.bounds.Contains(p)) continue;
            if (flags.ForUI || flags.ForMiniGame) return;
            Choose(i);
        }
        if (ButtonCollider is { enabled: true } button && button.bounds.Contains(p)) Dispense(button);
    }

    private void Choose(int i)
    {
        CameraController.stop = true;
        selectedItem = i;
        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        if (ButtonCollider is { } button) button.enabled = true;
        ButtonView?.TweenColor(new Color(1, 0, 0, 1), BlinkSeconds).SetLoops(-1, LoopType.Restart);
    }

    private void Dispense(BoxCollider button)
    {
        button.enabled = false;
        if (ButtonView is { } view)
        {
            Tweens.Kill(view);
            view.color = Color.White;
        }
        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        StartRoutine(GenerateMe());
    }

    /// <summary>The outlet opens, the chosen item drops out of it half a second later, and it shuts a second after.</summary>
    public IEnumerator GenerateMe()
    {
        Open?.SetActive(true);
        Close?.SetActive(false);
        yield return Wait.Seconds(OpenSeconds);
        DropChosenItem();
        yield return Wait.Seconds(OutletOpenAfterDrop);
        Open?.SetActive(false);
        Close?.SetActive(true);
    }

    private void DropChosenItem()
    {
        if (selectedItem < 0 || selectedItem >= ObjectsToGenerate.Length || ObjectsToGenerate[selectedItem] == null)
        {
            Log.Warning($"VendingMachine on {Node.Path}: item {selectedItem} has nothing to dispense");
            return;
        }
        var at = instantiationPosition?.Position ?? Node.Position;
        var copy = Node.Instantiate(ObjectsToGenerate[selectedItem], at);
        copy.LocalEulerAngles = Vector3.Zero;
        copy.SetActive(true);
        copy.GetComponent<Interactable>()?.InteractedWith();
    }
}
