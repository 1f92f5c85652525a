using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>Marks a field of a kept character component that survives from one life to the next on purpose: a
/// cache bound to the component itself (a delegate of its own method, a routine object it restarts).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LifeCacheAttribute : Attribute { }

/// <summary>Base of every figure on the map. The manager calls <see cref="MyUpdate"/> on each physics step;
/// the state changes only through <see cref="ToggleState"/>.</summary>
public class Character : Component
{
    /// <summary>Kind codes of <see cref="type"/>.</summary>
    public const int PlayerType = 0, VisitorType = 1, UrnCarrierType = 2, StaffType = 3, MonsterType = 4;
    public const float DefaultOffset = 133f;
    /// <summary>Length of the queue ray in front of mourners and urn buyers.</summary>
    public const float QueueRayLength = 0.4f;

    public CharacterController m_CharacterController;
    public Animator m_Animator;
    public int id;
    /// <summary>True while the character may move; joystick input is ignored while false.</summary>
    public bool isMove;
    public int type;
    /// <summary>Busy: serving a buyer, digging.</summary>
    public bool isPlay;
    /// <summary>Camera yaw the joystick heading is measured from, degrees.</summary>
    public float offset = DefaultOffset;
    public CharacterData m_CharacterData;
    /// <summary>Carry anchor: carried corpses, coffins and urns are parented to it.</summary>
    public Transform m_CorpsePos;
    public CharacterState m_State = CharacterState.IDLE;

    public CharacterData M_CharacterData { get => m_CharacterData; set => m_CharacterData = value; }
    public Transform M_CorpsePos { get => m_CorpsePos; set => m_CorpsePos = value; }
    public CharacterState M_State { get => m_State; set => m_State = value; }

    // ---- overridable operations, in slot order ----

    /// <summary>One update, called by the manager on each physics step.</summary>
    public virtual void MyUpdate() { }

    public virtual void AddEvent() { }

    public virtual void RemoveEvent() { }

    public virtual void Init(CharacterData characterData, int id, int type)
    {
        this.id = id;
        this.type = type;
        isPlay = false;
        isMove = true;
        m_CharacterData = characterData;
        m_CharacterController = GetComponent<CharacterController>();
        m_Animator = GetComponent<Animator>();
        m_CorpsePos = transform.Find(Content.Anchors.Character.CorpsePos);
    }

    /// <summary>The state switch: a request for the current state does nothing, so animator flags are set once per change.</summary>
    public virtual void ToggleState(CharacterState state)
    {
        if (state == m_State) return;
        switch (state)
        {
            case CharacterState.RUN: RunState(); break;
            case CharacterState.IDLE: IdleState(); break;
        }
    }

    public virtual void IdleState()
    {
        m_Animator?.SetBool("Run", false);
        m_State = CharacterState.IDLE;
    }

    public virtual void RunState()
    {
        m_Animator?.SetBool("Run", true);
        m_State = CharacterState.RUN;
    }

    /// <summary>Joystick press.</summary>
    public virtual void OnMoveStart() { }

    /// <summary>Joystick held off-centre, once per physics step.</summary>
    public virtual void OnMoving(Vector2 vector2)
    {
        if (!isMove) return;
        ToggleState(CharacterState.RUN);
        float speed = m_CharacterData?.moveSpeed ?? 0f;
        MoveOneStep(transform.forward * speed);
    }

    /// <summary>Joystick heading in degrees, 0 = stick up.</summary>
    public virtual void OnRotat(float rotatY)
    {
        if (!isMove) return;
        transform.rotation = Quat.Euler(0f, offset + rotatY, 0f);
    }

    /// <summary>Joystick release.</summary>
    public virtual void OnMoveEnd()
    {
        if (isMove) ToggleState(CharacterState.IDLE);
    }

    /// <summary>Leaves the game.</summary>
    public virtual void CharacterDie() { }

    /// <summary>One item taken: one free slot less.</summary>
    public virtual void EquipmentProps()
    {
        if (m_CharacterData != null) m_CharacterData.loadNum--;
    }

    /// <summary>One item put down: one free slot more.</summary>
    public virtual void UninstallProps()
    {
        if (m_CharacterData != null) m_CharacterData.loadNum++;
    }

    // ---- shared movement steps ----

    int _lastMoveStep = -1;

    /// <summary>Moves the mover at <paramref name="velocity"/> for one physics step (its vertical part is dropped,
    /// gravity applies). A second request within the same physics step is ignored, so the speed does not depend on
    /// how often input arrives.</summary>
    protected void MoveOneStep(Vector3 velocity)
    {
        if (m_CharacterController == null || !m_CharacterController.isActiveAndEnabled) return;
        if (_lastMoveStep == Time.fixedStepCount) return;
        _lastMoveStep = Time.fixedStepCount;
        m_CharacterController.Move(new Vector3(velocity.X, 0f, velocity.Z) * Time.fixedDeltaTime);
    }

