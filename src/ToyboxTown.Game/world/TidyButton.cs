using System.Numerics;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The tidy button: it fires only when held for <see cref="holdSeconds"/>, so a stray tap does nothing. While held it
/// swells and wobbles to show that something is coming; let go early, it springs back. Firing asks the scene's
/// <see cref="WorldKeeper"/> to tidy.
/// </summary>
public sealed class TidyButton : Behaviour
{
    public float holdSeconds = 0.8f;

    private Button? _button;
    private float _held;
    private bool _fired;

    /// <summary>How far the hold has come, 0 to 1.</summary>
    public float Progress => holdSeconds <= 0 ? 1 : Math.Clamp(_held / holdSeconds, 0, 1);

    protected override void OnFirstFrame() => _button = GetComponent<Button>();

    protected override void OnFrame()
    {
        var pressed = _button is { IsPressed: true, interactable: true } && !Game_level_menu_controller.check_pause_is_true;
        if (!pressed)
        {
            if (_held > 0 && !_fired) Node.TweenScale(Vector3.One, 0.15f).SetIndependent();
            if (_held > 0) Node.LocalEulerAngles = Vector3.Zero;
            _held = 0;
            _fired = false;
            return;
        }
        if (_fired) return;
        _held += Time.UnscaledDeltaTime;
        var p = Progress;
        Node.LocalScale = new Vector3(1 + 0.3f * p, 1 + 0.3f * p, 1);
        Node.LocalEulerAngles = new Vector3(0, 0, MathF.Sin(_held * 30f) * 12f * p);
        if (p < 1) return;
        _fired = true;
        WorldKeeper.instance?.Tidy();
    }
}
