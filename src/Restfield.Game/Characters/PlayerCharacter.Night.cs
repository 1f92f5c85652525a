using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

// The player as a fighter: the gun, the targeting, life, experience and the bars, from nightfall to daybreak.
public partial class PlayerCharacter
{
    public const float NightOffset = 180f;
    public static readonly Vector3 NightCameraAngles = new(58f, 180f, 0f), NightCameraOffset = new(0f, 15f, 7.6f);
    public const float PetLife = 0.2f;
    public const string Gatling = "Gatling";
    /// <summary>Bullets go for the chest.</summary>
    public static readonly Vector3 AimHeight = new(0f, 1.1f, 0f);

    public Gun m_Gun;
    public HeathBar m_HeathBar;
    public ExpBar m_ExpBar;
    float attack;
    readonly List<Collider> _hits = new();
    GameObject _targetRing;

    static GameData Record => GameManager.Instance?.M_GameData;

    /// <summary>The weapon row of the record's weapon grade (clamped into the table), or none without a table.</summary>
    public static WeapponAttribute WeaponRow()
    {
        var list = GameManager.Instance?.M_PropertyData?.WeapponAttributeList;
        var d = Record;
        if (list == null || list.Count == 0 || d == null) return null;
        return list[Math.Clamp(d.gradeData.weapponGrade, 0, list.Count - 1)];
    }

    /// <summary>Weapon life + player life.</summary>
    public float FullLife()
    {
        var w = m_Gun?.M_WeapponAttribute ?? WeaponRow();
        return (w?.life ?? 0f) + (M_PlayerAttribute?.life ?? 0);
    }

    // ---- nightfall and daybreak ----

    /// <summary>Cool moonlight on the player's outline at night: the dark suit vanished on the dark field.</summary>
    public static readonly Color NightRim = Color.Rgb(150, 190, 255, 120);
    readonly List<MeshRenderer> _bodyParts = new();

    /// <summary>The body's own parts only (set before the gun is mounted and cleared before it goes back to the
    /// pool, so no gun keeps the light into its next life).</summary>
    void LightOutline(Color rim)
    {
        gameObject.GetComponentsInChildren(_bodyParts, includeInactive: true);
        foreach (var r in _bodyParts) r.rim = rim;
        _bodyParts.Clear();
    }

    public virtual void OpenNightMode()
    {
        m_BalanceCarNum = 0f;
        UnloadAllCoffin();
        LightOutline(NightRim);
        offset = NightOffset;
        if (m_CameraWork != null)
        {
            m_CameraWork.centerOffset = NightCameraAngles;
            m_CameraWork.cameraOffset = NightCameraOffset;
            m_CameraWork.StopLeaning(); // the fight is watched from straight over the player
        }
        EquipGun();
        ToggleState(CharacterState.IDLE);
        SetGunPose();
        var w = m_Gun?.M_WeapponAttribute;
        Life = FullLife() + (Record?.isPet == true ? PetLife * (w?.life ?? 0f) : 0f);
        attack = M_PlayerAttribute?.attack ?? 0f;
        if (m_CameraWork != null) m_CameraWork.isThis = true;
        var start = PointManager.Instance?.m_Night_BirthPoint;
        if (start != null) transform.position = start.position;

        var group = UIManager.Instance?.m_Panel_Game?.m_NightMode?.transform;
        if (group != null)
        {
            m_HeathBar = Make<HeathBar>("HealthBar", group);
            m_HeathBar?.Init(transform, false, 0);
            m_ExpBar = Make<ExpBar>("ExpBar", group);
            m_ExpBar?.Init(transform);
            ShowExp();
        }
        UIManager.Instance?.m_Panel_Game?.m_Clip?.FollowTheTarget(transform);
    }

    static T Make<T>(string name, Transform parent) where T : Component
    {
        if (!GameFactory.Instance().IsKnownAsset(name)) return null;
        var go = GameFactory.Instance().Create(name);
        go.transform.SetParent(parent, false);
        return go.GetComponent<T>();
    }

