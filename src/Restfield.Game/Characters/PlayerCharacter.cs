using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using A = Restfield.Game.Content.Anchors.Character;

namespace Restfield.Game;

/// <summary>The figure the user steers. By day it carries coffin stacks and rides the balance car; the night fight
/// lives beside it.</summary>
public partial class PlayerCharacter : Character, ICombatSystem
{
    public const float BalanceCarTime = 180f;
    public const float BalanceCarBoost = 1.3f;
    /// <summary>The car lowers the mover's centre by this much, lifting the model onto the board.</summary>
    public const float BalanceCarDrop = 0.2f;
    public static readonly Vector3 MoverCenter = new(0f, 1.35f, 0f);
    /// <summary>Extra carry slots of the witch hat.</summary>
    public const int WitchHatSlots = 2;
    /// <summary>Height of one coffin on the stack.</summary>
    public const float CoffinStep = 0.5f;

    public bool isBalanceCar;
    public GameObject m_BalanceCar;
    /// <summary>Seconds of balance car ride left.</summary>
    public float m_BalanceCarNum;
    public GameObject m_WitchHat;
    public readonly Stack<ICoffin> CoffinStack = new();
    /// <summary>Coffins put down since the player was created (tutorial counter; not saved).</summary>
    public int carryNum;
    public Transform m_GunPos, m_GunPos_0;
    public float gunOffset = 43f, gunOffset_0 = 13f;
    public MonsterCharacter monster;
    public Collider[] hitColliders;
    public Soul m_Soul;
    public PlayerAttribute M_PlayerAttribute { get; set; }
    public float life;
    /// <summary>The camera follow aimed at this player (set by the manager).</summary>
    public CameraWork m_CameraWork;

    /// <summary>Tutorial step run by the game controller when the first coffin is picked up before cemetery 0 exists.</summary>
    public Action tutorialFirstPickup;
    /// <summary>Tutorial step run by the game controller when the second coffin is laid down.</summary>
    public Action tutorialSecondLaid;

    bool _hatWorn;
    /// <summary>Walking speed without the car; the car multiplies it, upgrades set it.</summary>
    float _baseSpeed;
    Action _coffinLanded;

    public virtual void Init(CharacterData characterData, int id, int type, PlayerAttribute playerAttribute)
    {
        base.Init(characterData, id, type);
        m_BalanceCar = transform.Find(A.BalanceCar)?.gameObject;
        m_WitchHat = transform.Find(A.WitchHatPath)?.gameObject;
        m_GunPos = Tools.FindDeepChild(transform, A.GunPos);
        m_GunPos_0 = Tools.FindDeepChild(transform, A.GunPos0);
        EnsureMover();
        if (GameManager.Instance?.M_GameData?.isWitchHat == true) EquipWitchHat();
        M_PlayerAttribute = playerAttribute;
        life = playerAttribute?.life ?? 0f;
        attack = playerAttribute?.attack ?? 0f;
        _coffinLanded ??= () => AudioRequests.PlayOnce("Bear1");
    }

    /// <summary>The player's model carries a plain capsule; the mover takes its shape and replaces it, so one
    /// collider stands for the player in trigger volumes and rays.</summary>
    void EnsureMover()
    {
        if (m_CharacterController != null) return;
        var capsule = GetComponent<CapsuleCollider>();
        var mover = gameObject.AddComponent<CharacterController>();
        if (capsule != null)
        {
            mover.radius = capsule.radius;
            mover.height = capsule.height;
            mover.center = capsule.center;
            capsule.enabled = false;
        }
        m_CharacterController = mover;
    }

    /// <summary>Without a game controller (a bare test scene) the player walks as by day.</summary>
    static IPlayMode Mode => GameManager.Instance is { } gm ? gm.CurrentMode : DayMode.Shared;

    public override void MyUpdate()
    {
        if (m_BalanceCarNum <= 0f && isBalanceCar) UnloadBalanceCar();
        else if (isBalanceCar) m_BalanceCarNum -= Time.fixedDeltaTime;
        if (m_Soul != null) m_Soul.MyUpdate();
        if (m_Gun != null) NightStep();
    }

    // ---- states ----

    public override void ToggleState(CharacterState state)
    {
        if (state == m_State) return;
        switch (state)
        {
            case CharacterState.IDLE: IdleState(); break;
            case CharacterState.RUN: RunState(); break;
            case CharacterState.DIG: DigState(); break;
            case CharacterState.ENDDIG: EndDigState(); break;
        }
    }

    public override void IdleState()
    {
        m_Animator?.SetBool("PlayerRun", false);
        m_Animator?.SetBool("GunRun", false);
        m_State = CharacterState.IDLE;
    }

    public override void RunState()
    {
        // On the car the walking animation stays off.
        m_Animator?.SetBool("PlayerRun", !isBalanceCar);
        m_Animator?.SetBool("GunRun", true);
        m_State = CharacterState.RUN;
    }

    public virtual void DigState()
    {
        m_Animator?.SetBool("Dig", true);
        m_State = CharacterState.DIG;
        AudioRequests.Stop("Run");
        AudioRequests.PlayOnce("Dig");
    }

    public virtual void EndDigState()
    {
        m_Animator?.SetBool("Dig", false);
        ToggleState(CharacterState.IDLE);
    }

    // ---- joystick ----

    public override void OnMoving(Vector2 vector2)
    {
        if (!isMove) return;
        var mode = Mode;
        if (mode == null) return;
        ToggleState(CharacterState.RUN);
        MoveOneStep(mode.PlayerVelocity(this, vector2));
    }

