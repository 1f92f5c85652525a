using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>An urn ("CineraryCasket"): born on an urn pile, carried to the counter, bought and taken away.</summary>
public class CineraryCasket : Component, IPoolable
{
    public GameObject m_Scene0, m_Scene1;

    protected override void Awake()
    {
        m_Scene0 = transform.Find(Content.Anchors.Urn.Scene0)?.gameObject;
        m_Scene1 = transform.Find(Content.Anchors.Urn.Scene1)?.gameObject;
        m_Scene0?.SetActive(false);
        m_Scene1?.SetActive(true);
    }

    /// <summary>Turns square in <paramref name="time"/> (linear) while it moves to <paramref name="endPos"/> with a
    /// slight overshoot; on arrival it sits centred over its parent (height kept) and <paramref name="action"/> runs.</summary>
    public void FlyToTheTarget(Vector3 endPos, float time, Action action)
    {
        var tf = transform;
        Tweens.LocalRotate(tf, Quaternion.Identity, time).SetEase(Ease.Linear);
        Tweens.Move(tf, endPos, time).SetEase(Ease.OutBack).OnComplete(() =>
        {
            SitCentred(tf);
            action?.Invoke();
        });
    }

    /// <summary>As <see cref="FlyToTheTarget(Vector3, float, Action)"/>, then <paramref name="then"/> gets
    /// <paramref name="owner"/> if it is still in the same life; with a cached delegate the flight allocates nothing.</summary>
    public void FlyToTheTarget(Vector3 endPos, float time, GameObject owner, Action<GameObject> then)
    {
        if (_flight.IsActive)
        {
            // A second flight before the first landed (not seen in play): each keeps its own landing.
            FlyBeside(endPos, time, owner != null ? owner.Handle : default, then);
            return;
        }
        var tf = transform;
        _owner = owner != null ? owner.Handle : default;
        _then = then;
        Tweens.LocalRotate(tf, Quaternion.Identity, time).SetEase(Ease.Linear);
        _flight = Tweens.Move(tf, endPos, time).SetEase(Ease.OutBack).OnComplete(_landed);
    }

    // Apart from FlyToTheTarget, whose every call would otherwise make this closure.
    void FlyBeside(Vector3 endPos, float time, ObjectHandle life, Action<GameObject> then)
        => FlyToTheTarget(endPos, time, () => { if (life.IsValid) then?.Invoke(life.Object); });

    Tween _flight;
    ObjectHandle _owner;
    Action<GameObject> _then;
    readonly Action _landed;

    public CineraryCasket() { _landed = Landed; }

    void Landed()
    {
        var owner = _owner;
        var then = _then;
        _owner = default;
        _then = null;
        SitCentred(transform);
        if (owner.IsValid) then?.Invoke(owner.Object);
    }

    static void SitCentred(Transform tf)
    {
        var local = tf.localPosition;
        tf.localPosition = new Vector3(0f, local.Y, 0f);
    }

    public void OnReturnToPool() { _flight = default; _owner = default; _then = null; }

    public void MyReset()
    {
        if (!IsAlive || gameObject == null) return;
        AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }
}
