using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>Urn carrier of one urn counter: walks to the first incinerator whose urn pile holds urns, is loaded
/// there (up to six), walks back to its post and hands the urns to the buyers one at a time. Kind 2, template "Staff".</summary>
public class CineraryCasketCharacter : Character
{
    /// <summary>How close its destination must be to count as standing there.</summary>
    public const float ArriveRadius = 0.01f;
    /// <summary>Height of one urn on its arms.</summary>
    public const float UrnStep = 0.7f;

    /// <summary>True while it stands at its post, ready to serve.</summary>
    public bool isReception;
    /// <summary>Its post beside the counter.</summary>
    public Transform m_TargetPoint;
    public NavMeshAgent m_NavMeshAgent;
    public Transform m_CineraryCasketPos;
    /// <summary>The urn pile it heads for, or none.</summary>
    public CineraryCasketManager m_CineraryCasketManager;
    public readonly Stack<CineraryCasket> CineraryCasketStack = new();
    /// <summary>Urns taken from piles since it was made (for the run's own accounting).</summary>
    public int fetched;

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        isPlay = false;
        isReception = false;
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        if (m_NavMeshAgent != null)
        {
            m_NavMeshAgent.enabled = true;
            m_NavMeshAgent.speed = characterData?.moveSpeed ?? m_NavMeshAgent.speed;
        }
        m_CineraryCasketPos = transform.Find(Content.Anchors.Character.CineraryCasketPos) ?? transform;
    }

    bool AgentOn => m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled;

    public override void MyUpdate()
    {
        if (!isMove) return;
        if (CineraryCasketStack.Count == 0 && GetIncinerator())
        {
            Go(m_CineraryCasketManager.transform.position);
            return;
        }
        var at = transform.position;
        var dest = AgentOn ? m_NavMeshAgent.destination : at;
        if (Vector3.Distance(dest, at) <= ArriveRadius)
        {
            if (AgentOn) m_NavMeshAgent.isStopped = true;
            ToggleState(CharacterState.IDLE);
            transform.localRotation = Quaternion.Identity;
            isReception = true;
            return;
        }
        var post = m_TargetPoint != null ? m_TargetPoint.position : at;
        Go(post);
    }

    void Go(Vector3 to)
    {
        if (AgentOn)
        {
            m_NavMeshAgent.isStopped = false;
            if (m_NavMeshAgent.destination != to) m_NavMeshAgent.SetDestination(to);
        }
        ToggleState(CharacterState.RUN);
        isReception = false;
    }

    /// <summary>The first incinerator (in build order) whose urn pile holds an urn.</summary>
    public bool GetIncinerator()
    {
        var list = GameManager.Instance?.IncineratorList;
        if (list != null)
            for (int i = 0; i < list.Count; i++)
            {
                var pile = list[i]?.m_CineraryCasketManager;
                if (pile != null && pile.CineraryCasketStack.Count > 0) { m_CineraryCasketManager = pile; return true; }
            }
        m_CineraryCasketManager = null;
        return false;
    }

    /// <summary>Stands still while a pile loads it.</summary>
    public void StopMove()
    {
        isMove = false;
        if (AgentOn) m_NavMeshAgent.isStopped = true;
        ToggleState(CharacterState.IDLE);
    }

    /// <summary>Takes one urn onto its arms (0.7 above the last); it may walk again once the urn lands.</summary>
    static readonly Action<GameObject> s_urnInHand = go =>
    {
        var c = go.GetComponent<CineraryCasketCharacter>();
        if (c != null) c.isMove = true;
    };

    public void AddCineraryCasket(CineraryCasket cineraryCasket, float time)
    {
        if (cineraryCasket == null) return;
        EquipmentProps();
        int k = CineraryCasketStack.Count;
        CineraryCasketStack.Push(cineraryCasket);
        fetched++;
        var tf = cineraryCasket.transform;
        tf.SetParent(m_CineraryCasketPos, true);
        cineraryCasket.FlyToTheTarget(m_CineraryCasketPos.position + new Vector3(0f, UrnStep * k, 0f), time, gameObject, s_urnInHand);
        // Holding urns changes how it stands.
        if (k == 0) { if (m_State == CharacterState.IDLE) IdleState(); else RunState(); }
    }

    /// <summary>Gives the top urn (the last one taken) to a buyer.</summary>
    public CineraryCasket RemoveCineraryCasket()
    {
        if (CineraryCasketStack.Count == 0) return null;
        UninstallProps();
        if (CineraryCasketStack.Count == 1) m_Animator?.SetBool("EmbraceIdle", false);
        return CineraryCasketStack.Pop();
    }

    public override void IdleState()
    {
        if (CineraryCasketStack.Count > 0) { m_Animator?.SetBool("Embrace", false); m_Animator?.SetBool("EmbraceIdle", true); }
        else m_Animator?.SetBool("PlayerRun", false);
        m_State = CharacterState.IDLE;
    }

    public override void RunState()
    {
        if (CineraryCasketStack.Count > 0) { m_Animator?.SetBool("EmbraceIdle", false); m_Animator?.SetBool("Embrace", true); }
        else { m_Animator?.SetBool("Embrace", false); m_Animator?.SetBool("PlayerRun", true); }
        m_State = CharacterState.RUN;
    }

    /// <summary>Outside day play nobody steps it, so the agent would walk on: hold it where it is until morning.</summary>
    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.M_GameState != GameState.INGAME && AgentOn && !m_NavMeshAgent.isStopped)
            m_NavMeshAgent.isStopped = true;
    }

    public virtual void MyReset()
    {
        RemoveEvent();
        CharacterManager.Instance?.CineraryCasketCharacterList.Remove(this);
        RecycleSelf();
    }
}
