using System.Collections;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>
/// The pet that follows the player, by day and at night, updated from the player's step. Chosen afresh every step
/// from the distance d to the player alone: d ≤ 2 it stands, up to 8 it walks after the player at the player's speed,
/// beyond 8 it jumps to one unit behind the player (the agent off for a frame, so it does not walk back).
/// </summary>
public class Soul : Component
{
    public const float StandWithin = 2f, JumpBeyond = 8f;
    public static readonly Vector3 BehindPlayer = new(0f, 0f, -1f);

    public Animator m_Animator;
    public NavMeshAgent m_NavMeshAgent;
    public PlayerCharacter m_PlayerCharacter;

    public virtual void Init(PlayerCharacter playerCharacter)
    {
        m_Animator = GetComponent<Animator>();
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        m_PlayerCharacter = playerCharacter;
        if (m_NavMeshAgent != null) m_NavMeshAgent.enabled = true;
    }

    public virtual void MyUpdate()
    {
        var player = m_PlayerCharacter;
        if (player == null || !player.IsAlive) return;
        if (m_NavMeshAgent != null)
        {
            switch (GameManager.Instance?.M_GameState)
            {
                case GameState.NIGHT: m_NavMeshAgent.speed = player.M_PlayerAttribute?.speed ?? m_NavMeshAgent.speed; break;
                case GameState.INGAME: m_NavMeshAgent.speed = player.m_CharacterData?.moveSpeed ?? m_NavMeshAgent.speed; break;
            }
        }
        PetFollowLogic();
    }

    public virtual void IdleState()
    {
        if (m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled) m_NavMeshAgent.isStopped = true;
        m_Animator?.SetBool("Run", false);
    }

    public virtual void RunState()
    {
        if (m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled) m_NavMeshAgent.isStopped = false;
        m_Animator?.SetBool("Run", true);
    }

    public virtual void PetFollowLogic()
    {
        var target = m_PlayerCharacter.transform.position;
        float d = Vector3.Distance(transform.position, target);
        if (d <= StandWithin) IdleState();
        else if (d <= JumpBeyond)
        {
            if (m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled) m_NavMeshAgent.SetDestination(target);
            RunState();
        }
        else StartCoroutine("Send", Send());
    }

    /// <summary>Catch-up: at once behind the player; the agent comes back on the next frame.</summary>
    public IEnumerator Send()
    {
        IdleState();
        if (m_NavMeshAgent != null) m_NavMeshAgent.enabled = false;
        transform.position = m_PlayerCharacter.transform.position + BehindPlayer;
        yield return null;
        if (m_NavMeshAgent != null) m_NavMeshAgent.enabled = true;
    }
}
