using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>An urn ("CineraryCasket"): born on an urn pile, carried to the counter, bought and taken away.</summary>
public class CineraryCasket : Component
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
            var local = tf.localPosition;
            tf.localPosition = new Vector3(0f, local.Y, 0f);
            action?.Invoke();
        });
    }

    public void MyReset()
    {
        if (!IsAlive || gameObject == null) return;
        AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }
}
