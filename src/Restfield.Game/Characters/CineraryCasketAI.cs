using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Urn buyer: walks its counter's route (spawn, head of the queue, counter, exit), stops behind the buyer
/// in front, waits at the head until its carrier is free, stocked and at its post, takes one urn, cries over it,
/// pays five pickups onto the urn money pile and leaves. Kind 1, templates "02" … "06".</summary>
public class CineraryCasketAI : Character
{
    /// <summary>Crying time when the animator has no "Crying" clip.</summary>
    public const float FallbackCryingTime = 3f;
    public const float UrnFlightTime = 0.3f;
    public const int SpawnPoint = 0, QueueHead = 1, CounterPoint = 2, ExitPoint = 3;

    public Transform m_RayPos;
    public float distance = QueueRayLength;
    /// <summary>Still in the queue: the queue ray is active.</summary>
    public bool isQueue = true;
    /// <summary>Crying over its urn.</summary>
    public bool isGo;
    public Transform nextPoint;
    public float nowDistance;
    public float JudgeDistance = 0.1f;
    public float rotSpeed = 300f;
    /// <summary>Its counter: 0 or 1.</summary>
    public int index;
    /// <summary>Its route: spawn, head of the queue, counter, exit.</summary>
    public Transform[] m_CineraryCasketAIPoint;
    public Transform m_ProgressBarPos;
    public Transform m_CineraryCasketPos;
    public ParticleSystem m_ParticleSystem;
    public CineraryCasket cineraryCasket;
    public ProgressBar progressBar;
    /// <summary>Seconds cried so far.</summary>
    public float num;
    /// <summary>The carrier it reserved at the head of the queue.</summary>
    CineraryCasketCharacter _carrier;
    bool _paid;

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        m_RayPos = Tools.FindDeepChild(transform, Content.Anchors.Character.RayPos);
        isMove = false;
        isQueue = true;
        isGo = false;
        _paid = false;
        _carrier = null;
        cineraryCasket = null;
        m_ProgressBarPos = transform.Find(Content.Anchors.Character.ProgressBarPos) ?? transform;
        num = 0f;
        progressBar = ProgressBar.Create(m_ProgressBarPos, id);
        m_ParticleSystem = Tools.FindDeepChild(transform, Content.Anchors.Character.WaterVertical)?.gameObject.GetComponent<ParticleSystem>();
        m_ParticleSystem?.Stop();
        m_CineraryCasketPos = transform.Find(Content.Anchors.Character.CineraryCasketPos) ?? transform;
        nextPoint = Point(QueueHead);
    }

    Transform Point(int i) => m_CineraryCasketAIPoint != null && i < m_CineraryCasketAIPoint.Length ? m_CineraryCasketAIPoint[i] : null;

    /// <summary>Length of one crying: the "Crying" clip.</summary>
    public float CryingTime
    {
        get
        {
            float len = Tools.GetClipLength(m_Animator, "Crying");
            return len > 0f ? len : FallbackCryingTime;
        }
    }

    /// <summary>Its counter's carrier: the one whose id is the counter number.</summary>
    public CineraryCasketCharacter Carrier => CharacterManager.Instance?.UrnCarrier(index);

    public override void MyUpdate()
    {
        if (progressBar != null)
        {
            progressBar.MyUpdate();
            if (isGo)
            {
                num += Time.fixedDeltaTime;
                progressBar.SetProgressBar(CryingTime, num);
            }
        }
        if (isQueue)
        {
            isMove = !QueueRayBlocked(m_RayPos, distance);
            ToggleState(isMove ? CharacterState.RUN : CharacterState.IDLE);
        }
        if (isMove) PathStep();
    }

    void PathStep()
    {
        if (nextPoint == null) return;
        if (!PathStep(nextPoint.position, rotSpeed, JudgeDistance, out nowDistance, measureFirst: true)) return;
        if (nextPoint == Point(QueueHead))
        {
            ToggleState(CharacterState.IDLE);
            var carrier = Carrier;
            if (carrier == null || carrier.isPlay || carrier.CineraryCasketStack.Count == 0 || !carrier.isReception) return;
            carrier.isPlay = true;
            _carrier = carrier;
            nextPoint = Point(CounterPoint);
            ToggleState(CharacterState.RUN);
        }
        else if (nextPoint == Point(CounterPoint))
        {
            if (!isQueue) return;
            isQueue = false;
            ToggleState(CharacterState.IDLE);
            Purchase();
        }
        else if (nextPoint == Point(ExitPoint))
        {
            ToggleState(CharacterState.IDLE);
            CharacterDie();
        }
    }

    void Purchase()
    {
        var carrier = _carrier ?? Carrier;
        if (carrier != null)
        {
            var to = carrier.transform.position - transform.position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) transform.rotation = Quat.LookRotation(to);
        }
        var urn = carrier?.RemoveCineraryCasket();
        if (urn == null)
        {
            // Reserved with an urn in hand, so this is a fault elsewhere: go home unserved rather than stand forever.
            Log.Warn($"Urn buyer {id}: its carrier had no urn left; it leaves without one.");
            if (carrier != null) carrier.isPlay = false;
            nextPoint = Point(ExitPoint);
            ToggleState(CharacterState.RUN);
            return;
        }
        cineraryCasket = urn;
        urn.transform.SetParent(m_CineraryCasketPos, true);
        urn.FlyToTheTarget(m_CineraryCasketPos.position, UrnFlightTime, gameObject, s_urnBought);
        CharacterManager.AddAshes();
    }

    static readonly Action<GameObject> s_urnBought = go => go.GetComponent<CineraryCasketAI>()?.StartCrying();

    void StartCrying()
    {
        m_ParticleSystem?.Play();
        m_Animator?.SetBool("IsWorship", true);
        m_Animator?.SetBool("EmbraceIdle", true);
        isGo = true;
        Invoke("EndCrying", _endCrying, CryingTime);
    }

    void EndCrying()
    {
        m_ParticleSystem?.Stop();
        var carrier = _carrier ?? Carrier;
        if (carrier != null) carrier.isPlay = false;
        _carrier = null;
        m_Animator?.SetBool("EmbraceIdle", false);
        // It walks away holding the urn, no longer crying.
        m_Animator?.SetBool("IsWorship", false);
        m_Animator?.SetBool("Embrace", true);
        nextPoint = Point(ExitPoint);
        ToggleState(CharacterState.RUN);
        isGo = false;
        progressBar?.MyReset();
        progressBar = null;
        if (_paid) return;
        _paid = true;
        var pile = GameManager.Instance?.cineraryCasketMoney;
        if (pile != null) pile.RefreshMoney(CineraryCasketMoney.PerUrn, transform.position);
        else Log.Warn($"Urn buyer {id}: there is no urn money pile to pay into.");
    }

    public override void RunState()
    {
        if (cineraryCasket != null) m_Animator?.SetBool("Embrace", true);
        else m_Animator?.SetBool("Run", true);
        m_State = CharacterState.RUN;
    }

    public override void CharacterDie() => MyReset();

    public virtual void MyReset()
    {
        RemoveEvent();
        CancelInvoke("EndCrying");
        // A buyer leaving mid-purchase must not keep its counter's carrier reserved.
        if (_carrier != null && !_paid) _carrier.isPlay = false;
        _carrier = null;
        var manager = CharacterManager.Instance;
        if (manager != null) (index == 1 ? manager.NewCineraryCasketAIList : manager.CineraryCasketAIList).Remove(this);
        cineraryCasket?.MyReset();
        cineraryCasket = null;
        progressBar?.MyReset();
        progressBar = null;
        RecycleSelf();
    }

    // Made with the buyer, so warmed copies bring it ready.
    [LifeCache] readonly Action _endCrying;

    public CineraryCasketAI() { _endCrying = EndCrying; }

    protected override void ResetLife()
    {
        m_RayPos = null;
        distance = QueueRayLength;
        isQueue = true;
        isGo = false;
        nextPoint = null;
        nowDistance = 0f;
        JudgeDistance = 0.1f;
        rotSpeed = 300f;
        index = 0;
        m_CineraryCasketAIPoint = null;
        m_ProgressBarPos = null;
        m_CineraryCasketPos = null;
        m_ParticleSystem = null;
        cineraryCasket = null;
        progressBar = null;
        num = 0f;
        _carrier = null;
        _paid = false;
        base.ResetLife();
    }
}
