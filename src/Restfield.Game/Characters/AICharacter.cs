using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Unloader: pushes corpses from its hearse to a belt. Kind 1, template "Doktor".</summary>
public class AICharacter : Character
{
    /// <summary>Standing: no movement while set.</summary>
    public bool isDischarge;
    public Transform nextPoint;
    public Transform[] m_transforms;
    public float nowDistance;
    public float JudgeDistance = 0.1f;
    public float rotSpeed = 300f;
    public int index;
    public int hearseId;

    public virtual void Init(CharacterData characterData, int id, int type, int hearseId)
    {
        base.Init(characterData, id, type);
        this.hearseId = hearseId;
        // It appears standing inside the parked hearse and waits for a corpse.
        isMove = false;
        isDischarge = true;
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
        RemoveEvent();
        var manager = CharacterManager.Instance;
        if (manager != null && manager.CharacterDictionary.TryGetValue(id, out var c) && c == this)
            manager.CharacterDictionary.Remove(id);
        RecycleSelf();
    }
}
