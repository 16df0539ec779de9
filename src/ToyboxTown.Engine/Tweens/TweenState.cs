using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>What a tween drives: a property of a node or component named by kind, or the caller's getter and setter.</summary>
internal enum TweenKind
{
    Position, LocalPosition, PositionX, PositionY, PositionZ, LocalPositionX, LocalPositionY, LocalPositionZ,
    Rotation, LocalRotation, Scale, ScaleX, ScaleY,
    SpriteColor, SpriteAlpha, UiAlpha, Volume, CameraSize,
    CustomFloat, CustomVector, CustomColor,
}

/// <summary>
/// The state behind a <see cref="Tween"/> handle. The runner keeps the states of ended tweens and gives them to new
/// tweens, so that making a tween allocates nothing once warm; every tween has its own serial (counted by the
/// runner), and a handle whose serial is not its state's current one belongs to a tween that has ended. Typed tweens name their
/// property by kind and hold no closures.
/// </summary>
internal sealed class TweenState
{
    public int Serial;
    public object? Target;
    public TweenKind Kind;
    public float Duration;
    public Ease EaseType;
    public int Loops;
    public LoopType LoopKind;
    public RotateMode Rotate;
    public bool Independent;
    public float Delay;
    public bool IsPaused;
    public bool IsComplete;
    public bool IsKilled;
    public int CompletedLoops;
    public bool Started;

    // Seconds into the current loop, in double so that a frame-sized step repeated N times ends exactly on time.
    public double Elapsed;

    // Number kinds keep their value in X; the end given by the caller stays apart from the current loop's end,
    // which incremental loops and shortest-way rotations move.
    public Vector3 Start, To, End;
    public Color StartColor, EndColor;

    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector3>? GetVector;
    public Action<Vector3>? SetVector;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;

    // Completion: a plain action, and actions given their state (so that game code can keep one delegate and
    // still say what the tween was for without a closure).
    public Action? Completed;
    public Delegate? CompletedWithState;
    public Action<Delegate, TweenState>? InvokeWithState;
    public object? State1, State2, State3;

    // Rounding slack: a 1 s tween stepped by sixty 1/60 s frames completes on the sixtieth.
    private const double Slack = 1e-6;

    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>Readies the state for a new tween: new serial, the defaults, nothing of the last life kept.</summary>
    public void Reset(int serial, object target, TweenKind kind, float duration)
    {
        Serial = serial;
        Target = target;
        Kind = kind;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        EaseType = Ease.OutQuad;
        Loops = 1;
        LoopKind = LoopType.Restart;
        Rotate = RotateMode.Shortest;
        Independent = false;
        Delay = 0;
        IsPaused = IsComplete = IsKilled = Started = false;
        CompletedLoops = 0;
        Elapsed = 0;
        Start = To = End = default;
        StartColor = EndColor = default;
    }

    /// <summary>Lets go of everything the ended tween referred to, so a kept state holds no scene alive.</summary>
    public void Release()
    {
        Target = null;
        GetFloat = null; SetFloat = null;
        GetVector = null; SetVector = null;
        GetColor = null; SetColor = null;
        Completed = null;
        CompletedWithState = null;
        InvokeWithState = null;
        State1 = State2 = State3 = null;
    }