    public virtual void OpenDayTimeMode()
    {
        offset = DefaultOffset;
        if (m_CameraWork != null)
        {
            m_CameraWork.centerOffset = CameraWork.DayAngles;
            m_CameraWork.cameraOffset = CameraWork.DayOffset;
        }
        LightOutline(default);
        if (m_Gun != null) { m_Gun.MyReset(); m_Gun = null; }
        ClearTarget();
        m_Animator?.SetBool("GunRun", false);
        m_Animator?.SetBool("GunIdie", false);
        m_Animator?.SetBool("Gatling", false);
        if (m_CameraWork != null) m_CameraWork.isThis = true;
        var zone = PointManager.Instance?.m_NightModePos;
        if (zone != null) transform.position = zone.position + new Vector3(0f, 0f, 4f);
        if (m_HeathBar != null) { m_HeathBar.MyReset(); m_HeathBar = null; }
        if (m_ExpBar != null) { m_ExpBar.MyReset(); m_ExpBar = null; }
        if (_targetRing != null) _targetRing.SetActive(false);
    }

    /// <summary>Creates and mounts the gun of the record's weapon grade.</summary>
    public virtual void EquipGun()
    {
        var row = WeaponRow();
        if (row == null) { Log.Warn("EquipGun: no weapon table; the player fights without a gun."); return; }
        if (!GameFactory.Instance().IsKnownAsset(row.exterior))
        {
            Log.Warn($"Gun '{row.exterior}' is not an asset; no gun held.");
            return;
        }
        var go = GameFactory.Instance().Create(row.exterior);
        var mount = row.exterior == Gatling ? m_GunPos_0 : m_GunPos;
        go.transform.SetParent(mount ?? transform, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        m_Gun = go.GetComponent<Gun>() ?? go.AddComponent<Gun>();
        m_Gun.Init(M_PlayerAttribute?.attack ?? 0f, row);
    }

    void SetGunPose()
    {
        m_Animator?.SetBool("GunIdie", true);
        m_Animator?.SetBool("Gatling", m_Gun != null && m_Gun.M_WeapponAttribute?.exterior == Gatling);
    }

    // ---- the fight, every physics step while a gun is held ----

    void NightStep()
    {
        FindEnemiesWithinEange();
        m_Gun?.MyUpdate();
        if (m_HeathBar != null)
        {
            m_HeathBar.SetHeathBar(life, FullLife());
            m_HeathBar.MyUpdate(Record?.gradeData.playerGrade ?? 0);
        }
        m_ExpBar?.MyUpdate();
        PlaceTargetRing();
    }

    /// <summary>Aims at the nearest living monster within the gun's range and asks the gun to shoot.</summary>
    public virtual void FindEnemiesWithinEange()
    {
        float range = m_Gun?.M_WeapponAttribute?.attackDistance ?? 0f;
        var me = transform.position;
        Physics.OverlapSphere(me, range, Layers.Mask(GameLayers.Monster), _hits);
        if (monster != null && (!monster.IsAlive || monster.IsDown)) ClearTarget();
        if (_hits.Count == 0) ClearTarget();
        else
        {
            float best = float.PositiveInfinity;
            for (int i = 0; i < _hits.Count; i++)
            {
                var m = _hits[i].GetComponent<MonsterCharacter>();
                if (m == null || !m.IsAlive || m.IsDown) continue;
                float d = Vector3.Distance(me, m.transform.position);
                if (d < best && d < range)
                {
                    if (monster != null && monster != m) monster.outlinable = false;
                    monster = m;
                    m.outlinable = true;
                    best = d;
                }
            }
        }
        _hits.Clear();
        if (monster == null || monster.IsDown) { m_Gun?.AimFree(); return; }
        var to = monster.transform.position - me;
        float heading = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        if (heading < 0f) heading += 360f;
        float yaw = heading + (m_Gun?.M_WeapponAttribute?.exterior == Gatling ? gunOffset_0 : gunOffset);
        transform.rotation = Quat.Euler(0f, yaw, 0f);
        m_Gun?.AimAt(monster.transform.position + AimHeight);
        StartAttack();
    }

    /// <summary>Drops the target and its highlight.</summary>
    public void ClearTarget()
    {
        if (monster != null) monster.outlinable = false;
        monster = null;
    }

    public static readonly Color TargetRed = new(1f, 0.25f, 0.2f, 0.9f);

    /// <summary>Builds the target's ring, hidden, if it is not there yet (at boot, so the first target builds nothing).</summary>
    public void PrepareTargetRing()
    {
        if (_targetRing != null && !_targetRing.IsDestroyed) return;
        _targetRing = new GameObject("TargetRing");
        // Drawn full: a ring's unfilled part is the pale track, and the target's marker showed white, not red.
        Content.Parts.Ring(_targetRing.transform, "Ring", 1.6f, TargetRed).material.SetFloat("_FillAmount", 1f);
        _targetRing.SetActive(false);
    }

    void PlaceTargetRing()
    {
        if (monster == null)
        {
            if (_targetRing != null && _targetRing.activeSelf) _targetRing.SetActive(false);
            return;
        }
        PrepareTargetRing();
        if (!_targetRing.activeSelf) _targetRing.SetActive(true);
        _targetRing.transform.position = monster.transform.position + new Vector3(0f, 0.06f, 0f);
    }

    // ---- combat values ----

    public virtual float Life
    {
        get => life;
        set
        {
            life = value;
            if (life > 0f) return;
            life = FullLife();
            CharacterDie();
        }
    }

    public virtual float Attack { get => attack; set => attack = value; }

    public virtual void StartAttack() => m_Gun?.Shoot(monster);

    public virtual void GetHurt(float value)
    {
        if (life <= 0f) return;
        Life = life - value;
        AudioRequests.PlayOnce("CharacterHit");
        NightFx.Damage(transform.position + new Vector3(0f, 2.2f, 0f), value, new Color(1f, 0.3f, 0.3f));
    }

    /// <summary>The player is killed: every monster goes (no loot) and the night ends in defeat.</summary>
    public override void CharacterDie()
    {
        ClearTarget();
        CharacterManager.Instance?.KillAllMonsterAI();
        GameManager.Instance?.m_NightModeLogic?.OnPlayerDied();
    }

    // ---- experience ----

    /// <summary>Adds experience: at most one level per call, the surplus kept; saved on every gain.</summary>
    public virtual void GetExp(int exp)
    {
        var d = Record;
        var row = M_PlayerAttribute;
        if (d == null || row == null) return;
        if (row.exp <= 0)
        {
            // The top level (or a row that asks for nothing): a kill changes nothing.
            MyDebug.Log("已经满级");
            return;
        }
        d.gradeData.playExp += exp;
        if (d.gradeData.playExp >= row.exp)
        {
            d.gradeData.playExp -= row.exp;
            LevelUp();
        }
        ShowExp();
        var gm = GameManager.Instance;
        d.SaveData(gm.sceneType);
    }

    void ShowExp()
    {
        var d = Record;
        if (m_ExpBar == null || d == null) return;
        m_ExpBar.UpdateUI(BarFill.Experience(d.gradeData.playExp, M_PlayerAttribute?.exp ?? 0));
    }

    public virtual void LevelUp()
    {
        MyDebug.Log("玩家升级");
        AudioRequests.PlayOnce("CharacterUpgrade");
        var d = Record;
        var list = GameManager.Instance?.M_PropertyData?.PlayerAttributeList;
        if (d == null || list == null || list.Count == 0) return;
        d.gradeData.playerGrade = Math.Min(d.gradeData.playerGrade + 1, list.Count - 1);
        M_PlayerAttribute = list[d.gradeData.playerGrade];
        if (m_Gun == null) return;
        Life = FullLife();
        attack = M_PlayerAttribute.attack;
        m_Gun.damage = M_PlayerAttribute.attack;
    }

    /// <summary>Next weapon (the night HUD's switch button and the Q key), wrapping after the table's last.</summary>
    public virtual void BtnSwitchWeapons()
    {
        var d = Record;
        var list = GameManager.Instance?.M_PropertyData?.WeapponAttributeList;
        if (d == null || list == null || list.Count == 0) return;
        d.gradeData.weapponGrade = (Math.Clamp(d.gradeData.weapponGrade, 0, list.Count - 1) + 1) % list.Count;
        // A gun is held only at night; by day the grade alone moves.
        if (m_Gun != null)
        {
            m_Gun.MyReset();
            m_Gun = null;
            EquipGun();
            SetGunPose();
        }
        GameManager.Instance?.weaponUpgrade?.Init();
    }
}
