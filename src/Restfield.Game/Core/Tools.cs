using Restfield.Engine;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>Small shared helpers.</summary>
public static class Tools
{
    /// <summary>One-shot delayed call in game time. It rides on the tween clock, so stopping all tweens drops it; it never runs inline.</summary>
    public static void SetTiming(float time, Action action) => Tweens.Delay(time, action);
    /// <summary>Runs <paramref name="action"/> with <paramref name="owner"/> after <paramref name="time"/> s, unless the
    /// owner has been destroyed or recycled by then; a cached delegate allocates nothing.</summary>
    public static void SetTiming(float time, GameObject owner, Action<GameObject> action) => Tweens.Delay(time, owner, action);
    /// <summary>Runs <paramref name="action"/> with <paramref name="state"/> and <paramref name="number"/> after
    /// <paramref name="time"/> s, as the plain form does; a cached delegate allocates nothing.</summary>
    public static void SetTiming(float time, Action<object, int> action, object state, int number) => Tweens.Delay(time, action, state, number);

    /// <summary>Direct lookup (name or slash path) first, then a depth-first search in child order.</summary>
    public static Transform FindDeepChild(Transform parent, string name)
    {
        if (parent == null || string.IsNullOrEmpty(name)) return null;
        var direct = parent.Find(name);
        if (direct != null) return direct;
        for (int i = 0; i < parent.childCount; i++)
        {
            var hit = FindDeepChild(parent.GetChild(i), name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Length of the first clip with that name, or 0 when the animator, its controller or the clip is missing.</summary>
    public static float GetClipLength(Restfield.Engine.Animation.Animator animator, string clip)
    {
        if (animator == null || string.IsNullOrEmpty(clip)) return 0f;
        return animator.GetClipLength(clip);
    }

    /// <summary>Endless pulse between the current size and 1.1 × its local x scale, 0.75 s each way.</summary>
    public static void ObjBreathingEffect(Transform transform)
    {
        if (transform == null) return;
        float target = transform.localScale.X * 1.1f;
        Tweens.Scale(transform, target, 0.75f).SetEase(Ease.Default).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Stops every tween on the transform; it keeps the scale it has now.</summary>
    public static void StopBreathingEffect(Transform transform)
    {
        if (transform != null) Tweens.Kill(transform);
    }
}
