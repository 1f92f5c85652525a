using System.Numerics;

namespace Restfield.Engine.Tweening;

internal enum TweenKind : byte
{
    Value, Delay, Float, Vector2, Vector3, Color,
    Move, MoveY, LocalMove, LocalMoveX, LocalMoveY, LocalMoveZ,
    Rotate, LocalRotate, Scale, Path, Sequence,
}

/// <summary>Which list of the tween clock holds a tween (a sequence part is held by its sequence instead).</summary>
internal enum TweenSlot : byte { None, Incoming, Waiting, Running }

/// <summary>The pooled state of one tween. Only the clock in <see cref="Tweens"/> touches it.</summary>
internal sealed class TweenCore
{
    /// <summary>Bumped every time the tween ends, so handles of an earlier life go stale.</summary>
    public int Life = 1;
    public bool Alive, Started, Replacing, Completing;
    public TweenKind Kind;
    public TweenSlot Slot;

    public object Target;
    public Transform Transform;
    // Kill silently once this object is destroyed or recycled by the pool.
    public GameObject Guard;
    public int GuardIncarnation;
    public Component GuardComponent;

    public float Duration, DelayLeft;
    /// <summary>Time inside the current cycle.</summary>
    public float Time;
    public int LoopIndex;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    /// <summary>Time to play on the update its delay ran out (the rest of that frame); negative: the whole frame.</summary>
    public float Carry = -1f;

    public Action OnUpdate, OnComplete;
    public Action<GameObject> OnCompleteWith;
    public Delegate Getter, Setter;
    // What a delayed call with state hands its delegate.
    public object Arg;
    public int ArgNumber;

    public Vector4 From, To;
    public Quaternion QFrom, QTo;

    // Path: Points[0] is the start position, captured when the tween starts.
    public Vector3[] Points = Array.Empty<Vector3>();
    public float[] Lengths = Array.Empty<float>();
    public int PointCount;
    public bool Orient, Local;

    public TweenCore Owner;
    public List<TweenCore> Parts;
    public int PartIndex;
    public float SeqTime;

    public Tweens.ReplaceKey ReplaceKey;

    public float CycleDuration
    {
        get
        {
            if (Kind != TweenKind.Sequence) return Duration;
            float sum = 0f;
            if (Parts != null)
                foreach (var p in Parts)
                    sum += p.Loops < 0 ? float.PositiveInfinity : p.DelayLeft + p.Duration * p.Loops;
            return sum;
        }
    }

    public float Elapsed => Kind == TweenKind.Sequence ? SeqTime : LoopIndex * Duration + Time;

    public void Clear()
    {
        Alive = Started = Replacing = Completing = false;
        Slot = TweenSlot.None;
        Target = null; Transform = null; Guard = null; GuardComponent = null; GuardIncarnation = 0;
        Duration = DelayLeft = Time = SeqTime = 0f;
        LoopIndex = 0; Loops = 1; LoopType = LoopType.Restart; Ease = Ease.Default; Carry = -1f;
        OnUpdate = OnComplete = null; OnCompleteWith = null; Getter = Setter = null; Arg = null; ArgNumber = 0;
        From = To = default; QFrom = QTo = Quaternion.Identity;
        PointCount = 0; Orient = Local = false;
        Owner = null; Parts?.Clear(); PartIndex = 0;
        ReplaceKey = default;
    }
}
