using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A coffin ("Coffin" or "VIPCoffin"): rides belts, stacks on piles and flies onto carriers' backs.</summary>
public class Coffin : PropsBase, ICoffin
{
    /// <summary>Duration of the stacking flight onto a pile.</summary>
    public const float StackFlightTime = 0.3f;

    /// <summary>Straight world-space move, linear; then <paramref name="action"/>.</summary>
    public void MoveToTarget(Vector3 endPos, float movingTime, Action action)
    {
        var tween = Tweens.Move(transform, endPos, movingTime).SetEase(Ease.Linear);
        if (action != null) tween.OnComplete(action);
    }

    /// <summary>As <see cref="MoveToTarget(Vector3, float, Action)"/>, handing <paramref name="arrived"/> this coffin on
    /// arrival: with a delegate the caller keeps, a ride allocates nothing.</summary>
    public void RideTo(Vector3 endPos, float movingTime, Action<Coffin> arrived)
    {
        if (_ride.IsActive || arrived == null)
        {
            RideAlongside(endPos, movingTime, arrived);
            return;
        }
        _rideThen = arrived;
        _ride = Tweens.Move(transform, endPos, movingTime).SetEase(Ease.Linear).OnComplete(_rode);
    }

    // Kept out of RideTo: a closure over its parameters would be made on every call, not only on this rare path.
    void RideAlongside(Vector3 endPos, float movingTime, Action<Coffin> arrived)
        => MoveToTarget(endPos, movingTime, arrived == null ? null : () => arrived(this));

    Tween _ride;
    Action<Coffin> _rideThen;

    /// <summary>Stacking flight: turns square in 0.3 s while it moves there with a slight overshoot.</summary>
    public void FlyToTheTarget(Vector3 endPos, Action action)
    {
        var tf = transform;
        Tweens.LocalRotate(tf, Quaternion.Identity, StackFlightTime).SetEase(Ease.Linear);
        var tween = Tweens.Move(tf, endPos, StackFlightTime).SetEase(Ease.OutBack);
        if (action != null) tween.OnComplete(action);
    }

    /// <summary>Arc flight homing in on <paramref name="endPos"/>; <paramref name="index"/> is the arc height and
    /// <paramref name="time"/> the duration. On landing it sits centred over its parent anchor.</summary>
    public void NewFlyToTheTarget(Vector3 endPos, Action action, float index, float time)
    {
        var tf = transform;
        if (!_arc.IsActive)
        {
            // The usual case, one arc at a time: its state lives here and the tween's callbacks are made once.
            _arcEnd = endPos; _arcHeight = index; _arcTime = time; _arcThen = action;
            _arc = Tweens.Value(0f, 1f, time, _arcStep).SetEase(Ease.Linear).SetTarget(tf).OnComplete(_arcLanded);
            return;
        }
        SecondArc(tf, endPos, action, index, time);
    }

    // Apart from NewFlyToTheTarget for the same reason as RideAlongside.
    static void SecondArc(Transform tf, Vector3 endPos, Action action, float index, float time)
    {
        Tweens.Value(0f, 1f, time, p => ArcStep(tf, endPos, index, time, p))
            .SetEase(Ease.Linear)
            .SetTarget(tf)
            .OnComplete(() => Landed(tf, action));
    }

    Tween _arc;
    Vector3 _arcEnd;
    float _arcHeight, _arcTime;
    Action _arcThen;
    readonly Action<float> _arcStep;
    readonly Action _arcLanded;

    protected override void OnReturnToPool() { _arcThen = null; _arc = default; _rideThen = null; _ride = default; }

    readonly Action _rode;

    public Coffin()
    {
        _rode = () => { var then = _rideThen; _rideThen = null; then?.Invoke(this); };
        _arcStep = p => ArcStep(transform, _arcEnd, _arcHeight, _arcTime, p);
        _arcLanded = () => { var then = _arcThen; _arcThen = null; Landed(transform, then); };
    }

    static void ArcStep(Transform tf, Vector3 endPos, float height, float time, float p)
    {
        tf.position = Parabola(tf.position, endPos, height, p);
        // Each update restarts the turn from where it is; the newest one replaces the last.
        Tweens.LocalRotate(tf, Quaternion.Identity, time).SetEase(Ease.Linear).SetReplace();
    }

    static void Landed(Transform tf, Action then)
    {
        Tweens.Kill(tf);
        var local = tf.localPosition;
        tf.localPosition = new Vector3(0f, local.Y, 0f);
        tf.localRotation = Quaternion.Identity;
        then?.Invoke();
    }

    /// <summary>The arc: straight line from start to end (progress clamped) lifted by a hump that is
    /// <paramref name="height"/> at t = 0.5 and 0 at both ends (that term uses t unclamped).</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        float x = start.X + (end.X - start.X) * c;
        float z = start.Z + (end.Z - start.Z) * c;
        float y = start.Y + (end.Y - start.Y) * c + 4f * (height * t - height * t * t);
        return new Vector3(x, y, z);
    }

    /// <summary>Stops every flight and goes back to the pool under its own name.</summary>
    public override void MyReset()
    {
        if (!IsAlive || gameObject == null) return;
        gameObject.ReturnToPool();
    }
}
