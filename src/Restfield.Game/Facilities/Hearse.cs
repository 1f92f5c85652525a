using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Restfield.Engine.Tweening;

namespace Restfield.Game;

/// <summary>A hearse drives its lane, queues behind the hearse in front, parks at point 3, lets its unloaders out
/// 3 seconds apart, hands each free unloader a corpse until the cargo is out, dismisses them and drives off.</summary>
public class Hearse : PropsBase
{
    public const string AssetName = "Hearse";
    /// <summary>Index of the parking point on a lane path.</summary>
    public const int ParkingIndex = 3;
    /// <summary>Seconds between two unloaders stepping out.</summary>
    public const float UnloaderGap = 3f;

    public HearseData hearseData;
    /// <summary>Running hearse number; its unloaders carry it as their hearseId.</summary>
    public int id;
    /// <summary>False while waiting behind another hearse.</summary>
    public bool isMove;
    /// <summary>True until the last unloader has been dismissed.</summary>
    public bool isGoods;
    /// <summary>True while standing at the parking point.</summary>
    public bool isDischarge;
    public Transform m_RayPos;
    /// <summary>What the ray met when it last stopped the car (not refreshed while it waits).</summary>
    public RaycastHit m_Hit;
    RayMemo _waitRay;
    public Transform nextPoint;
    public Transform[] m_transforms;
    /// <summary>Where the unloaders appear.</summary>
    public Transform aiPos;
    public float nowDistance;
    public float JudgeDistance = 0.3f;
    public float rotSpeed = 10f;
    public int index;
    /// <summary>Lane 0 or 1.</summary>
    public int type;
    /// <summary>Corpses still on board.</summary>
    public int goodsNum;
    /// <summary>Unloaders already dismissed.</summary>
    public int peopleNum;

    /// <summary>The lane, under its older name.</summary>
    public int lane => type;

    protected override void Awake() => FindParts();

    void FindParts()
    {
        if (m_RayPos == null) m_RayPos = transform.Find(Content.Anchors.Hearse.RayPos);
    }

    public virtual void Init(HearseData hearseData, int id, int type)
    {
        StepByDay(FacilitySteps.Kind.Hearse);
        AddEvent();
        FindParts();
        this.hearseData = hearseData ?? new HearseData();
        this.id = id;
        this.type = type;
        isMove = true;
        _waitRay = default;
        isGoods = true;
        isDischarge = false;
        index = 0;
        goodsNum = this.hearseData.cargoNum;
        peopleNum = 0;
        var paths = PathManager.Instance;
        var points = PointManager.Instance;
        m_transforms = (type == 0 ? paths?.carPath1 : paths?.carPath2) ?? Array.Empty<Transform>();
        aiPos = type == 0 ? points?.AIBirthPoint1 : points?.AIBirthPoint2;
        if (aiPos == null)
        {
            // Without a designer spawn point the rear of the car is the next best place.
            aiPos = transform.Find(Content.Anchors.Hearse.UnloadPoint) ?? transform;
            Log.Warn($"Hearse {id}: lane {type} has no unloader spawn point; they appear at the rear of the car.");
        }
        if (m_transforms.Length == 0)
        {
            Log.Warn($"Hearse {id}: lane {type} has no path; it stands where it was made.");
            nextPoint = null;
            return;
        }
        transform.position = m_transforms[0].position;
        nextPoint = m_transforms[0];
    }

    public override void MyUpdate() => MoveLogic();

    void MoveLogic()
    {
        if (isDischarge) return;
        float reach = hearseData?.distance ?? 0f;
        // A leaving hearse has no ray and never stops. A waiting one only asks whether anything is still in front
        // (whatever it is, it keeps waiting), which the kept answer tells without a cast while nothing there moved.
        bool hit = reach > 0f && m_RayPos != null && (isMove
            ? Physics.Raycast(m_RayPos.position, m_RayPos.forward, out m_Hit, reach)
            : Physics.RaycastExcept(ref _waitRay, null, m_RayPos.position, m_RayPos.forward, reach, Physics.AllLayers));
        if (hit)
        {
            // Something in front: a hearse that was waiting keeps waiting until the ray is clear; a moving one stops
            // only behind another hearse.
            if (!isMove) return;
            if (m_Hit.collider != null && m_Hit.collider.gameObject.name == AssetName)
            {
                isMove = false;
                return;
            }
        }
        else isMove = true;
        ToParking();
    }

    void ToParking()
    {
        if (nextPoint == null) return;
        var tf = transform;
        float dt = Time.deltaTime;
        float speed = hearseData.speed;
        var pos = tf.position;
        var to = nextPoint.position - pos;
        // Standing on the point: keep the facing rather than swinging round to +Z.
        if (to.LengthSquared() >= 1e-10f)
        {
            var wanted = Quat.LookRotation(to);
            tf.rotation = Quat.Angle(tf.rotation, wanted) <= 0f ? wanted : Quat.RotateTowards(tf.rotation, wanted, rotSpeed * speed * dt);
        }
        // Never past the point: a long frame must not carry the car beyond it and set it circling.
        float step = MathF.Min(speed * dt, to.Length());
        tf.position = pos + tf.forward * step;
        nowDistance = Vector3.Distance(tf.position, nextPoint.position);
        if (nowDistance > JudgeDistance) return;
        index++;
        if (index > m_transforms.Length - 1)
        {
            MyReset();
            index = 0;
        }
        else if (index - 1 == ParkingIndex)
        {
            isDischarge = true;
            CreateAI();
        }
        nextPoint = m_transforms[index];
    }

    /// <summary>The unloaders step out 3 seconds apart; each waits at the spawn point for a corpse.</summary>
    void CreateAI()
    {
        int n = hearseData.loadNum;
        for (int i = 0; i < n; i++)
            // Filed under the hearse, so a hearse recycled meanwhile lets no stranger out.
            Tweens.Delay(UnloaderGap * i, _letOut).SetTarget(this);
    }

    // Made with the hearse, so a warmed or pooled one brings it ready.
    readonly Action _letOut;

    public Hearse() { _letOut = LetOneOut; }

    void LetOneOut()
    {
        var unloader = CharacterManager.Instance?.CreateAICharacter(aiPos, id);
        if (unloader != null) unloader.m_Hearse = this;
    }

    protected override void OnStay(Collider other)
    {
        if (!isGoods) return;
        var open = GameManager.Instance?.OpenBelts;
        if (open == null || open.Count == 0) return;
        if (other == null || other.GetComponent<Character>() is not AICharacter ai) return;
        if (ai.m_CharacterData == null || ai.m_CharacterData.loadNum <= 0 || ai.hearseId != id) return;
        CreateCorpse(ai);
    }

    void CreateCorpse(AICharacter character)
    {
        if (goodsNum > 0)
        {
            goodsNum--;
            Corpse.HandOut(character.id, transform.position, type);
            return;
        }
        peopleNum++;
        character.CharacterDie();
        if (peopleNum >= hearseData.loadNum)
        {
            isGoods = false;
            isDischarge = false;
            hearseData.distance = 0f;
        }
    }

    public override void MyReset()
    {
        RemoveEvent();
        isMove = false;
        GameManager.Instance?.HearsesList.Remove(this);
        gameObject.ReturnToPool();
    }
}