    public override void OnRotat(float rotatY)
    {
        if (!isMove) return;
        var mode = Mode;
        if (mode != null && mode.StickTurns(this)) transform.rotation = Quat.Euler(0f, offset + rotatY, 0f);
    }

    // ---- carrying ----

    /// <summary>Takes a coffin onto the stack; the pickup station has already taken the free slot.</summary>
    public virtual void AddCoffin(ICoffin coffin, float time)
    {
        if (coffin == null) return;
        CoffinPickupGuide(CoffinStack.Count == 0);
        coffin.transform.SetParent(m_CorpsePos, true);
        CoffinStack.Push(coffin);
        int n = CoffinStack.Count;
        var anchor = m_CorpsePos != null ? m_CorpsePos.position : transform.position;
        coffin.NewFlyToTheTarget(anchor + new Vector3(0f, CoffinStep * (n - 1), 0f), _coffinLanded, 1f, time);
    }

    void CoffinPickupGuide(bool stackWasEmpty)
    {
        var gm = GameManager.Instance;
        var d = gm?.M_GameData;
        if (d == null || !d.oneGame || gm.sceneType != SceneType.ONE) return;
        bool cemetery0 = d.CemeteryList.Count > 0 && d.CemeteryList[0];
        if (!cemetery0)
        {
            if (gm.LineEffetList.Count <= 2) tutorialFirstPickup?.Invoke();
        }
        else if (stackWasEmpty) gm.m_Tutorial?.OnLaterPickup();
    }

    /// <summary>One coffin put down at a grave pit or incinerator (the caller popped it).</summary>
    public override void UninstallProps()
    {
        base.UninstallProps();
        bool second = carryNum == 1;
        carryNum++;
        if (!second) return;
        var gm = GameManager.Instance;
        var d = gm?.M_GameData;
        if (d != null && d.oneGame && gm.sceneType == SceneType.ONE && d.ConveyorBeltList.Count > 0 && d.ConveyorBeltList[0])
            tutorialSecondLaid?.Invoke();
    }

    /// <summary>Throws away the whole load (nightfall). Dropped coffins only free their slots: they were not laid
    /// down, so the tutorial's laid count does not move.</summary>
    public virtual void UnloadAllCoffin()
    {
        var holder = GameManager.Instance?.transform;
        while (CoffinStack.Count > 0)
        {
            var coffin = CoffinStack.Pop();
            if (coffin?.transform != null) coffin.transform.SetParent(holder, true);
            coffin?.MyReset();
            base.UninstallProps();
        }
    }

    // ---- balance car ----

    public virtual void EquipBalanceCar()
    {
        if (m_CameraWork != null) m_CameraWork.isThis = true;
        if (!isBalanceCar)
        {
            if (m_CharacterController != null) m_CharacterController.center -= new Vector3(0f, BalanceCarDrop, 0f);
            if (m_CharacterData != null)
            {
                _baseSpeed = m_CharacterData.moveSpeed;
                m_CharacterData.moveSpeed = _baseSpeed * BalanceCarBoost;
            }
            if (m_State == CharacterState.RUN) m_Animator?.SetBool("PlayerRun", false);
        }
        m_BalanceCarNum = BalanceCarTime;
        isBalanceCar = true;
        m_BalanceCar?.SetActive(true);
    }

    public virtual void UnloadBalanceCar()
    {
        if (m_CameraWork != null) m_CameraWork.isThis = false;
        if (m_CharacterController != null) m_CharacterController.center = MoverCenter;
        // Back to the exact base speed, including an upgrade bought during the ride.
        if (isBalanceCar && m_CharacterData != null) m_CharacterData.moveSpeed = _baseSpeed;
        m_BalanceCarNum = 0f;
        isBalanceCar = false;
        m_BalanceCar?.SetActive(false);
        ToggleState(CharacterState.IDLE);
    }

    /// <summary>The walking speed without the balance car.</summary>
    public float BaseSpeed => isBalanceCar ? _baseSpeed : m_CharacterData?.moveSpeed ?? 0f;

    /// <summary>Sets the walking speed without the car (a speed upgrade); on the car the ride's boost stays on top.</summary>
    public void SetBaseSpeed(float speed)
    {
        if (m_CharacterData == null) return;
        if (isBalanceCar)
        {
            _baseSpeed = speed;
            m_CharacterData.moveSpeed = speed * BalanceCarBoost;
        }
        else m_CharacterData.moveSpeed = speed;
    }

    // ---- witch hat ----

    /// <summary>Shows the hat and adds its two carry slots; owning it is permanent, so a second grant changes nothing.</summary>
    public virtual void EquipWitchHat()
    {
        if (_hatWorn) return;
        _hatWorn = true;
        m_WitchHat?.SetActive(true);
        if (m_CharacterData != null) m_CharacterData.loadNum += WitchHatSlots;
    }

    public bool HasWitchHat => _hatWorn;

    // ---- pet ----

    /// <summary>Creates the pet once.</summary>
    public virtual void LoadPet()
    {
        if (m_Soul != null) return;
        var go = GameFactory.Instance().CreateCharacter("Soul");
        go.transform.SetParent(transform.parent, false);
        go.transform.position = transform.position + Soul.BehindPlayer;
        var soul = go.GetComponent<Soul>() ?? go.AddComponent<Soul>();
        soul.Init(this);
        m_Soul = soul;
    }
}
