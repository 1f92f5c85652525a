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
        Tweens.Value(0f, 1f, time, p =>
            {
                tf.position = Parabola(tf.position, endPos, index, p);
                // Each update restarts the turn from where it is; the newest one replaces the last.
                Tweens.LocalRotate(tf, Quaternion.Identity, time).SetEase(Ease.Linear).SetReplace();
            })
            .SetEase(Ease.Linear)
            .SetTarget(tf)
            .OnComplete(() =>
            {
                Tweens.Kill(tf);
                var local = tf.localPosition;
                tf.localPosition = new Vector3(0f, local.Y, 0f);
                tf.localRotation = Quaternion.Identity;
                action?.Invoke();
            });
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