    public void Kill(bool complete)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureStarted();
            Apply(EndProgress());
            IsComplete = true;
            IsKilled = true;
            RunCompletion();
            return;
        }
        IsKilled = true;
    }

    /// <summary>A zero-duration tween takes its end value as soon as it is made.</summary>
    public void ApplyAtOnce()
    {
        EnsureStarted();
        Apply(1f);
    }

    /// <summary>Moves the tween on by dt; returns false when it is finished.</summary>
    public bool Step(float dt)
    {
        if (!IsActive) return false;
        if (IsPaused) return true;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return true;
            dt = -Delay;
            Delay = 0;
        }
        if (Duration <= 0f)
        {
            if (!Started) ApplyAtOnce();
            return Finish();
        }
        EnsureStarted();
        Elapsed += dt;
        while (Elapsed >= Duration - Slack)
        {
            Apply(Easing.Evaluate(EaseType, IsBackwardLoop ? 0f : 1f));
            CompletedLoops++;
            if (Loops > 0 && CompletedLoops >= Loops) return Finish();
            Elapsed = Math.Max(0, Elapsed - Duration);
            if (LoopKind == LoopType.Incremental) AdvanceLoop();
        }
        var t = (float)(Elapsed / Duration);
        if (IsBackwardLoop) t = 1 - t;
        Apply(Easing.Evaluate(EaseType, t));
        return true;
    }

    // Odd loops of a yoyo play from the end back to the start.
    private bool IsBackwardLoop => LoopKind == LoopType.Yoyo && CompletedLoops % 2 == 1;

    private bool Finish()
    {
        IsComplete = true;
        RunCompletion();
        return false;
    }

    private void RunCompletion()
    {
        Completed?.Invoke();
        if (CompletedWithState != null) InvokeWithState!(CompletedWithState, this);
    }

    private void EnsureStarted()
    {
        if (Started) return;
        Started = true;
        Begin();
    }

    // A finished yoyo with an even number of plays ends back at its start.
    private float EndProgress()
    {
        var backwards = LoopKind == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;
        return Easing.Evaluate(EaseType, backwards ? 0f : 1f);
    }

    // ---- the driven property ---------------------------------------------------------------------------------

    private Node N => (Node)Target!;

    /// <summary>Reads the start value once the tween first advances, so it starts from wherever its target is.</summary>
    private void Begin()
    {
        To = End;
        switch (Kind)
        {
            case TweenKind.Position: Start = N.Position; break;
            case TweenKind.LocalPosition: Start = N.LocalPosition; break;
            case TweenKind.PositionX: Start.X = N.Position.X; break;
            case TweenKind.PositionY: Start.X = N.Position.Y; break;
            case TweenKind.PositionZ: Start.X = N.Position.Z; break;
            case TweenKind.LocalPositionX: Start.X = N.LocalPosition.X; break;
            case TweenKind.LocalPositionY: Start.X = N.LocalPosition.Y; break;
            case TweenKind.LocalPositionZ: Start.X = N.LocalPosition.Z; break;
            case TweenKind.Rotation: BeginRotation(N.EulerAngles); break;
            case TweenKind.LocalRotation: BeginRotation(N.LocalEulerAngles); break;
            case TweenKind.Scale: Start = N.LocalScale; break;
            case TweenKind.ScaleX: Start.X = N.LocalScale.X; break;
            case TweenKind.ScaleY: Start.X = N.LocalScale.Y; break;
            case TweenKind.SpriteColor: StartColor = ((SpriteView)Target!).color; break;
            case TweenKind.SpriteAlpha: Start.X = ((SpriteView)Target!).color.a; break;
            case TweenKind.UiAlpha: Start.X = ((UiElement)Target!).alpha; break;
            case TweenKind.Volume: Start.X = ((AudioSource)Target!).volume; break;
            case TweenKind.CameraSize: Start.X = ((Camera)Target!).orthographicSize; break;
            case TweenKind.CustomFloat: Start.X = GetFloat!(); break;
            case TweenKind.CustomVector: Start = GetVector!(); break;
            case TweenKind.CustomColor: StartColor = GetColor!(); break;
        }
    }

    // The shortest way to the end angles, or by the exact difference (past 360 degrees, e.g. 0 to 720 turns twice).
    private void BeginRotation(Vector3 from)
    {
        Start = from;
        To = Rotate == RotateMode.Shortest
            ? from + new Vector3(Mathx.DeltaAngle(from.X, End.X), Mathx.DeltaAngle(from.Y, End.Y),
                Mathx.DeltaAngle(from.Z, End.Z))
            : End;
    }

    // Eased progress 0..1 (may overshoot).
    private void Apply(float p)
    {
        switch (Kind)
        {
            case TweenKind.Position: N.Position = Lerp(p); break;
            case TweenKind.LocalPosition: N.LocalPosition = Lerp(p); break;
            case TweenKind.PositionX: N.Position = N.Position with { X = LerpX(p) }; break;
            case TweenKind.PositionY: N.Position = N.Position with { Y = LerpX(p) }; break;
            case TweenKind.PositionZ: N.Position = N.Position with { Z = LerpX(p) }; break;
            case TweenKind.LocalPositionX: N.LocalPosition = N.LocalPosition with { X = LerpX(p) }; break;
            case TweenKind.LocalPositionY: N.LocalPosition = N.LocalPosition with { Y = LerpX(p) }; break;
            case TweenKind.LocalPositionZ: N.LocalPosition = N.LocalPosition with { Z = LerpX(p) }; break;
            case TweenKind.Rotation: N.EulerAngles = Lerp(p); break;
            case TweenKind.LocalRotation: N.LocalEulerAngles = Lerp(p); break;
            case TweenKind.Scale: N.LocalScale = Lerp(p); break;
            case TweenKind.ScaleX: N.LocalScale = N.LocalScale with { X = LerpX(p) }; break;
            case TweenKind.ScaleY: N.LocalScale = N.LocalScale with { Y = LerpX(p) }; break;
            case TweenKind.SpriteColor: ((SpriteView)Target!).color = Color.Lerp(StartColor, EndColor, p); break;
            case TweenKind.SpriteAlpha:
            {
                var s = (SpriteView)Target!;
                s.color = s.color.WithAlpha(LerpX(p));
                break;
            }
            case TweenKind.UiAlpha: ((UiElement)Target!).alpha = LerpX(p); break;
            case TweenKind.Volume: ((AudioSource)Target!).volume = LerpX(p); break;
            case TweenKind.CameraSize: ((Camera)Target!).orthographicSize = LerpX(p); break;
            case TweenKind.CustomFloat: SetFloat!(LerpX(p)); break;
            case TweenKind.CustomVector: SetVector!(Lerp(p)); break;
            case TweenKind.CustomColor: SetColor!(Color.Lerp(StartColor, EndColor, p)); break;
        }
    }

    private Vector3 Lerp(float p) => Start + (To - Start) * p;
    private float LerpX(float p) => Start.X + (To.X - Start.X) * p;

    // Incremental loops shift start and end by one play's difference (colours do not loop incrementally).
    private void AdvanceLoop()
    {
        if (Kind is TweenKind.SpriteColor or TweenKind.CustomColor) return;
        var d = To - Start;
        Start = To;
        To += d;
    }
}
