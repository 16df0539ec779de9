using System.Collections;
using ToyboxTown.Engine;

namespace ToyboxTown.Game;

/// <summary>
/// The swings ride: four cars at four stations around its hub. A press on the start button runs one ride of four
/// one-second turns, each car moving on to the next station while the depth of cars, horses and riders is
/// rewritten so the car at the back is drawn behind the others; riders call out every turn. After the settle the
/// button and the riders can be touched again. A whole ride takes 5.5 s of game time.
/// </summary>
public sealed class circle_swings : Behaviour
{
    public Node? toy1, toy2, toy3, toy4, toy5;
    public Node? pos1, pos2, pos3, pos4, pos5;
    public SpriteView? horse2, horse3, horse4;
    public bool setfalse;
    public SortingGroup?[] horse22 = Array.Empty<SortingGroup?>();
    public SortingGroup?[] horse33 = Array.Empty<SortingGroup?>();
    public SortingGroup?[] horse44 = Array.Empty<SortingGroup?>();
    public Node? btn_to_play;

    public static bool female_sit, male_sit;
    public static bool female_sit2, male_sit2;
    public static bool female_sit3, male_sit3;

    private const float MoveSeconds = 0.5f;
    private const float TurnSeconds = 1f;
    private const float PressedAlpha = 0.4f;

    // Sorting orders of car, horse and seat groups at each station (1 back, 2 and 4 sides, 3 front).
    private static readonly (int car, int horse, int seat)[] StationDepth =
        { (1, 2, 3), (3, 4, 5), (4, 5, 6), (3, 4, 5) };

    // The riders made untouchable at the start: each gets its collider back at the end even if it has been
    // taken off its seat meanwhile, and a rider seated during the ride is not touched.
    private readonly List<Collider> _lockedRiders = new();

    private Action? finish; // made once: the last move of every ride ends with it

    /// <summary>A ride is running (from the press until the settle move of car 4 completes).</summary>
    public bool IsRiding { get; private set; }

    /// <summary>The sorting orders of one station (car, horse, seat groups), for tests and content checks.</summary>
    public static (int car, int horse, int seat) DepthOfStation(int station) => StationDepth[station - 1];

