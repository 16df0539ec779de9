using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// Who the back key (Escape) is for, once a frame: a drag in progress is let go first; then the popup opened last
/// (the one on top) closes its own way (the exit popup's "no", the settings popup's close-and-resume); only with no
/// popup open does the screen's own back action run. Popups say when they open and close; screen back actions ask
/// <see cref="ScreenBackPressed"/>. Whoever asks first in a frame settles it for all.
/// </summary>
public static class BackKey
{
    private readonly record struct Popup(object Owner, object State, Delegate Close, Action<Delegate, object> Run)
    {
        public void Invoke() => Run(Close, State);
    }

    // One invoker per state type, made once: a popup's close is then a static lambda with the popup as its state,
    // so opening a popup again and again makes no delegate.
    private static class Invoker<T> where T : class
    {
        public static readonly Action<Delegate, object> Run = static (close, state) => ((Action<T>)close)((T)state);
    }

    private static readonly List<Popup> Open = new();
    private static int _settledFrame = -1;
    private static bool _screenBack;

    /// <summary>
    /// A popup is showing; while it is on top the back key calls <paramref name="close"/> with
    /// <paramref name="state"/> (pass a static lambda, and the popup's behaviour as the state).
    /// </summary>
    public static void Opened<T>(object owner, T state, Action<T> close) where T : class
    {
        Closed(owner);
        Open.Add(new Popup(owner, state, close, Invoker<T>.Run));
    }

    /// <summary>The popup <paramref name="owner"/> is showing and is its own state.</summary>
    public static void Opened<T>(T owner, Action<T> close) where T : class => Opened(owner, owner, close);

    /// <summary>The popup is gone (however it closed).</summary>
    public static void Closed(object owner)
    {
        for (var i = Open.Count - 1; i >= 0; i--)
            if (ReferenceEquals(Open[i].Owner, owner)) Open.RemoveAt(i);
    }

    public static bool AnyPopupOpen => Open.Count > 0;

    /// <summary>The back key went down this frame and no popup took it: the screen's own back action may run.</summary>
    public static bool ScreenBackPressed()
    {
        Settle();
        return _screenBack;
    }

    /// <summary>Hands this frame's back key out; called by everyone who may need it, acts once a frame.</summary>
    public static void Settle()
    {
        var frame = Time.FrameCount;
        if (_settledFrame == frame) return;
        _settledFrame = frame;
        _screenBack = false;
        if (!Input.GetKeyDown(Key.Escape)) return;
        ItemMover.LetGoNow();
        // a popup whose scene is gone without closing it has nothing left to close
        Open.RemoveAll(p => p.Owner is Node { IsDestroyed: true } or Component { IsDestroyed: true });
        if (Open.Count > 0)
        {
            var top = Open[^1];
            Open.RemoveAt(Open.Count - 1);
            top.Invoke();
            return;
        }
        _screenBack = true;
    }
}
