using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Urn buyer: queues at an urn counter and leaves with an urn. Kind 1, templates "02" … "06".</summary>
public class CineraryCasketAI : Character
{
    public Transform m_RayPos;
    public float distance = QueueRayLength;
    public bool isQueue = true;
    public bool isGo;
    public Transform nextPoint;
    public float nowDistance;
    public float JudgeDistance = 0.2f;
    public float rotSpeed = 300f;
    /// <summary>Its counter: 0 or 1.</summary>
    public int index;
    /// <summary>Its route: spawn, head of the queue, counter, exit.</summary>
    public Transform[] m_CineraryCasketAIPoint;
    public Transform m_ProgressBarPos;
    public Transform m_CineraryCasketPos;
    public float num;

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        m_RayPos = Tools.FindDeepChild(transform, Content.Anchors.Character.RayPos);
        m_ProgressBarPos = transform.Find(Content.Anchors.Character.ProgressBarPos);
        m_CineraryCasketPos = transform.Find(Content.Anchors.Character.CineraryCasketPos);
        isMove = false;
        isQueue = true;
        isGo = false;
        num = 0f;
        nextPoint = m_CineraryCasketAIPoint != null && m_CineraryCasketAIPoint.Length > 1 ? m_CineraryCasketAIPoint[1] : null;
    }

    public override void CharacterDie() => MyReset();

    public virtual void MyReset()
    {
        RemoveEvent();
        var manager = CharacterManager.Instance;
        if (manager != null) (index == 1 ? manager.NewCineraryCasketAIList : manager.CineraryCasketAIList).Remove(this);
        RecycleSelf();
    }
}
