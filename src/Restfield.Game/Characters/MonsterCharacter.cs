using System.Collections;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Navigation;

namespace Restfield.Game;

/// <summary>Night monster rising from a night grave pit. Kind 4, template = its attribute's <c>exterior</c>.
/// <list type="bullet">
/// <item>It rises for half the "GettingUp" clip (neither chasing nor attacking), then chases the player on the
/// walk grid and stops to attack within its reach.</item>
/// <item>It dies once: the death is counted once, and its loot, experience and kill count come once, a sixth of the
/// "GettingUp" clip later, unless it was recycled meanwhile (the player's death recycles every monster).</item>
/// <item>Every delayed step holds this life's handle: nothing acts on the next monster made from the same object.</item>
/// </list></summary>
public class MonsterCharacter : Character, ICombatSystem, IAnimationEventReceiver
{
    public const float BurstExtra = 2.5f, BurstTime = 3f, BurstWaitMin = 3f, BurstWaitMax = 6f;
    public const float SlowFactor = 0.2f, SlowTime = 0.2f;
    public const string RiseClip = "GettingUp";
    public static readonly Color HitTint = new(1f, 0.42f, 0.38f);
    public const float HitFlash = 0.1f;
    public static readonly Color DamageColor = new(1f, 0.95f, 0.35f);

    public NavMeshAgent m_NavMeshAgent;
    public PlayerCharacter m_PlayerCharacter;
    public Transform player_Transform;
    public HeathBar m_HeathBar;
    /// <summary>The targeting highlight is on.</summary>
    public bool outlinable;
    public MonsterAttribute m_MonsterAttribute;
    public bool isSpeedUp;
    float life, attack;
    bool _dying;
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Color> _colors = new();
    float _flashUntil = -1f;

    public MonsterAttribute M_MonsterAttribute { get => m_MonsterAttribute; set => m_MonsterAttribute = value; }

    public virtual float Life
    {
        get => life;
        set
        {
            life = value;
            if (life <= 0f) EnterDeath();
        }
    }

    public virtual float Attack { get => attack; set => attack = value; }

    /// <summary>Dying or rising: neither a target nor a chaser.</summary>
    public bool IsDead => _dying;
    public bool IsDown => m_State == CharacterState.DEATH;
    public float MaxLife => m_MonsterAttribute == null ? 0f : (float)m_MonsterAttribute.life * m_MonsterAttribute.lifeFactor;

    static NightModeLogic Night => GameManager.Instance?.m_NightModeLogic;

    public virtual void Init(CharacterData characterData, int id, int type, MonsterAttribute monsterAttribute)
    {
        base.Init(characterData, id, type);
        m_MonsterAttribute = monsterAttribute ?? new MonsterAttribute();
        _dying = false;
        isSpeedUp = false;
        m_NavMeshAgent = GetComponent<NavMeshAgent>();
        CollectRenderers();
        var a = m_MonsterAttribute;
        life = (float)a.life * a.lifeFactor;
        attack = a.attack * a.attackFactor;
        if (m_NavMeshAgent != null)
        {
            m_NavMeshAgent.enabled = true;
            m_NavMeshAgent.speed = a.speed;
            m_NavMeshAgent.isStopped = true;
        }
        outlinable = false;
        m_PlayerCharacter = CharacterManager.Instance?.Player;
        player_Transform = m_PlayerCharacter?.transform;
        AudioRequests.PlayOnce("MonsterBorn");
        NightFx.Play("MonsterDeath", transform.position, Quaternion.Identity, 0.6f);
        CreateHealthBar(a.type);
        if (life <= 0f)
        {
            // A record without life dies at once; it still rises and plays its death.
            EnterDeath();
            return;
        }
        // Rising: held in DEATH without its entry, so it neither chases nor attacks.
        m_State = CharacterState.DEATH;
        NightFx.After(gameObject, Tools.GetClipLength(m_Animator, RiseClip) * 0.5f, s_risen);
    }

    // Delays hold the object's life, not a closure: a delay of this life never acts on the next monster.
    static readonly Action<GameObject> s_risen = go => go.GetComponent<MonsterCharacter>()?.Risen();
    static readonly Action<GameObject> s_died = go => go.GetComponent<MonsterCharacter>()?.CharacterDie();

