using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The sliding strip of characters below the play area. A panel button opens it (the camera slides down by the
/// bar's height while the bar, riding on the camera, stays put) and closes it again. On the open bar a swipe
/// scrolls it sideways, a character is dragged out into the scene or back onto a free standing point, and a
/// character picked up from the bar and held over it makes the others shuffle along to free the nearest place.
/// The bar node carries the bar picture; its children are the standing points, each holding at most one character.
/// </summary>
public class CharacterBarController : Behaviour
{
    internal const float DefaultScalingUp = 0.7f;
    private const float PanelMove = 0.8f;
    private const float ShuffleGlide = 0.25f;
    private const float FirstCloseSilence = 2f;

    public static CharacterBarController? instance;

    /// <summary>The in-game settings button (node "setting btn" unless the scene names one); locked while open.</summary>
    public Button? settingbtn;

    /// <summary>The back button (node " back btn"), locked as well when <see cref="it_have_backbtn"/>.</summary>
    public Button? Backbtn;

    public bool it_have_backbtn;

    /// <summary>Make the bar exactly one view wide so it cannot scroll; cleared once applied.</summary>
    public bool isScrollingOff;

    /// <summary>Becomes true 2 s after the first frame; until then closing the panel is silent.</summary>
    public bool stop_playing_first_time;

    public bool isCharacterPanelOpen;

    /// <summary>Take the bar node's children as the standing points.</summary>
    public bool isAutoGetStandingPoints;

    /// <summary>The standing points, left to right.</summary>
    public Node[] arrayOfStandingPoints = Array.Empty<Node>();

    /// <summary>Scale of a character on the open bar, and of one returned to the bar.</summary>
    public float CharacterScalingUpFactor = DefaultScalingUp;

    /// <summary>Scale of a character on the closed bar.</summary>
    public float CharacterScalingDownFactor = 0.1f;

    /// <summary>On the first frame, the open-bar scale becomes the original scale of every character on the bar.</summary>
    public bool MakeScalingUpFactor_CharacterScale;

    /// <summary>The panel button's node; it slides between the two heights below (reference pixels).</summary>
    public Node? characterPanelTransform;

    private Button? characterPanelButton;
    public float ButtonYPositionWithHiddenPanel;
    public float ButtonYPositionWithShowingPanel;
    private Camera? myCamera;

    /// <summary>The bar picture; its world bounds are the bar's touch area.</summary>
    public SpriteView? myBarRenderer;

    private bool stop = true;
    private Vector3 location;
    private bool onTouchMove;
    private float panelHeight;
    private float originalPositionY;
    private float cameraInitPositionY;
    private float minimum_CameraX;
    private float maximum_CameraX;
    private Vector3 TouchStartingPosition;
    private Vector3 currentTouchPosition;
    private Vector3 PanelStartingPostion;
#pragma warning disable CS0414 // set at the first close; nothing reads it
    private bool isFirstTime;
#pragma warning restore CS0414

    // The camera is locked while the panel slides; a scene left mid-slide must not leave it locked.
    private bool sliding;

    // Every open enables the bar and every close disables it: the touch listeners are made once, not at each open.
    private MainScript.TouchBegin? touchBegan;
    private MainScript.TouchMoved? touchMoved;
    private MainScript.TouchEnded? touchEnded;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        MainScript.OnMouseDown += touchBegan ??= OnTouchBegin;
        MainScript.OnMouseMoved += touchMoved ??= OnTouchMoved;
        MainScript.OnMouseEnded += touchEnded ??= OnTouchEnded;
    }

    protected override void OnDisable()
    {
        MainScript.OnMouseDown -= touchBegan;
        MainScript.OnMouseMoved -= touchMoved;
        MainScript.OnMouseEnded -= touchEnded;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        if (onTouchMove || sliding) CameraController.stop = false;
    }

    protected override void OnFirstFrame()
    {
        stop_playing_first_time = false;
        Invoke(nameof(stopfirsttime), FirstCloseSilence);
        if (it_have_backbtn) Backbtn ??= ButtonNamed(" back btn");
        settingbtn ??= ButtonNamed("setting btn");
        SetClickable(settingbtn, false);
        SetClickable(Backbtn, false);

        isFirstTime = false;
        myCamera = Camera.main;
        myBarRenderer = GetComponent<SpriteView>();
        if (myCamera == null || myBarRenderer == null)
        {
            Log.Warning($"CharacterBarController on {Node.Path}: needs a main camera and a sprite view on its node");
            enabled = false;
            return;
        }
        SetPanelRelatedSettings();
        CalculatePositionsData();

        if (isAutoGetStandingPoints) arrayOfStandingPoints = Node.Children.ToArray();
        foreach (var point in arrayOfStandingPoints)
        {
            if (CharacterOn(point) is not { } c) continue;
            c.isInCharacterBar = true;
            if (MakeScalingUpFactor_CharacterScale) c.originalScale = new Vector3(CharacterScalingUpFactor, CharacterScalingUpFactor, 1);
        }
        foreach (var view in Node.GetComponentsInChildren<SpriteView>(false)) view.sortingLayer = "Character_Layer";

        characterPanelButton = characterPanelTransform?.GetComponent<Button>();
        if (characterPanelButton != null) characterPanelButton.onClick.AddListener(PanelButtonFunction);
        else Log.Warning($"CharacterBarController on {Node.Path}: characterPanelTransform has no button to open the bar");

        foreach (var area in Node.GetComponentsInChildren<PlacingObjectData>(true))
            if (area.Node.GetComponent<Collider>() is { } collider) collider.enabled = false;

        ClosePanel();
    }

    private Button? ButtonNamed(string name)
    {
        var button = SceneLoader.Find(name)?.GetComponent<Button>();
        if (button == null) Log.Warning($"CharacterBarController on {Node.Path}: no button on a node named \"{name}\" to lock");
        return button;
    }

    private static void SetClickable(Button? button, bool clickable)
    {
        if (button != null) button.interactable = clickable;
    }

    public void stopfirsttime() => stop_playing_first_time = true;

    // ---- layout ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Puts the bar just below the background's lower edge and works out how far it scrolls; with
    /// <see cref="isScrollingOff"/> it is first stretched to exactly one view's width.
    /// </summary>
    public void SetPanelRelatedSettings()
    {
        var a = myCamera!.orthographicSize;
        var halfView = a * Screen.Width / Screen.Height;
        var b = myBarRenderer!.bounds;
        panelHeight = b.size.Y;
        var cameraY = myCamera.Node.Position.Y;
        var p = Node.Position;
        Node.Position = new Vector3(p.X, cameraY - MainScript.maxHeightFromCenter - 0.5f * b.size.Y, p.Z);
        var lx = Node.LocalPosition.X;
        minimum_CameraX = halfView + lx - 0.5f * b.size.X;
        maximum_CameraX = lx + 0.5f * b.size.X - halfView;

        if (!isScrollingOff) return;
        isScrollingOff = false;
        var drawn = myBarRenderer.LocalSize;
        var perUnit = drawn.X / b.size.X;
        myBarRenderer.drawMode = DrawMode.Sliced;
        myBarRenderer.size = new Vector2(drawn.X + 2 * minimum_CameraX * perUnit, drawn.Y);
        SetPanelRelatedSettings();
    }

    public void CalculatePositionsData()
    {
        myCamera = Camera.main;
        originalPositionY = Node.LocalPosition.Y;
        cameraInitPositionY = myCamera!.Node.Position.Y;
    }

    // ---- opening and closing -----------------------------------------------------------------------------------

    /// <summary>The panel button: opens a closed bar, closes an open one; ignored while a popup or game owns input.</summary>
    public void PanelButtonFunction()
    {
        var flags = GameManager.Instance;
        if (flags.ForUI || flags.ForMiniGame) return;
        if (ItemMover.selectedItem != null) OnTouchEnded();
        if (stop) OpenPanel();
        else ClosePanel();
    }

    public void OpenPanel()
    {
        SetClickable(characterPanelButton, false);
        sound_controller.instance?.playsound(SoundSlot.BarOpen);
        SetClickable(settingbtn, false);
        if (it_have_backbtn) SetClickable(Backbtn, false);

        CameraController.stop = true;
        sliding = true;
        Node.SetActive(true);
        ScaleUpCharacter();
        characterPanelTransform?.TweenLocalPositionY(ButtonYPositionWithShowingPanel, PanelMove);
        Node.TweenLocalPositionY(originalPositionY + panelHeight, PanelMove);
        myCamera?.Node.TweenPositionY(cameraInitPositionY - panelHeight, PanelMove).OnComplete(static bar => bar.Opened(), this);
    }

    private void Opened()
    {
        sliding = false;
        CameraController.stop = false;
        stop = false;
        SetClickable(characterPanelButton, true);
        isCharacterPanelOpen = true;
        SetCharactersDraggable(true);
    }

    public void ClosePanel()
    {
        isFirstTime = true;
        if (stop_playing_first_time) sound_controller.instance?.playsound(SoundSlot.BarClose);
        SetClickable(characterPanelButton, false);
        CameraController.stop = true;
        sliding = true;
        stop = true;
        SetCharactersDraggable(false);
        ScaleDownCharacter();
        characterPanelTransform?.TweenLocalPositionY(ButtonYPositionWithHiddenPanel, PanelMove);
        Node.TweenLocalPositionY(originalPositionY, PanelMove);
        myCamera?.Node.TweenPositionY(cameraInitPositionY, PanelMove).OnComplete(static bar => bar.Closed(), this);
    }

    private void Closed()
    {
        sliding = false;
        CameraController.stop = false;
        Node.SetActive(false);
        SetClickable(characterPanelButton, true);
        SetClickable(settingbtn, true);
        if (it_have_backbtn) SetClickable(Backbtn, true);
        isCharacterPanelOpen = false;
    }

    private void SetCharactersDraggable(bool draggable)
    {
        foreach (var point in arrayOfStandingPoints)
        {
            if (CharacterOn(point) is not { } c) continue;
            c.isAllowToDrag = draggable;
            if (c.GetComponent<Collider>() is { } collider) collider.enabled = draggable;
        }
    }

    public void ScaleUpCharacter() => ScaleCharacters(CharacterScalingUpFactor, true);

    public void ScaleDownCharacter() => ScaleCharacters(CharacterScalingDownFactor, false);

    private void ScaleCharacters(float scale, bool open)
    {
        foreach (var point in arrayOfStandingPoints)
        {
            if (point is not { ChildCount: > 0 }) continue;
            var node = point.GetChild(0);
            node.TweenScale(new Vector3(scale, scale, 1), PanelMove);
            if (node.GetComponent<PlacingObjectData>() is { } ownArea) ownArea.enabled = open;
            if (node.GetComponent<CharacterManager>() is not { } c) continue;
            c.Hand(0)?.SetActive(open);
            c.Hand(1)?.SetActive(open);
        }
    }

    /// <summary>Whether <paramref name="node"/> is one of this bar's standing points.</summary>
    public bool IsStandingPoint(Node? node)
    {
        if (node == null) return false;
        foreach (var point in arrayOfStandingPoints)
            if (point == node) return true;
        return false;
    }

    private static CharacterManager? CharacterOn(Node? point) =>
        point is { ChildCount: > 0 } ? point.GetChild(0).GetComponent<CharacterManager>() : null;

    // ---- touches -----------------------------------------------------------------------------------------------

    /// <summary>A touch that begins on the open bar locks the camera and may scroll the bar.</summary>
    public void OnTouchBegin(Vector3 mosPosition)
    {
        if (myCamera == null || myBarRenderer == null) return;
        location = myCamera.ScreenToWorldPoint(mosPosition) with { Z = 0 };
        if (stop) return;
        var flags = GameManager.Instance;
        if (!OnBar(location) || flags.ForUI || flags.ForMiniGame) return;
        CameraController.stop = true;
        var pointer = Input.MousePosition;
        TouchStartingPosition = new Vector3(pointer.X, pointer.Y, 0);
        PanelStartingPostion = Node.LocalPosition;
        onTouchMove = true;
    }

    /// <summary>A character held over the bar makes room; otherwise a swipe on the bar scrolls it.</summary>
    public void OnTouchMoved()
    {
        if (stop || !onTouchMove || myCamera == null) return;
        var pointer = Input.MousePosition;
        location = myCamera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0)) with { Z = 0 };
        var dragged = ItemMover.selectedItem;
        if (dragged != null)
        {
            if (dragged.Tag == "Character" && OnBar(dragged.Position)) MakeRoom(dragged);
            return;
        }
        if (!OnBar(location)) return;
        currentTouchPosition = new Vector3(pointer.X, pointer.Y, 0);
        var d = myCamera.ScreenToWorldPoint(currentTouchPosition) - myCamera.ScreenToWorldPoint(TouchStartingPosition);
        var x = PanelStartingPostion.X + d.X;
        if (x < minimum_CameraX) x = minimum_CameraX;
        else if (x > maximum_CameraX) x = maximum_CameraX;
        var local = Node.LocalPosition;
        Node.LocalPosition = new Vector3(x, local.Y, local.Z);
    }

    /// <summary>A character let go over the bar is taken back onto the nearest free standing point.</summary>
    public void OnTouchEnded()
    {
        onTouchMove = false;
        var flags = GameManager.Instance;
        if (flags.ForUI || flags.ForMiniGame) return;
        CameraController.stop = false;
        var dragged = ItemMover.selectedItem;
        if (dragged == null || dragged.Tag != "Character" || !OnBar(dragged.Position)) return;
        if (dragged.GetComponent<CharacterManager>() is { } character) TakeBack(character);
    }

    private bool OnBar(Vector3 world) => myBarRenderer != null && myBarRenderer.bounds.Contains(new Vector2(world.X, world.Y));

    // ---- characters and the bar ----------------------------------------------------------------------------------

    /// <summary>The characters between the nearest point and the first free one slide one place towards the free one.</summary>
    private void MakeRoom(Node dragged)
    {
        var f = FindTheNearestChildPoint(dragged);
        var e = FirstFreePoint();
        if (f < 0 || e < 0 || f == e) return;
        if (f < e)
            for (var p = f; p < e; p++) MoveCharacter(p, p + 1);
        else
            for (var p = f; p > e; p--) MoveCharacter(p, p - 1);
    }

    private int FirstFreePoint()
    {
        for (var i = 0; i < arrayOfStandingPoints.Length; i++)
            if (arrayOfStandingPoints[i] is { ChildCount: 0 }) return i;
        return -1;
    }

    private void MoveCharacter(int from, int to)
    {
        var point = arrayOfStandingPoints[from];
        if (point is not { ChildCount: > 0 }) return;
        var character = point.GetChild(0);
        character.SetParent(arrayOfStandingPoints[to], keepWorld: true);
        character.TweenLocalPositionX(0, ShuffleGlide);
    }

    private void TakeBack(CharacterManager character)
    {
        ItemMover.selectedItem = null;
        var c = FindTheNearestChild_WithoutParent(character.Node);
        if (c == -1)
        {
            character.ResetMyCharacter();
            ItemMover.stop = false;
            return;
        }
        var node = character.Node;
        using (var views = ScratchList<SpriteView>.Rent())
        {
            node.GetComponentsInChildren(views.Items);
            foreach (var view in views) view.sortingLayer = "Character_Layer";
        }
        node.SetParent(null, keepWorld: true);
        node.SetParent(arrayOfStandingPoints[c], keepWorld: true);
        node.LocalPosition = Vector3.Zero;
        node.LocalScale = new Vector3(CharacterScalingUpFactor, CharacterScalingUpFactor, 1);
        character.isInCharacterBar = true;
        if (node.GetComponent<Animator>() is { clips.Count: > 0 } animator) animator.Play(animator.clips[0].name);
        character.StopLoopSound();
        character.GiveBackHeldObjects();
        if (node.GetComponent<PlacingObjectData>() is { } ownArea) ownArea.enabled = false;
        character.ResetObjectsInMyAreas();
        if (node.GetComponent<Collider>() is { } collider) collider.enabled = true;
        ItemMover.stop = false;
    }

    /// <summary>The standing point nearest to <paramref name="objectDragged"/>, taken or not; the earliest on ties.</summary>
    public int FindTheNearestChildPoint(Node objectDragged) => Nearest(objectDragged, freeOnly: false);

    /// <summary>The nearest standing point that holds no character, or -1 when every point is taken.</summary>
    public int FindTheNearestChild_WithoutParent(Node objectDragged) => Nearest(objectDragged, freeOnly: true);

    /// <summary>
    /// The nearest point by 3D distance, the earliest on ties. When only free points count, a taken point is never
    /// the answer, however far away the free ones are.
    /// </summary>
    private int Nearest(Node objectDragged, bool freeOnly)
    {
        var result = -1;
        var best = float.PositiveInfinity;
        var at = objectDragged.Position;
        for (var i = 0; i < arrayOfStandingPoints.Length; i++)
        {
            var point = arrayOfStandingPoints[i];
            if (point == null || (freeOnly && point.ChildCount > 0)) continue;
            var d = Vector3.Distance(at, point.Position);
            if (d < best)
            {
                best = d;
                result = i;
            }
        }
        return result;
    }
}
