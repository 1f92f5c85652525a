using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A corpse only ever flies: from its hearse into an unloader's hands, then onto a belt and along it.</summary>
public class Corpse : PropsBase
{
    public const string AssetName = "Corpse";

    /// <summary>A corpse flies from <paramref name="startPos"/> into the hands of unloader <paramref name="id"/>,
    /// which then sets off along a carry path of lane <paramref name="lane"/>.</summary>
    public static Corpse HandOut(int id, Vector3 startPos, int lane)
    {
        var go = GameFactory.Instance().Create(AssetName);
        var corpse = go.GetComponent<Corpse>() ?? go.AddComponent<Corpse>();
        corpse.FlyToTheTarget(startPos, id);
        Character holder = null;
        CharacterManager.Instance?.CharacterDictionary.TryGetValue(id, out holder);
        if (holder is AICharacter unloader) unloader.ChoosePathAndMove(lane, corpse);
        else Log.Warn($"CreateCorpse: character {id} is not an unloader; nobody carries the corpse away.");
        return corpse;
    }

    /// <summary>From the hearse at <paramref name="startPos"/> into the hands of the character <paramref name="id"/>;
    /// the hand is taken at once, so the next physics step does not hand that character a second one.</summary>
    public void FlyToTheTarget(Vector3 startPos, int id)
    {
        Character holder = null;
        CharacterManager.Instance?.CharacterDictionary.TryGetValue(id, out holder);
        if (holder == null || !holder.IsAlive)
        {
            Log.Warn($"Corpse: no character {id} to carry it; the corpse goes back to the pool.");
            MyReset();
            return;
        }
        var anchor = holder.m_CorpsePos != null ? holder.m_CorpsePos : holder.transform;
        transform.SetParent(anchor, true);
        var points = MyPath.MyDOPath(startPos, anchor.position, transform);
        PositionReset(points);
        holder.EquipmentProps();
    }

    /// <summary>From where it is onto a belt at <paramref name="endPos"/>, then straight along the belt to
    /// <paramref name="newEndPos"/> in <paramref name="movingTime"/>; <paramref name="action"/> runs on arrival.</summary>
    public void FlyToTheTarget(Vector3 endPos, Vector3 newEndPos, float movingTime, Action action)
    {
        var points = MyPath.MyDOPath(transform.position, endPos, transform);
        NewPositionReset(points, newEndPos, movingTime, action);
    }

    // A corpse makes one move at a time (each starts by killing the last), so what the move does next is kept here
    // with delegates made once per corpse, not in a closure per trip.
    Action _then, _rideThen;
    Vector3 _rideEnd;
    float _rideTime;
    readonly Action _moved, _landedInHands, _landedOnBelt;

    /// <summary><see cref="FlyToTheTarget(Vector3, Vector3, float, Action)"/> as a belt's ride, made once per corpse.</summary>
    public readonly ConveyorBelt.CorpseRide Ride;

    public Corpse()
    {
        Ride = FlyToTheTarget;
        _moved = Moved;
        _landedInHands = SitOnAnchor;
        _landedOnBelt = LandedOnBelt;
    }

    /// <summary>Straight move to <paramref name="endPos"/>, then <paramref name="action"/>, then back to the pool.</summary>
    public void MoveToTarget(Vector3 endPos, float movingTime, Action action)
    {
        Tweens.Kill(transform);
        _then = action;
        Tweens.Move(transform, endPos, movingTime).SetEase(Ease.Linear).OnComplete(_moved);
    }

    void Moved()
    {
        var then = _then;
        _then = null;
        then?.Invoke();
        MyReset();
    }

    /// <summary>The flight into the hands: ends sitting exactly on the carry anchor.</summary>
    public void PositionReset(Vector3[] position)
    {
        Flight(position).OnComplete(_landedInHands);
    }

    /// <summary>The flight onto a belt, followed by the ride along it.</summary>
    public void NewPositionReset(Vector3[] position, Vector3 endPos, float movingTime, Action action)
    {
        var flight = Flight(position);
        _rideEnd = endPos; _rideTime = movingTime; _rideThen = action;
        flight.OnComplete(_landedOnBelt);
    }

    void LandedOnBelt()
    {
        var then = _rideThen;
        _rideThen = null;
        SitOnAnchor();
        MoveToTarget(_rideEnd, _rideTime, then);
    }

    protected override void OnReturnToPool() { _then = _rideThen = null; }

    Tween Flight(Vector3[] points)
    {
        // A new flight replaces one still under way, so two never fight over the corpse.
        Tweens.Kill(transform);
        return Tweens.Path(transform, points, MyPath.FlightTime, true, 10).SetEase(Ease.Linear);
    }

    void SitOnAnchor() => transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);

    public override void MyReset() => gameObject.ReturnToPool();
}
