namespace Restfield.Engine.Tweening;

/// <summary>Handle to a running tween. Tween objects are pooled and reused, so the handle carries the
/// life number of the tween it was made for: once that tween ended (completed or killed) every call on
/// the handle does nothing and <see cref="IsActive"/> reads false, even after the pooled object runs
/// another tween. <c>default(Tween)</c> is such a dead handle too (creation functions return it on bad input).</summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore Core;
    internal readonly int Life;

    internal Tween(TweenCore core) { Core = core; Life = core.Life; }

    TweenCore Live => Core != null && Core.Life == Life && Core.Alive ? Core : null;

    public bool IsActive => Live != null;
    /// <summary>Length of one cycle in seconds (a sequence: the sum of its parts, infinite if one loops for ever).</summary>
    public float Duration => Live?.CycleDuration ?? 0f;
    /// <summary>Seconds played since the tween started (after its delay), across loops.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;
    /// <summary>The object the tween is filed under for <see cref="Tweens.Kill"/>; null for untagged ones.</summary>
    public object Target => Live?.Target;

    public Tween SetEase(Ease ease) { var c = Live; if (c != null) c.Ease = ease; return this; }

    /// <summary><paramref name="loops"/> cycles in all (-1 or any negative: for ever; 0 counts as 1).
    /// A yoyo cycle is one way, so 2 yoyo loops go there and back.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var c = Live;
        if (c == null) return this;
        if (c.Kind == TweenKind.Sequence) { Log.Warn("Tween: loops on a sequence are not supported; loop its parts instead."); return this; }
        c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        c.LoopType = type;
        return this;
    }

    /// <summary>Waits this long before starting (and before reading its start value). Ignored once started.</summary>
    public Tween SetDelay(float seconds)
    {
        var c = Live;
        if (c != null && !c.Started) c.DelayLeft = Tweens.SafeSeconds(seconds);
        return this;
    }

    public Tween OnComplete(Action action) { var c = Live; if (c != null) c.OnComplete = action; return this; }
    /// <summary>On completion (after <see cref="OnComplete(Action)"/>'s callback), hands <paramref name="action"/> the
    /// object the tween belongs to, if it is still in the same life: a cached delegate then needs no closure.</summary>
    public Tween OnCompleteWith(Action<GameObject> action) { var c = Live; if (c != null) c.OnCompleteWith = action; return this; }
    public Tween OnUpdate(Action action) { var c = Live; if (c != null) c.OnUpdate = action; return this; }
    public Tween SetTarget(object target) { var c = Live; if (c != null) Tweens.SetTarget(c, target); return this; }

    /// <summary>Opt-in: kills the running tween of the same kind on the same target that was also started with
    /// SetReplace, so a value restarted every frame keeps one tween alive instead of a pile of them.</summary>
    public Tween SetReplace() { var c = Live; if (c != null) Tweens.SetReplace(c); return this; }

    /// <summary>Adds <paramref name="next"/> at the end of this sequence (see <see cref="Tweens.Sequence"/>).
    /// The part must not have started yet; it starts when the part before it ends, in the same update.</summary>
    public Tween Append(Tween next) { var c = Live; if (c != null) Tweens.Append(c, next.Live); return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs
    /// its update and completion callbacks.</summary>
    public void Kill(bool complete = false) { var c = Live; if (c != null) Tweens.Kill(c, complete); }

    public bool Equals(Tween other) => Core == other.Core && Life == other.Life;
    public override bool Equals(object obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Life);
}