    void Risen()
    {
        if (_dying) return;
        RunCoroutine("SpeedUp", (_speedUp ??= new SpeedUpRoutine(this)).Restart());
        ToggleState(CharacterState.RUN);
    }

    void CreateHealthBar(int kind)
    {
        var group = UIManager.Instance?.m_Panel_Game?.m_NightMode;
        if (group == null || !GameFactory.Instance().IsKnownAsset("HealthBar")) return;
        var go = GameFactory.Instance().Create("HealthBar");
        go.transform.SetParent(group.transform, false);
        m_HeathBar = go.GetComponent<HeathBar>();
        m_HeathBar?.Init(transform, true, kind);
    }

    /// <summary>Makes this kept behaviour's own caches ahead of its first life, so a warmed copy's first night builds
    /// nothing: its routines and room for its renderers' tints.</summary>
    internal void PrepareCaches()
    {
        _speedUp ??= new SpeedUpRoutine(this);
        while (_slowDowns.Count < 2) _slowDowns.Add(new SlowDownRoutine(this));
        gameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        if (_colors.Capacity < _renderers.Count) _colors.Capacity = _renderers.Count;
        _renderers.Clear();
    }

    void CollectRenderers()
    {
        _renderers.Clear();
        _colors.Clear();
        gameObject.GetComponentsInChildren(_renderers);
        for (int i = 0; i < _renderers.Count; i++) _colors.Add(_renderers[i].material.color);
    }

    // ---- the chase ----

    public override void MyUpdate()
    {
        if (_flashUntil >= 0f && Time.time >= _flashUntil) EndFlash();
        if (m_State != CharacterState.IDLE && m_State != CharacterState.DEATH && player_Transform != null)
        {
            Chase();
            if (Vector3.Distance(transform.position, player_Transform.position) <= m_MonsterAttribute.attackDistance)
                ToggleState(CharacterState.ENTERATTACK);
            else ToggleState(CharacterState.EXITATTACK);
        }
        if (m_HeathBar != null) m_HeathBar.MyUpdate(GameManager.Instance?.M_GameData?.gradeData.ordinaryMonsterGrade ?? 0);
    }

    void Chase()
    {
        if (m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled)
        {
            m_NavMeshAgent.isStopped = false;
            m_NavMeshAgent.SetDestination(player_Transform.position);
        }
        ToggleState(CharacterState.RUN);
    }

    public override void ToggleState(CharacterState state)
    {
        if (state == CharacterState.DEATH) { EnterDeath(); return; }
        if (state == m_State) return;
        switch (state)
        {
            case CharacterState.IDLE:
                m_State = CharacterState.IDLE;
                break;
            case CharacterState.RUN:
                m_Animator?.SetBool("Run", true);
                m_State = CharacterState.RUN;
                break;
            case CharacterState.ENTERATTACK:
                if (m_NavMeshAgent != null) m_NavMeshAgent.isStopped = true;
                m_Animator?.SetBool("Attack", true);
                m_State = CharacterState.ENTERATTACK;
                break;
            case CharacterState.EXITATTACK:
                if (m_NavMeshAgent != null) m_NavMeshAgent.isStopped = false;
                m_Animator?.SetBool("Attack", false);
                m_State = CharacterState.EXITATTACK;
                ToggleState(CharacterState.RUN);
                break;
        }
    }

    // The speed routines are kept objects restarted each time (no iterator, no wait made per start); each does
    // what its wait-and-yield form did, step for step.
    [LifeCache] SpeedUpRoutine _speedUp;
    [LifeCache] readonly List<SlowDownRoutine> _slowDowns = new();
    static readonly WaitForSeconds s_burst = new(BurstTime), s_slow = new(SlowTime);

    /// <summary>Bursts of speed: base speed for 3 to 6 s (drawn from the manager's random), then base + 2.5 for 3 s.</summary>
    sealed class SpeedUpRoutine : IEnumerator
    {
        readonly MonsterCharacter _m;
        readonly WaitForSeconds _wait = new(0f);
        Random _rng;
        float _speed;
        int _step;
        public SpeedUpRoutine(MonsterCharacter m) { _m = m; }
        public IEnumerator Restart() { _step = 0; _rng = null; return this; }
        public object Current { get; private set; }

