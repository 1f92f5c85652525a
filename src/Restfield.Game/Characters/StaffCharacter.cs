using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>A staff member's job.</summary>
public enum StaffAI
{
    /// <summary>Go home to the office and wait.</summary>
    NULL = 0,
    /// <summary>Fetch coffins from a belt's pickup station.</summary>
    LOOKCOFFIN = 1,
    /// <summary>Deliver the load to a grave pit's intake.</summary>
    LOOKTOMBSTONE = 2,
    /// <summary>Never chosen: staff members do not serve incinerators.</summary>
    LOOKTINCINERATOR = 3,
}

/// <summary>Hired staff member: carries coffins from the belts to the grave pits. Kind 3, template "Staff".</summary>
public class StaffCharacter : Character
{
    /// <summary>How close to home counts as being home.</summary>
    public const float HomeRadius = 1f;

    public NavMeshAgent m_NavMeshAgent;
    /// <summary>The belt it fetches from; only that belt's station hands it coffins.</summary>
    public ConveyorBelt targetConveyorBelt;
    /// <summary>The pit it carries to; only that pit's intake takes its coffins.</summary>
    public GravePit targetGravePit;
    public readonly Stack<ICoffin> CoffinStack = new();
    /// <summary>The incinerator intake it would serve; no job sets it, so staff never hand coffins to an incinerator.</summary>
    public IncineratorCoffinManager m_IncineratorCoffinManager;

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        var gm = GameManager.Instance;
        var belts = gm?.ConveyorBeltsList;
        targetConveyorBelt = belts != null && belts.Count > 0 ? belts[0] : null;
        targetGravePit = gm != null && gm.GravePitDictionary.TryGetValue(0, out var pit) ? pit : null;
        if (targetConveyorBelt == null || targetGravePit == null)
            Log.Warn($"Staff {id}: hired before belt 0 or pit 0 exists; it picks targets once they are built.");
        if (m_NavMeshAgent != null)
        {
            m_NavMeshAgent.enabled = true;
            m_NavMeshAgent.speed = characterData?.moveSpeed ?? m_NavMeshAgent.speed;
        }
    }

    // ---- job choice ----

    public override void MyUpdate()
    {
        if (!isMove) return;
        // Upgrades write the record; the agent follows it so a speed change shows at once.
        if (m_NavMeshAgent != null && m_CharacterData != null) m_NavMeshAgent.speed = m_CharacterData.moveSpeed;
        if (CoffinStack.Count == 0 && GetConveyorBelt()) { ToggleStaffState(StaffAI.LOOKCOFFIN); return; }
        if (CoffinStack.Count > 0 && GetGravePit()) { ToggleStaffState(StaffAI.LOOKTOMBSTONE); return; }
        ToggleStaffState(StaffAI.NULL);
    }

    /// <summary>Runs the job of <paramref name="staffAI"/>; staff members never take the incinerator job.</summary>
    public virtual void ToggleStaffState(StaffAI staffAI)
    {
        switch (staffAI)
        {
            case StaffAI.NULL: DefaultState(); break;
            case StaffAI.LOOKCOFFIN: LookCoffin(); break;
            case StaffAI.LOOKTOMBSTONE: LookTombstone(); break;
            default: Log.Warn($"Staff {id}: job {staffAI} is not a staff job; ignored."); break;
        }
    }

    static int Waiting(ConveyorBelt belt) => belt?.coffinController?.CoffinStack.Count ?? 0;

    /// <summary>Keeps the current belt while its station holds a coffin, else takes the first belt that does.</summary>
    public virtual bool GetConveyorBelt()
    {
        if (targetConveyorBelt != null && targetConveyorBelt.IsAlive && Waiting(targetConveyorBelt) > 0) return true;
        var belts = GameManager.Instance?.ConveyorBeltsList;
        if (belts == null) return false;
        for (int i = 0; i < belts.Count; i++)
        {
            var b = belts[i];
            if (b != null && b.IsAlive && Waiting(b) > 0) { targetConveyorBelt = b; return true; }
        }
        return false;
    }

    static GravePitCoffinManager Intake(GravePit pit) =>
        pit != null && pit.IsAlive && pit.m_GravePitCoffinManager != null && pit.m_GravePitCoffinManager.IsAlive ? pit.m_GravePitCoffinManager : null;

    /// <summary>Keeps the current pit while its intake is empty; else the first empty intake; else the least
    /// loaded intake that is not full. With several empty pits a load is spread one coffin per pit.</summary>
    public virtual bool GetGravePit()
    {
        var cur = Intake(targetGravePit);
        if (cur != null && cur.CoffinStack.Count == 0) return true;
        var pits = GameManager.Instance?.GravePitDictionary;
        if (pits == null) return false;
        // One pass: the first empty intake wins at once; until one turns up, the least loaded open one is kept.
        GravePit best = null;
        int fewest = int.MaxValue;
        foreach (var kv in pits)
        {
            var intake = Intake(kv.Value);
            if (intake == null) continue;
            int n = intake.CoffinStack.Count;
            if (n == 0) { targetGravePit = kv.Value; return true; }
            if (!intake.isMax && n < fewest) { fewest = n; best = kv.Value; }
        }
        if (best == null) return false;
        targetGravePit = best;
        return true;
    }

    // ---- jobs ----

    public virtual void LookCoffin()
    {
        var pile = targetConveyorBelt?.m_CoffinPos1 ?? targetConveyorBelt?.coffinController?.transform;
        if (pile == null) { DefaultState(); return; }
        Go(pile.position);
    }

    public virtual void LookTombstone()
    {
        var intake = Intake(targetGravePit);
        var point = intake?.pos_Transform ?? intake?.transform;
        if (point == null) { DefaultState(); return; }
        Go(point.position);
    }

    /// <summary>Home: the birth point shifted by the hiring number, so members stand one unit apart.</summary>
    public Vector3 HomePosition
    {
        get
        {
            var birth = PointManager.Instance?.m_BirthPoint;
            var basePos = birth != null ? birth.position : transform.position - new Vector3(id, 0f, 0f);
            return basePos + new Vector3(id, 0f, 0f);
        }
    }

    public virtual void DefaultState()
    {
        var home = HomePosition;
        var p = transform.position;
        float dx = p.X - home.X, dz = p.Z - home.Z;
        if (dx * dx + dz * dz <= HomeRadius * HomeRadius)
        {
            if (AgentOn) m_NavMeshAgent.isStopped = true;
            ToggleState(CharacterState.IDLE);
            return;
        }
        Go(home);
    }

    bool AgentOn => m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled;

    void Go(Vector3 to)
    {
        if (AgentOn)
        {
            m_NavMeshAgent.isStopped = false;
            m_NavMeshAgent.SetDestination(to);
        }
        ToggleState(CharacterState.RUN);
    }

    // ---- states ----

    public override void ToggleState(CharacterState state)
    {
        if (state == m_State) return;
        switch (state)
        {
            case CharacterState.IDLE: IdleState(); break;
            case CharacterState.RUN: RunState(); break;
            case CharacterState.DIG:
                m_Animator?.SetBool("Dig", true);
                m_State = CharacterState.DIG;
                break;
            case CharacterState.ENDDIG:
                m_Animator?.SetBool("Dig", false);
                if (AgentOn) m_NavMeshAgent.isStopped = false;
                m_State = CharacterState.ENDDIG;
                ToggleState(CharacterState.RUN);
                break;
        }
    }

    public override void IdleState()
    {
        m_Animator?.SetBool("PlayerRun", false);
        m_State = CharacterState.IDLE;
    }

    public override void RunState()
    {
        m_Animator?.SetBool("PlayerRun", true);
        m_State = CharacterState.RUN;
    }

    /// <summary>Outside day play nobody calls the job choice, so the agent would walk on: hold it where it is.
    /// This runs before the agents step, so the freeze takes hold on the first night step.</summary>
    protected override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm != null && gm.M_GameState != GameState.INGAME && AgentOn && !m_NavMeshAgent.isStopped)
            m_NavMeshAgent.isStopped = true;
    }

    /// <summary>Takes a coffin onto its back; the station has already taken the free slot.</summary>
    public virtual void AddCoffin(ICoffin coffin, float time)
    {
        if (coffin == null) return;
        coffin.transform.SetParent(m_CorpsePos, true);
        CoffinStack.Push(coffin);
        var anchor = m_CorpsePos != null ? m_CorpsePos.position : transform.position;
        coffin.NewFlyToTheTarget(anchor + new Vector3(0f, CoffinController.Step * (CoffinStack.Count - 1), 0f), null, 1f, time);
    }

    public virtual void MyReset()
    {
        RemoveEvent();
        CharacterManager.Instance?.StaffCharacterList.Remove(this);
        RecycleSelf();
    }
}