    /// <summary>The visitors' path step towards <paramref name="target"/>: turn by at most rotSpeed × moveSpeed × Δt
    /// degrees, then walk moveSpeed × Δt along the new forward (Δt = the physics step). Returns true when the
    /// point is within <paramref name="judgeDistance"/>. With <paramref name="measureFirst"/> the distance is
    /// taken before moving and the character does not move on the step it arrives.</summary>
    protected bool PathStep(Vector3 target, float rotSpeed, float judgeDistance, out float distance, bool measureFirst = false)
    {
        var tf = transform;
        if (measureFirst)
        {
            distance = Vector3.Distance(tf.position, target);
            if (distance <= judgeDistance) return true;
        }
        float speed = m_CharacterData?.moveSpeed ?? 0f;
        float dt = Time.fixedDeltaTime;
        var pos = tf.position;
        var to = target - pos;
        var rot = tf.rotation;
        Vector3 fwd;
        if (_facedKnown && SameBits(rot, _faced) && FacesAlong(_facedForward, to)) fwd = _facedForward;
        else
        {
            var wanted = to.LengthSquared() < 1e-12f ? Quaternion.Identity : Quat.LookRotation(to);
            tf.rotation = Quat.RotateTowards(rot, wanted, rotSpeed * speed * dt);
            _faced = tf.rotation;
            _facedForward = fwd = Vector3.Transform(Vector3.UnitZ, _faced);
            _facedKnown = true;
        }
        tf.position = pos + fwd * (speed * dt);
        distance = Vector3.Distance(tf.position, target);
        return distance <= judgeDistance;
    }

    /// <summary>Off the heading to the target by less than this (radians, as a sine), a walker keeps its turn: the
    /// turn would snap onto the heading anyway, and most steps of a walk go straight on.</summary>
    internal const float FacingTolerance = 1e-3f;

    // The turn this walker's last path step left it with and its forward: while nothing else turned it and the
    // target stays straight ahead, the step needs no turn maths and no rotation write down its whole rig.
    Quaternion _faced;
    Vector3 _facedForward;
    bool _facedKnown;

    static bool FacesAlong(Vector3 forward, Vector3 to)
    {
        float lenSq = to.LengthSquared();
        if (lenSq < 1e-12f || Vector3.Dot(forward, to) <= 0f) return false;
        return Vector3.Cross(forward, to).LengthSquared() <= FacingTolerance * FacingTolerance * lenSq;
    }

    static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);


    /// <summary>The queue ray: true when another character (layer 6) stands within <paramref name="length"/> in
    /// front of <paramref name="rayPos"/>, along its forward. The character's own colliders never count.</summary>
    protected bool QueueRayBlocked(Transform rayPos, float length = QueueRayLength)
    {
        if (rayPos == null) return false;
        // Cast from the body with the same reach, not from the anchor in front of it: a character standing between
        // body and anchor (the one just round a corner of the queue) holds the ray's start and would never be seen,
        // and the two would end up on one spot, walking in step for good.
        var from = rayPos.position;
        var fwd = rayPos.forward;
        var body = transform.position; body.Y = from.Y;
        float lead = MathF.Max(0f, Vector3.Dot(from - body, fwd));
        // A waiting visitor is stopped by the same one ahead step after step: the memo answers without a cast
        // while neither of them moved.
        return Physics.RaycastExcept(ref _queueRay, transform, from - fwd * lead, fwd, length + lead, Layers.Mask(GameLayers.Character));
    }

    RayMemo _queueRay;

    /// <summary>Ends a pooled character's life: its routines and timed calls stop and the object returns to the pool
    /// under its name, keeping this component. The next character of the same kind made from the object takes the
    /// component over (<see cref="BeginNewLife"/>), so spawning makes no garbage; one of another kind replaces it.
    /// A second call in the same life does nothing.</summary>
    protected void RecycleSelf()
    {
        var go = gameObject;
        if (go == null || !IsAlive || _recycled) return;
        _recycled = true;
        StopAllCoroutines();
        CancelInvoke();
        go.ReturnToPool();
    }

    bool _recycled;
    [LifeCache] CharacterData _keptData;

    /// <summary>Lets go of this life's record; the component keeps it for its next life's <see cref="LifeData"/>.</summary>
    protected void LetGoOfData()
    {
        _keptData = m_CharacterData ?? _keptData;
        m_CharacterData = null;
    }

    /// <summary>Recycled and not taken over yet: what a destroyed component meant before components were kept.</summary>
    public bool Recycled => _recycled;

    /// <summary>A fresh component put on a pooled copy ahead of play, with a record for its first life: the copy's
    /// first life takes both over.</summary>
    internal void KeepForFirstLife()
    {
        _recycled = true;
        _keptData ??= new CharacterData();
    }

    /// <summary>Takes a kept component over for a new life: every field gets the value a fresh component has
    /// (nothing of the last life leaks into the next), caches bound to this component stay.</summary>
    internal void BeginNewLife()
    {
        StopAllCoroutines();
        CancelInvoke();
        var data = m_CharacterData ?? _keptData;
        ResetLife();
        _keptData = data;
    }

    /// <summary>Restores every field to its initial value. An override restores its own fields and calls the base.</summary>
    protected virtual void ResetLife()
    {
        m_CharacterController = null;
        m_Animator = null;
        id = 0;
        isMove = false;
        type = 0;
        isPlay = false;
        offset = DefaultOffset;
        m_CharacterData = null;
        m_CorpsePos = null;
        m_State = CharacterState.IDLE;
        _lastMoveStep = -1;
        _queueRay = default;
        _faced = default; _facedForward = default; _facedKnown = false;
        _recycled = false;
        _keptData = null;
    }

    /// <summary>A record for this life with these values and no prices: the last life's record refilled when the
    /// component was kept (nobody else holds a visitor's or a monster's record), else a new one.</summary>
    internal CharacterData LifeData(float moveSpeed, int loadNum, float goldBonus)
    {
        var d = _keptData ?? new CharacterData();
        _keptData = null;
        d.moveSpeed = moveSpeed;
        d.loadNum = loadNum;
        d.goldBonus = goldBonus;
        if (d.price is { Length: 3 }) Array.Clear(d.price);
        else d.price = new int[3];
        return d;
    }
}