    // a copy's listeners must call the copy, not this one
    protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        finish = null;
    }

    protected override void OnFirstFrame()
    {
        female_sit = false;
        male_sit = false;
    }

    protected override void OnPointerDown()
    {
        // One ride at a time: a second press while riding would start an overlapping ride whose cars fight the
        // first one's moves, and whose end would free the riders while the first still turns them.
        if (IsRiding) return;
        IsRiding = true;
        SetButton(false);
        LockRiders();
        StartRoutine(Ride());
    }

    private IEnumerator Ride()
    {
        yield return Wait.Seconds(TurnSeconds);

        RiderCalls();
        SlotFades.Play(SoundSlot.SwingTurn);
        Move(toy1, pos2, 2, atOnce: false, isCarOne: true);
        Move(toy2, pos3, 3, atOnce: false);
        Move(toy3, pos4, 4, atOnce: false);
        Move(toy4, pos1, 1, atOnce: true);
        yield return Wait.Seconds(TurnSeconds);

        SlotFades.Play(SoundSlot.SwingTurn);
        RiderCalls();
        Move(toy1, pos3, 3, atOnce: false, isCarOne: true);
        Move(toy2, pos4, 4, atOnce: false);
        Move(toy3, pos1, 1, atOnce: true);
        Move(toy4, pos2, 2, atOnce: false);
        yield return Wait.Seconds(TurnSeconds);

        SlotFades.Play(SoundSlot.SwingTurn);
        RiderCalls();
        Move(toy1, pos4, 4, atOnce: false, isCarOne: true);
        Move(toy2, pos1, 1, atOnce: true);
        Move(toy3, pos2, 2, atOnce: false);
        Move(toy4, pos3, 3, atOnce: false);
        yield return Wait.Seconds(TurnSeconds);

        SlotFades.Play(SoundSlot.SwingTurn);
        RiderCalls();
        HomeMoves(null);
        yield return Wait.Seconds(TurnSeconds);

        HomeMoves(finish ??= Finish);
    }

    private void HomeMoves(Action? whenCarFourArrives)
    {
        Move(toy1, pos1, 1, atOnce: false, isCarOne: true);
        Move(toy2, pos2, 2, atOnce: false);
        Move(toy3, pos3, 3, atOnce: false);
        var last = Move(toy4, pos4, 4, atOnce: false);
        if (whenCarFourArrives == null) return;
        if (last == null) whenCarFourArrives();
        else last.Value.OnComplete(whenCarFourArrives);
    }

    private void Finish()
    {
        SetButton(true);
        foreach (var c in _lockedRiders)
            if (!c.IsDestroyed) c.enabled = true;
        _lockedRiders.Clear();
        IsRiding = false;
    }

    /// <summary>Moves a car to a station in 0.5 s; its depth changes before the move or when it arrives.</summary>
    private Tween? Move(Node? car, Node? station, int stationNumber, bool atOnce, bool isCarOne = false)
    {
        if (car == null || station == null) return null;
        var depth = StationDepth[stationNumber - 1];
        if (atOnce) ApplyDepth(car, depth, isCarOne);
        var move = car.TweenPosition(station.Position, MoveSeconds);
        // the arrival is told the car and its station rather than capturing them: fifteen moves a ride
        if (!atOnce) move.OnComplete(static (ride, car, station) => ride.Arrived(car, station), this, car, station);
        return move;
    }

    private void Arrived(Node car, Node station) =>
        ApplyDepth(car, StationDepth[StationNumber(station) - 1], isCarOne: car == toy1);

    private int StationNumber(Node station) => station == pos1 ? 1 : station == pos2 ? 2 : station == pos3 ? 3 : 4;

    private void ApplyDepth(Node car, (int car, int horse, int seat) depth, bool isCarOne)
    {
        if (car.GetComponent<SpriteView>() is { } view) view.sortingOrder = depth.car;
        if (isCarOne) return;
        var (horseView, seats) = HorseOf(car);
        if (horseView != null) horseView.sortingOrder = depth.horse;
        foreach (var seat in seats)
            if (seat != null) seat.sortingOrder = depth.seat;
    }

    private (SpriteView? horse, SortingGroup?[] seats) HorseOf(Node car)
    {
        if (car == toy2) return (horse2, horse22);
        if (car == toy3) return (horse3, horse33);
        if (car == toy4) return (horse4, horse44);
        return (null, Array.Empty<SortingGroup?>());
    }

    private static void RiderCalls()
    {
        if (female_sit) SlotFades.Play(SoundSlot.SwingFemale1);
        if (male_sit) SlotFades.Play(SoundSlot.SwingMale1);
        if (female_sit2) SlotFades.Play(SoundSlot.SwingFemale2);
        if (male_sit2) SlotFades.Play(SoundSlot.SwingMale2);
        if (female_sit3) SlotFades.Play(SoundSlot.SwingFemale3);
        if (male_sit3) SlotFades.Play(SoundSlot.SwingMale3);
    }

    private void SetButton(bool on)
    {
        if (btn_to_play == null) return;
        if (btn_to_play.GetComponent<Collider>() is { } c) c.enabled = on;
        btn_to_play.GetComponent<SpriteView>()?.TweenAlpha(on ? 1f : PressedAlpha, 0f);
    }

    private void LockRiders()
    {
        _lockedRiders.Clear();
        LockRidersOn(horse22);
        LockRidersOn(horse33);
        LockRidersOn(horse44);
    }

    private void LockRidersOn(SortingGroup?[] seats)
    {
        foreach (var seat in seats)
        {
            if (seat == null || seat.Node.ChildCount == 0) continue;
            if (seat.Node.GetChild(0).GetComponent<Collider>() is not { enabled: true } rider) continue;
            rider.enabled = false;
            _lockedRiders.Add(rider);
        }
    }
}
