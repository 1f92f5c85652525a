using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Unloader: pushes corpses from its hearse to a belt and walks back for the next. Kind 1, template "Doktor".</summary>
public class AICharacter : Character
{
    /// <summary>Standing: no movement while set.</summary>
    public bool isDischarge;
    public Transform nextPoint;
    /// <summary>The carry path being walked: it leaves the hearse, passes one belt and ends back inside the hearse.</summary>
    public Transform[] m_transforms;
    public float nowDistance;
    public float JudgeDistance = 0.1f;
    public float rotSpeed = 300f;
    public int index;
    /// <summary>The corpse being pushed; cleared when a belt takes it.</summary>
    public Corpse m_corpse;
    public int hearseId;
    /// <summary>The hearse that brought it, while that hearse is still on this trip.</summary>
    public Hearse m_Hearse;

    public virtual void Init(CharacterData characterData, int id, int type, int hearseId)
    {
        base.Init(characterData, id, type);
        this.hearseId = hearseId;
        // It appears standing inside the parked hearse and waits for a corpse.
        isMove = false;
        isDischarge = true;
        m_corpse = null;
        m_transforms = null;
        nextPoint = null;
        index = 0;
    }

    public override void MyUpdate()
    {
        if (isDischarge) return;
        ToggleState(CharacterState.RUN);
        if (nextPoint == null || m_transforms == null || m_transforms.Length == 0) return;
        if (!PathStep(nextPoint.position, rotSpeed, JudgeDistance, out nowDistance)) return;
        index++;
        if (index > m_transforms.Length - 1)
        {
            index = 1;
            isDischarge = true;
            ToggleState(CharacterState.IDLE);
            BackAtHearseStillCarrying();
        }
        nextPoint = m_transforms[Math.Min(index, m_transforms.Length - 1)];
    }

    /// <summary>Starts a delivery with <paramref name="corpse"/> along a carry path of lane <paramref name="type"/>.</summary>
    public virtual void ChoosePathAndMove(int type, Corpse corpse)
    {
        isDischarge = false;
        isMove = true;
        index = 1;
        m_corpse = corpse;
        NavigationRoute(type);
    }

    /// <summary>Picks a random belt of the open-belt list and its carry path for lane <paramref name="type"/>.
    /// The path is kept for the whole walk, even if that belt stops accepting corpses meanwhile.</summary>
    public virtual void NavigationRoute(int type)
    {
        var gm = GameManager.Instance;
        var open = gm?.OpenBelts;
        var paths = type == 0 ? PathManager.Instance?.CarryPanthList_1 : PathManager.Instance?.CarryPanthList_2;
        if (open == null || open.Count == 0 || paths == null)
        {
            Log.Warn($"Unloader {id}: no open belt or no carry paths; it stays at its hearse.");
            StandStill();
            return;
        }
        var random = CharacterManager.Instance?.random ?? s_random;
        int belt = open[random.Next(0, open.Count)];
        var path = belt >= 0 && belt < paths.Count ? paths[belt] : null;
        if (path == null || path.Count < 2)
        {
            Log.Warn($"Unloader {id}: lane {type} has no carry path to belt {belt}; it stays at its hearse.");
            StandStill();
            return;
        }
        m_transforms = path.pathPoints;
        nextPoint = m_transforms[index];
        ToggleState(CharacterState.RUN);
    }

    static readonly Random s_random = new();

    void StandStill()
    {
        isDischarge = true;
        ToggleState(CharacterState.IDLE);
    }

    /// <summary>The belt's drop-off, first half: stop and stand.</summary>
    public virtual void ConveyorBeltUnloading()
    {
        isDischarge = true;
        ToggleState(CharacterState.IDLE);
    }

    /// <summary>The belt's drop-off, second half: the corpse is the belt's now; walk on with a free hand.</summary>
    public virtual void UnloadingCompleted()
    {
        isDischarge = false;
        ToggleState(CharacterState.RUN);
        m_corpse = null;
        UninstallProps();
    }

    /// <summary>An unloader back at its hearse with the corpse still in its hands (no belt took it on the way)
    /// gives it back to the hearse and frees its hand, so the hearse can hand it out again instead of
    /// waiting for ever.</summary>
    void BackAtHearseStillCarrying()
    {
        var corpse = m_corpse;
        if (corpse == null) return;
        m_corpse = null;
        if (corpse.IsAlive && corpse.transform.parent == m_CorpsePos)
        {
            Log.Warn($"Unloader {id} came back with its corpse; no belt took it. It goes back into hearse {hearseId}.");
            var hearse = m_Hearse != null && m_Hearse.IsAlive && m_Hearse.id == hearseId ? m_Hearse : FindHearse(hearseId);
            if (hearse != null) hearse.goodsNum++;
            corpse.MyReset();
        }
        UninstallProps();
    }

    // An unloader made without its hearse at hand (a test, a tool) looks it up by number.
    static Hearse FindHearse(int hearseId)
    {
        var hearses = GameManager.Instance?.HearsesList;
        if (hearses != null)
            for (int i = 0; i < hearses.Count; i++)
                if (hearses[i].id == hearseId) return hearses[i];
        return null;
    }

    public override void IdleState()
    {
        m_Animator?.SetBool("Push", false);
        m_State = CharacterState.IDLE;
    }

    public override void RunState()
    {
        m_Animator?.SetBool("Push", true);
        m_State = CharacterState.RUN;
    }

    /// <summary>Dismissed by its empty hearse.</summary>
    public override void CharacterDie() => MyReset();

    public virtual void MyReset()
    {
        m_corpse = null;
        RemoveEvent();
        var manager = CharacterManager.Instance;
        if (manager != null && manager.CharacterDictionary.TryGetValue(id, out var c) && c == this)
            manager.CharacterDictionary.Remove(id);
        RecycleSelf();
    }

    protected override void ResetLife()
    {
        isDischarge = false;
        nextPoint = null;
        m_transforms = null;
        nowDistance = 0f;
        JudgeDistance = 0.1f;
        rotSpeed = 300f;
        index = 0;
        m_corpse = null;
        hearseId = 0;
        m_Hearse = null;
        base.ResetLife();
    }
}