        public bool MoveNext()
        {
            var m = _m;
            switch (_step)
            {
                case 0:
                    _rng = CharacterManager.Instance?.random ?? new Random();
                    _speed = m.m_MonsterAttribute.speed;
                    break;
                case 1:
                    m.isSpeedUp = true;
                    if (m.m_NavMeshAgent != null) m.m_NavMeshAgent.speed = _speed + BurstExtra;
                    _step = 2;
                    Current = s_burst;
                    return true;
                default:
                    m.isSpeedUp = false;
                    break;
            }
            if (m.m_NavMeshAgent != null) m.m_NavMeshAgent.speed = _speed;
            _wait.Seconds = BurstWaitMin + (float)_rng.NextDouble() * (BurstWaitMax - BurstWaitMin);
            _step = 1;
            Current = _wait;
            return true;
        }

        public void Reset() => Restart();
    }

    /// <summary>One hit's slow: speed × 0.2 now, base speed back 0.2 s later unless a burst is on (the slowed speed
    /// then holds until the burst ends). Hits overlap, so each has its own; a finished one serves the next hit.</summary>
    sealed class SlowDownRoutine : IEnumerator
    {
        readonly MonsterCharacter _m;
        int _step;
        public bool Busy;
        public SlowDownRoutine(MonsterCharacter m) { _m = m; }
        public IEnumerator Restart() { _step = 0; Busy = true; return this; }
        public object Current => s_slow;

        public bool MoveNext()
        {
            var m = _m;
            if (_step == 0)
            {
                if (m.m_NavMeshAgent != null) m.m_NavMeshAgent.speed *= SlowFactor;
                _step = 1;
                return true;
            }
            if (!m.isSpeedUp && m.m_NavMeshAgent != null) m.m_NavMeshAgent.speed = m.m_MonsterAttribute.speed;
            Busy = false;
            return false;
        }

        public void Reset() => Restart();
    }

    SlowDownRoutine FreeSlowDown()
    {
        for (int i = 0; i < _slowDowns.Count; i++)
            if (!_slowDowns[i].Busy) return _slowDowns[i];
        var r = new SlowDownRoutine(this);
        _slowDowns.Add(r);
        return r;
    }

    // ---- combat ----

