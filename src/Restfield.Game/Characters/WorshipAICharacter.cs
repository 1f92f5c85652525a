using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Mourner: queues at the birth point's path and grieves at a tombstone. Kind 1, templates "02" … "06".</summary>
public class WorshipAICharacter : Character
{
    /// <summary>Already claimed by a tombstone on this walk.</summary>
    public bool isWorship;
    public Transform m_RayPos;
    public float distance = QueueRayLength;
    public bool isDischarge;
    /// <summary>In the queue: the queue ray is active.</summary>
    public bool isQueue = true;
    public Transform nextPoint;
    public Transform[] m_transforms;
    public float nowDistance;
    public float JudgeDistance = 0.2f;
    public float rotSpeed = 300f;
    public int index;
    /// <summary>Its place in its group: the index of its worship spot.</summary>
    public int NewIndex;
    public int tombstoneID = -1;
    public Transform m_ProgressBarPos;
    public float num;

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        m_RayPos = Tools.FindDeepChild(transform, Content.Anchors.Character.RayPos);
        m_ProgressBarPos = transform.Find(Content.Anchors.Character.ProgressBarPos);
        isMove = false;
        isQueue = true;
        tombstoneID = -1;
        num = 0f;
    }

    /// <summary>Starts the walk along the mourners' queue path.</summary>
    public virtual void AIQueuePanth()
    {
        isDischarge = false;
        index = 0;
        isWorship = false;
        m_transforms = PathManager.Instance?.AIQueuePanth?.pathPoints;
        nextPoint = m_transforms != null && m_transforms.Length > 0 ? m_transforms[0] : null;
        ToggleState(CharacterState.RUN);
    }

    /// <summary>Walking the queue: each mourner stops behind the one in front (its queue ray), the first at the head.</summary>
    public override void MyUpdate()
    {
        if (GameManager.Instance == null || GameManager.Instance.M_GameState != GameState.INGAME) return;
        if (isDischarge || nextPoint == null) return;
        if (isQueue)
        {
            isMove = !QueueRayBlocked(m_RayPos, distance);
            ToggleState(isMove ? CharacterState.RUN : CharacterState.IDLE);
            if (!isMove) return;
        }
        if (!PathStep(nextPoint.position, rotSpeed, JudgeDistance, out nowDistance)) return;
        index++;
        if (index >= m_transforms.Length)
        {
            index = 0;
            isDischarge = true;
            ToggleState(CharacterState.IDLE);
            if (tombstoneID != -1) { CharacterDie(); return; }
        }
        nextPoint = m_transforms[index];
    }

    public override void CharacterDie() => MyReset();

    public virtual void MyReset()
    {
        RemoveEvent();
        CharacterManager.Instance?.WorshipAICharacterList.Remove(this);
        RecycleSelf();
    }
}
