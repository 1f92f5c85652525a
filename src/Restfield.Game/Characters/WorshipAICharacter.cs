using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Mourner: queues at the birth point's path and grieves at a tombstone. Kind 1, templates "02" … "06".</summary>
public class WorshipAICharacter : Character
{
    /// <summary>Crying time when the animator has no "Crying" clip.</summary>
    public const float FallbackCryingTime = 3f;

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
    public Tombstone tombstone;
    public Transform m_ProgressBarPos;
    public ProgressBar progressBar;
    /// <summary>Seconds cried so far.</summary>
    public float num;
    public ParticleSystem m_ParticleSystem;

    public override void Init(CharacterData characterData, int id, int type)
    {
        base.Init(characterData, id, type);
        m_RayPos = Tools.FindDeepChild(transform, Content.Anchors.Character.RayPos);
        m_ProgressBarPos = transform.Find(Content.Anchors.Character.ProgressBarPos);
        m_ParticleSystem = Tools.FindDeepChild(transform, Content.Anchors.Character.WaterVertical)?.gameObject.GetComponent<ParticleSystem>();
        m_ParticleSystem?.Stop();
        isMove = false;
        isQueue = true;
        isWorship = false;
        tombstoneID = -1;
        tombstone = null;
        num = 0f;
        progressBar?.MyReset();
        progressBar = ProgressBar.Create(m_ProgressBarPos ?? transform, id);
    }

    /// <summary>Length of one crying: the "Crying" clip.</summary>
    public float CryingTime
    {
        get
        {
            float len = Tools.GetClipLength(m_Animator, "Crying");
            return len > 0f ? len : FallbackCryingTime;
        }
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

    /// <summary>Sent by a tombstone: walks the worship path of cemetery <paramref name="type"/>.</summary>
    public virtual void ChoosePathAndMove(int type)
    {
        isDischarge = false;
        index = 0;
        isWorship = false;
        tombstoneID = type;
        var list = PathManager.Instance?.WorshipPanthList;
        m_transforms = list != null && type >= 0 && type < list.Count ? list[type]?.pathPoints : null;
        if (m_transforms == null || m_transforms.Length == 0)
        {
            Log.Warn($"mourner {id}: cemetery {type} has no worship path; it heads straight for the stone");
            var stone = GameManager.Instance != null && GameManager.Instance.GravePitDictionary.TryGetValue(type, out var pit) ? pit.tombstonePos : null;
            m_transforms = stone != null ? new[] { stone } : Array.Empty<Transform>();
        }
        nextPoint = m_transforms.Length > 0 ? m_transforms[0] : null;
        ToggleState(CharacterState.RUN);
    }

    public override void ToggleState(CharacterState state)
    {
        if (state == m_State) return;
        switch (state)
        {
            case CharacterState.RUN: RunState(); break;
            case CharacterState.IDLE: IdleState(); break;
            case CharacterState.WORSHIP: WorshipState(); break;
            case CharacterState.ENDWORSHIP: EndWorshipState(); break;
        }
    }

    /// <summary>The whole group has arrived: face the way on and cry.</summary>
    public virtual void PlayerWorship()
    {
        if (m_transforms != null && index >= 0 && index < m_transforms.Length && m_transforms[index] != null)
        {
            var to = m_transforms[index].position - transform.position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-8f) transform.rotation = Quat.LookRotation(to);
        }
        ToggleState(CharacterState.WORSHIP);
    }

    public virtual void WorshipState()
    {
        m_ParticleSystem?.Play();
        m_State = CharacterState.WORSHIP;
        m_Animator?.SetBool("IsWorship", true);
        Invoke("EndWorship", _endWorship, CryingTime);
    }

    public virtual void EndWorshipState()
    {
        m_ParticleSystem?.Stop();
        num = 0f;
        progressBar?.SetProgressBar(2f, 0f);
        m_Animator?.SetBool("IsWorship", false);
        m_State = CharacterState.ENDWORSHIP;
        UnloadingCompleted();
        ToggleState(CharacterState.RUN);
    }

    /// <summary>Walks on along the worship path after crying.</summary>
    public virtual void UnloadingCompleted()
    {
        index++;
        if (m_transforms != null && index < m_transforms.Length) nextPoint = m_transforms[index];
        else
        {
            // Nothing after the stone: the visit ends here.
            CharacterDie();
            return;
        }
        isDischarge = false;
        isMove = true;
    }

    /// <summary>Walking the queue: each mourner stops behind the one in front (its queue ray), the first at the head.</summary>
    public override void MyUpdate()
    {
        if (GameManager.Instance == null || GameManager.Instance.M_GameState != GameState.INGAME) return;
        if (progressBar != null)
        {
            progressBar.MyUpdate();
            if (m_State == CharacterState.WORSHIP)
            {
                num += Time.fixedDeltaTime;
                progressBar.SetProgressBar(CryingTime, num);
            }
        }
        else if (m_State == CharacterState.WORSHIP) num += Time.fixedDeltaTime;
        if (isDischarge || nextPoint == null) return;
        if (isQueue)
        {
            isMove = !QueueRayBlocked(m_RayPos, distance);
            ToggleState(isMove ? CharacterState.RUN : CharacterState.IDLE);
            if (!isMove) return;
        }
        if (!PathStep(nextPoint.position, rotSpeed, JudgeDistance, out nowDistance)) return;
        if (!isMove)
        {
            // Called to its place by the stone.
            isDischarge = true;
            ToggleState(CharacterState.IDLE);
            var spot = tombstone?.Spot(NewIndex);
            if (spot != null) transform.SetPositionAndRotation(spot.position, spot.rotation);
            tombstone?.PlayWorship();
            return;
        }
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

    public override void CharacterDie()
    {
        tombstone = null;
        tombstoneID = -1;
        CancelInvoke("EndWorship");
        progressBar?.MyReset();
        progressBar = null;
        MyReset();
    }

    public virtual void MyReset()
    {
        RemoveEvent();
        var manager = CharacterManager.Instance;
        manager?.WorshipAICharacterList.Remove(this);
        // Still waiting in the queue (a reset from outside): the kept component must not stay queued into its next life.
        if (isQueue && manager != null) manager.LeaveQueue(this);
        RecycleSelf();
    }

    // Made with the mourner, so warmed copies bring it ready.
    [LifeCache] readonly Action _endWorship;

    public WorshipAICharacter() { _endWorship = () => ToggleState(CharacterState.ENDWORSHIP); }

    protected override void ResetLife()
    {
        isWorship = false;
        m_RayPos = null;
        distance = QueueRayLength;
        isDischarge = false;
        isQueue = true;
        nextPoint = null;
        m_transforms = null;
        nowDistance = 0f;
        JudgeDistance = 0.2f;
        rotSpeed = 300f;
        index = 0;
        NewIndex = 0;
        tombstoneID = -1;
        tombstone = null;
        m_ProgressBarPos = null;
        progressBar = null;
        num = 0f;
        m_ParticleSystem = null;
        base.ResetLife();
    }
}
