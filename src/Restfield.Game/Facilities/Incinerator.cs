using Restfield.Engine;
using Restfield.Engine.Tweening;
using I = Restfield.Game.Content.Anchors.Incinerator;

namespace Restfield.Game;

/// <summary>An incinerator: takes the top coffin of its intake, slides it into the furnace, burns it and puts an
/// urn on its urn pile. One coffin at a time, 2.3 s each; it waits while the urn pile is full.
/// <para>Timeline from <see cref="CremateCorpse"/>: 0 s the coffin flies onto the loading spot (0.3 s); 0.3 s the
/// door drops to 0.5 while the coffin slides to the end spot (1 s); 1.3 s the door rises to 1.16 (0.3 s) and the
/// fire burns; 2.3 s the coffin is gone, one urn lies on the pile and the next cremation may start.</para></summary>
public partial class Incinerator : PropsBase
{
    public const float LoadTime = Coffin.StackFlightTime, SlideTime = 1f, DoorTime = 0.3f, BurnTime = 0.7f;
    public const float DoorRestY = Content.FacilityTemplates.FurnaceDoorRestY, DoorWorkY = Content.FacilityTemplates.FurnaceDoorWorkY;
    /// <summary>Seconds from the start of a cremation to its urn.</summary>
    public const float CremationTime = LoadTime + SlideTime + DoorTime + BurnTime;

    public int id;
    public bool isWork;
    public Transform m_StartPoint, m_EndPoint;
    /// <summary>The furnace door: at rest between cremations, lowered while a coffin goes in.</summary>
    public Transform obj_Transform;
    public IncineratorCoffinManager m_CoffinManager;
    public CineraryCasketManager m_CineraryCasketManager;
    public ParticleSystem m_Fire;
    public GameObject m_Glow;
    /// <summary>The ghost coffin that marks an empty intake.</summary>
    public GameObject m_Empty;
    /// <summary>Urns made since it was built (for the run's own accounting, not saved).</summary>
    public int cremations;

    public void Init(int incineratorId)
    {
        StepByDay(FacilitySteps.Kind.Incinerator);
        id = incineratorId;
        isWork = false;
        var tf = transform;
        m_StartPoint = tf.Find(I.StartPoint) ?? tf;
        m_EndPoint = tf.Find(I.EndPoint) ?? tf;
        obj_Transform = tf.Find(I.Door);
        m_Fire = tf.Find(I.Fire)?.gameObject.GetComponent<ParticleSystem>();
        m_Fire?.Stop();
        m_Glow = tf.Find(I.Glow)?.gameObject;
        m_Glow?.SetActive(false);
        m_Empty = tf.Find(I.CoffinManager)?.Find(I.Empty)?.gameObject;
        if (obj_Transform != null)
        {
            var p = obj_Transform.localPosition;
            obj_Transform.localPosition = new System.Numerics.Vector3(p.X, DoorRestY, p.Z);
        }
        m_CoffinManager = Attach<IncineratorCoffinManager>(tf.Find(I.CoffinManager));
        m_CineraryCasketManager = Attach<CineraryCasketManager>(tf.Find(I.CasketManager));
        m_CoffinManager?.Init(this);
        m_CineraryCasketManager?.Init(this);
        if (m_CoffinManager == null || m_CineraryCasketManager == null)
            Log.Warn($"Incinerator {id}: the template lacks its intake or urn pile; it burns nothing.");
    }

    static T Attach<T>(Transform at) where T : Component, new()
    {
        if (at == null) return null;
        return at.gameObject.GetComponent<T>() ?? at.gameObject.AddComponent<T>();
    }

    /// <summary>Every day-play frame: starts a cremation when idle, a coffin waits and the urn pile has room.</summary>
    public override void MyUpdate()
    {
        if (m_CoffinManager == null || m_CineraryCasketManager == null) return;
        bool empty = m_CoffinManager.CoffinStack.Count == 0;
        if (m_Empty != null && m_Empty.activeSelf != empty) m_Empty.SetActive(empty);
        if (isWork) return;
        if (m_CoffinManager.CoffinStack.Count == 0 || m_CineraryCasketManager.isMax) return;
        CremateCorpse();
    }

    public void CremateCorpse()
    {
        var coffin = m_CoffinManager?.GetCoffin();
        if (coffin?.transform == null) return;
        isWork = true;
        var tf = coffin.transform;
        // Its stacking flight onto the intake may still run: cut it short where it is.
        Tweens.Kill(tf);
        tf.SetParent(m_StartPoint, true);
        var next = Take(coffin).ToBelt;
        if (coffin is Coffin real) real.FlyToTheTarget(m_StartPoint.position, next);
        else Tweens.Move(tf, m_StartPoint.position, LoadTime).SetEase(Ease.OutBack).OnComplete(next);
    }

    /// <summary>The door drops behind the coffin while it slides into the furnace.</summary>
    public void ConveyorBelt(ICoffin coffin)
    {
        if (obj_Transform != null) MoveDoor(DoorWorkY);
        var tf = coffin?.transform;
        if (tf == null) { Done(coffin); return; }
        var next = Take(coffin).ToFire;
        if (coffin is Coffin real) real.MoveToTarget(m_EndPoint.position, SlideTime, next);
        else Tweens.Move(tf, m_EndPoint.position, SlideTime).SetEase(Ease.Linear).OnComplete(next);
    }

    /// <summary>The door rises and the fire burns for the rest of the cremation.</summary>
    public void Cremation(ICoffin coffin)
    {
        m_Fire?.Play();
        m_Glow?.SetActive(true);
        AudioRequests.PlayOnce("Furnace");
        var burn = Take(coffin).Burn;
        if (obj_Transform != null) MoveDoor(DoorRestY).OnComplete(burn);
        else Tools.SetTiming(DoorTime, burn);
    }

    // One cremation at a time: its coffin and this life of the furnace are kept here, and each step goes on through a
    // delegate made once, where a closure per step made garbage every coffin. A step due after the furnace was
    // recycled does nothing.
    sealed class CremationSteps
    {
        public ICoffin Coffin;
        public ObjectHandle Life;
        public readonly Action ToBelt, ToFire, Burn, Burnt;
        public CremationSteps(Incinerator inc)
        {
            ToBelt = () => { if (Life.IsValid) inc.ConveyorBelt(Coffin); };
            ToFire = () => { if (Life.IsValid) inc.Cremation(Coffin); };
            Burnt = () => { if (Life.IsValid) inc.Done(Coffin); };
            Burn = () => Tools.SetTiming(BurnTime, Burnt);
        }
    }

    CremationSteps _cremation;

    CremationSteps Take(ICoffin coffin)
    {
        var s = _cremation ??= new CremationSteps(this);
        s.Coffin = coffin;
        s.Life = gameObject.Handle;
        return s;
    }

    void Done(ICoffin coffin)
    {
        m_Fire?.Stop();
        m_Glow?.SetActive(false);
        coffin?.MyReset();
        cremations++;
        m_CineraryCasketManager?.AddCineraryCasket();
        isWork = false;
    }

    Tween MoveDoor(float y) => Tweens.LocalMoveY(obj_Transform, y, DoorTime).SetEase(Ease.Linear);
}