    /// <summary>The attack clip's hit: the player takes this monster's attack.</summary>
    public virtual void StartAttack()
    {
        if (_dying || m_State != CharacterState.ENTERATTACK) return;
        m_PlayerCharacter?.GetHurt(attack);
    }

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == Content.CharacterAnimators.AttackEvent) StartAttack();
    }

    public virtual void GetHurt(float value)
    {
        RunCoroutine("SlowDown", FreeSlowDown().Restart());
        Flash();
        Life = life - value;
        NightFx.Damage(transform.position + new Vector3(0f, 2f, 0f), value, DamageColor);
        if (m_HeathBar != null) m_HeathBar.SetHeathBar(life, MaxLife);
    }

    void Flash()
    {
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].material.color = HitTint;
        _flashUntil = Time.time + HitFlash;
    }

    void EndFlash()
    {
        _flashUntil = -1f;
        for (int i = 0; i < _renderers.Count && i < _colors.Count; i++) _renderers[i].material.color = _colors[i];
    }

    /// <summary>The death entry: runs once per life, whoever asks for it.</summary>
    void EnterDeath()
    {
        if (_dying) return;
        _dying = true;
        m_State = CharacterState.DEATH;
        if (m_NavMeshAgent != null && m_NavMeshAgent.isActiveAndEnabled) m_NavMeshAgent.isStopped = true;
        m_Animator?.SetTrigger("Death");
        StopCoroutine("SpeedUp");
        AudioRequests.PlayOnce("MonsterDeath");
        var night = Night;
        if (night != null) night.dieMonsters++;
        NightFx.After(gameObject, Tools.GetClipLength(m_Animator, RiseClip) / 6f, s_died);
    }

    public override void CharacterDie()
    {
        var a = m_MonsterAttribute;
        NightFx.Play("MonsterDeath", transform.position, Quaternion.Identity, a.type + 1);
        DropLoot();
        int exp = a.exp * a.expFactor;
        m_PlayerCharacter?.GetExp(exp);
        AddDIe();
        Night?.ReportKill(this, exp);
        MyReset();
    }

    static readonly string[] LootKeys = { Purse.Ordinary, Purse.Rare, Purse.VeryRare };

    void DropLoot()
    {
        var a = m_MonsterAttribute;
        var rates = a.explosionRate;
        if (rates == null) return;
        var night = Night;
        for (int k = 0; k < LootKeys.Length && k < rates.Length; k++)
        {
            if (rates[k] != 1f) continue;
            for (int i = 0; i < a.num; i++) FlyLoot(LootKeys[k]);
            night?.AddLoot(LootKeys[k], a.num);
        }
    }

    void FlyLoot(string key)
    {
        if (player_Transform == null || !GameFactory.Instance().IsKnownAsset(key)) return;
        var go = GameFactory.Instance().Create(key);
        go.transform.SetParent(CharacterManager.Instance?.transform, true);
        // Only a show: the night's counters carry the loot. It goes back under its name (the key) in the same life.
        MyPath.FlyArc(transform.position, player_Transform.position, go.transform, 0.3f).OnCompleteWith(s_lootLanded);
    }

    static readonly Action<GameObject> s_lootLanded = go => AssetsPool.Instance().Recovery(go);

    /// <summary>Counts the kill towards the monsters' next level.</summary>
    void AddDIe()
    {
        var gm = GameManager.Instance;
        var grades = gm?.M_GameData?.gradeData;
        if (grades == null) return;
        var c = m_MonsterAttribute.condition;
        if (c == null || c.Length < 2 || (c[0] == 0 && c[1] == 0))
        {
            MyDebug.Log("怪物已经满级");
            return;
        }
        if (c[0] != m_MonsterAttribute.type) return;
        grades.dieNum++;
        if (grades.dieNum >= c[1]) LevelUp();
    }

    /// <summary>All three ranks one level up, each stopping at the last row of its own list.</summary>
    public void LevelUp()
    {
        MyDebug.Log("怪物升级");
        var gm = GameManager.Instance;
        var d = gm?.M_GameData;
        if (d == null) return;
        var p = gm.M_PropertyData;
        var g = d.gradeData;
        g.ordinaryMonsterGrade = Next(g.ordinaryMonsterGrade, p?.OrdinaryMonsterAttributeList);
        g.elitesMonsterGrade = Next(g.elitesMonsterGrade, p?.ElitesMonsterAttributeList);
        g.bossMonsterGrade = Next(g.bossMonsterGrade, p?.BossMonsterAttributeList);
        g.dieNum = 0;
        d.SaveData(gm.sceneType);
    }

    static int Next<T>(int grade, List<T> list) => list == null || list.Count == 0 ? grade + 1 : Math.Min(grade + 1, list.Count - 1);

    /// <summary>Leaves the monster list and goes back to the pool without dying (no loot).</summary>
    public virtual void MyReset()
    {
        if (_flashUntil >= 0f) EndFlash();
        if (m_HeathBar != null) { m_HeathBar.MyReset(); m_HeathBar = null; }
        if (m_PlayerCharacter != null && m_PlayerCharacter.monster == this) m_PlayerCharacter.ClearTarget();
        RemoveEvent();
        LetGoOfData();
        CharacterManager.Instance?.MonsterCharacterList.Remove(this);
        RecycleSelf();
    }

    protected override void ResetLife()
    {
        m_NavMeshAgent = null;
        m_PlayerCharacter = null;
        player_Transform = null;
        m_HeathBar = null;
        outlinable = false;
        m_MonsterAttribute = null;
        isSpeedUp = false;
        life = 0f;
        attack = 0f;
        _dying = false;
        _renderers.Clear();
        _colors.Clear();
        _flashUntil = -1f;
        // Their routines were stopped with the last life, so every kept routine is free again.
        for (int i = 0; i < _slowDowns.Count; i++) _slowDowns[i].Busy = false;
        base.ResetLife();
    }
}
