using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Keeps what a child made of a play scene between visits and launches. On the scene's first frame, after every
/// behaviour's own first frame (so a reset still goes back to where the scene file put things) and before that frame
/// is drawn, it puts the saved world back (<see cref="WorldSnapshot"/>). It saves at natural moments only: when the
/// scene is left, when the game quits, and a few seconds after the last finger lifted; never every frame, and not
/// at all when nothing changed. The tidy button puts the scene back as it was made (the scene is loaded again
/// without its world) and, for <see cref="undoSeconds"/>, the undo button brings the child's world back.
/// A scene with nothing to keep (the menus) hides both buttons and saves nothing.
/// </summary>
public sealed class WorldKeeper : Behaviour
{
    /// <summary>The tidy button (hidden in scenes with nothing to keep).</summary>
    public Node? tidyButton;

    /// <summary>The undo button, shown for <see cref="undoSeconds"/> after a tidy.</summary>
    public Node? undoButton;

    /// <summary>Played when the scene comes back tidy, and when the undo brings the world back.</summary>
    public AudioClip? tidySound;

    public float undoSeconds = 10f;

    /// <summary>Seconds after the last finger lifted before the world is saved.</summary>
    public float saveDelay = 3f;

    public static WorldKeeper? instance;

    private enum NextLoad { Saved, Tidy, Undo, Authored }

    // What the next load of a scene does instead of reading its saved world. Strings, so a reset of the game's
    // statics (tests) can put them back.
    private static NextLoad _next = NextLoad.Saved;
    private static string? _undoWorld;
    private static string? _undoScene;
    private static float _undoUntil;

    private NodeKeys? _keys;
    private string _scene = "";
    private JsonObject? _lastSaved;
    private string? _lastSavedText;
    private float _saveAt = -1;
    private bool _keeps;
    private bool _skipLeavingSave;

    /// <summary>The world was put back on this visit (tests and the state dump's readers).</summary>
    public bool Restored { get; private set; }

    /// <summary>The scene has things to keep.</summary>
    public bool Keeps => _keeps;

    /// <summary>The undo button is on offer now.</summary>
    public bool CanUndo => _undoWorld != null && _undoScene == _scene && Time.UnscaledElapsed < _undoUntil;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        var host = GameHost.Current;
        if (host == null) return;
        host.SceneUnloading += OnLeaving;
        host.ShuttingDown += OnLeaving;
    }

    protected override void OnDisable()
    {
        var host = GameHost.Current;
        if (host == null) return;
        host.SceneUnloading -= OnLeaving;
        host.ShuttingDown -= OnLeaving;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFrame()
    {
        if (_keys == null) SetUp();
        if (!_keeps) return;
        if (Input.GetMouseButtonUp(0)) _saveAt = Time.UnscaledElapsed + saveDelay;
        if (_saveAt >= 0 && Time.UnscaledElapsed >= _saveAt)
        {
            _saveAt = -1;
            Save();
        }
        if (undoButton != null && undoButton.ActiveSelf != CanUndo) undoButton.SetActive(CanUndo);
    }

    private void SetUp()
    {
        var scene = Node.Scene;
        _scene = scene?.Name ?? "";
        _keys = scene == null ? new NodeKeys() : NodeKeys.Of(scene);
        _keeps = scene != null && HasSomethingToKeep();
        tidyButton?.SetActive(_keeps);
        undoButton?.SetActive(false);
        var next = _next;
        _next = NextLoad.Saved;
        if (!_keeps) return;

        var clock = Stopwatch.StartNew();
        var world = next switch
        {
            NextLoad.Saved => GameHost.RequireCurrent().World.Load(_scene),
            NextLoad.Undo when _undoScene == _scene && _undoWorld != null => Parse(_undoWorld),
            _ => null,
        };
        if (world != null)
        {
            var outcome = WorldSnapshot.Apply(world, _keys, GameHost.RequireCurrent().Sprites);
            Restored = true;
            _lastSaved = world;
            Log.Info($"world of {_scene}: {outcome.Restored} records restored, {outcome.Dropped} dropped, in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        }
        // What the scene looks like now is what the next save compares with: a visit that changes nothing writes nothing.
        if (next == NextLoad.Saved) _lastSavedText = WorldSnapshot.Capture(_scene, _keys, _lastSaved).ToJsonString();
        if (next == NextLoad.Undo)
        {
            _undoWorld = null;
            Celebrate();
            Save();
        }
        else if (next == NextLoad.Tidy)
        {
            Celebrate();
            Save();
        }
        else if (next == NextLoad.Authored) Save();
    }

    private bool HasSomethingToKeep()
    {
        foreach (var node in _keys!.Nodes)
        {
            if (node.GetComponent<Interactable>() != null) return true;
            foreach (var c in node.Components)
                if (c is IKeepsState) return true;
        }
        return false;
    }

    private static JsonObject? Parse(string text) => JsonNode.Parse(text) as JsonObject;

    /// <summary>Saves the scene's world now, when it changed since the last save.</summary>
    public void Save()
    {
        if (!_keeps || _keys == null) return;
        var doc = WorldSnapshot.Capture(_scene, _keys, _lastSaved);
        var text = doc.ToJsonString();
        if (text == _lastSavedText) return;
        GameHost.RequireCurrent().World.Save(_scene, doc);
        _lastSaved = doc;
        _lastSavedText = text;
    }

    private void OnLeaving()
    {
        if (_skipLeavingSave) return;
        Save();
    }

    /// <summary>
    /// Puts the scene back as it was made. The child's world is kept in memory for <see cref="undoSeconds"/>, so
    /// the undo button can bring it back; the saved file holds the tidy scene from now on.
    /// </summary>
    public void Tidy()
    {
        if (!_keeps || _keys == null || ItemMover.selectedItem != null) return;
        _undoWorld = WorldSnapshot.Capture(_scene, _keys, _lastSaved).ToJsonString();
        _undoScene = _scene;
        _undoUntil = Time.UnscaledElapsed + undoSeconds;
        Reload(NextLoad.Tidy);
    }

    /// <summary>Brings back the world the last tidy put away, while the undo button is on offer.</summary>
    public void Undo()
    {
        if (!CanUndo) return;
        Reload(NextLoad.Undo);
    }

    /// <summary>
    /// The settings popup's "start the world again": behind the grown-up's gate, every scene's saved world is
    /// forgotten and this scene starts as it was made.
    /// </summary>
    public void StartTheWorldAgain() => GrownUpGate.Ask(ForgetEveryWorld);

    private bool ForgetEveryWorld()
    {
        GameHost.RequireCurrent().World.ForgetAll();
        _undoWorld = null;
        Log.Info("world: every scene starts again as it was made");
        if (!_keeps) return true;
        SceneLoader.FindFirst<SettingPopup2>()?.closepopup();
        Reload(NextLoad.Authored);
        return true;
    }

    private void Reload(NextLoad next)
    {
        _next = next;
        _skipLeavingSave = true;
        _saveAt = -1;
        SceneLoader.Load(_scene);
    }

    private void Celebrate()
    {
        if (tidySound != null) SoundManager.instance?.PlayEffect(tidySound);
        if (tidyButton != null)
        {
            tidyButton.LocalEulerAngles = Vector3.Zero;
            tidyButton.TweenLocalRotation(new Vector3(0, 0, -360), 0.6f, RotateMode.Beyond360).SetIndependent();
        }
        if (undoButton != null && CanUndo)
        {
            undoButton.SetActive(true);
            undoButton.LocalScale = new Vector3(0.2f, 0.2f, 1);
            undoButton.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetIndependent();
        }
    }
}
