/*
 * Trigger steps add up the player's time in the ring and draw it as the ring's fill; a full ring
 * requests the sponsor break, whose answer comes back through a callback. A reward reaches
 * CompleteEvent, which sets Move, and from then on Update walks the path until MyReset hands the
 * object to the pool. Init has to run before each use, because it restores the ring, the marker
 * and the path that the last round used up.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Animation;
using Restfield.Engine.Physics;
using D = Restfield.Game.Content.Anchors.Character;

namespace Restfield.Game;

/// <summary>The ad doctor standing in its ring: two seconds in the ring play a sponsor break; once rewarded,
/// every hearse brings a second unloader, and the doctor walks off along its path and goes back to the pool.</summary>
public class DoktorAdd : Component
{
    public const float FillSeconds = 2f;
    public const float WalkSpeed = 3f;
    const string FillName = "_FillAmount";

    /// <summary>
    /// Seconds stood in the ring so far. Entering, leaving and requesting the break each put it
    /// back to 0, so separate visits don't add up.
    /// </summary>
    public float number;
    /// <summary>
    /// True from the reward until MyReset. It shuts off entry and stay handling and turns on the
    /// walk in Update.
    /// </summary>
    public bool Move;
    public SpriteRenderer m_SpriteRenderer;
    public Animator m_Animator;
    public GameObject ad_Obj;
    public Transform nextPoint;
    public Transform[] m_transforms = Array.Empty<Transform>();
    public float nowDistance;
    public float JudgeDistance = 0.2f;
    public float rotSpeed = 300f;
    public int index;
    bool _ownMaterial;

    public float Fill => m_SpriteRenderer?.material.GetFloat(FillName) ?? 0f;

    public void Init()
    {
        m_SpriteRenderer ??= transform.Find(D.Ring)?.gameObject.GetComponent<SpriteRenderer>();
        m_Animator ??= gameObject.GetComponent<Animator>();
        ad_Obj ??= transform.Find(D.AdMarker)?.gameObject;
        if (!_ownMaterial && m_SpriteRenderer != null)
        {
            // The fill is written into the material, so the ring gets its own copy, made once and
            // kept through later Init calls.
            m_SpriteRenderer.material = m_SpriteRenderer.material.Clone();
            _ownMaterial = true;
        }
        number = 0f;
        Move = false;
        FillUnlock(0f);
        ad_Obj?.SetActive(true);
        m_SpriteRenderer?.gameObject.SetActive(true);
        m_Animator?.SetBool("PlayerRun", false);
        m_transforms = PathManager.Instance?.DoktoPath ?? Array.Empty<Transform>();
        index = 0;
        nextPoint = m_transforms.Length > 0 ? m_transforms[0] : null;
    }

    static bool IsPlayer(Collider other) => other?.GetComponent<Character>() is { type: Character.PlayerType };

    protected override void OnTriggerEnter(Collider other)
    {
        if (Move || !IsPlayer(other)) return;
        number = 0f;
        AudioRequests.PlayOnce("Unlock");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (Move || !IsPlayer(other)) return;
        number += Time.deltaTime;
        // One second in the ring gives 1 / 2 = 0.5, a half-filled ring.
        FillUnlock(number / FillSeconds);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Move is not checked here, so isPlay is cleared even when the player leaves after the
        // reward.
        if (!IsPlayer(other)) return;
        number = 0f;
        FillUnlock(0f);
        if (other.GetComponent<Character>() is { } player) player.isPlay = false;
    }

    public void FillUnlock(float fill)
    {
        m_SpriteRenderer?.material.SetFloat(FillName, Math.Clamp(fill, 0f, 1f));
        // A hundred steps of 0.02 s add up to a hair under two seconds in floats.
        if (fill < 1f - 1e-4f) return;
        MyDebug.Log("播放广告");
        PlayAdvertising();
    }

    public void PlayAdvertising()
    {
        // Cleared before the request; otherwise the next physics step would find the ring still
        // full and ask again.
        number = 0f;
        m_SpriteRenderer?.material.SetFloat(FillName, 0f);
        var life = new ObjectHandle(gameObject);
        AdvertisingManager.Rewarded("ad_rewarded_play", new Dictionary<string, string> { ["ad_scene"] = "add_doktor" }, ok =>
        {
            // The answer may come late: it is dropped if the object's handle is no longer valid or
            // an earlier reward has already started the walk.
            if (!life.IsValid || Move) return;
            if (ok) CompleteEvent();
            else { number = 0f; m_SpriteRenderer?.material.SetFloat(FillName, 0f); }
        });
    }

    public void CompleteEvent()
    {
        var gm = GameManager.Instance;
        var data = gm?.M_GameData;
        if (data != null)
        {
            data.isCarryAI = true;
            gm.UpdateCreateHearseTime();
            gm.SaveGame();
        }
        ad_Obj?.SetActive(false);
        m_SpriteRenderer?.gameObject.SetActive(false);
        Move = true;
        m_Animator?.SetBool("PlayerRun", true);
        // Without a path there is nowhere to walk, so the doctor goes back at once.
        if (nextPoint == null) MyReset();
    }

    protected override void Update()
    {
        if (!Move) return;
        float dt = Time.deltaTime;
        if (nextPoint == null) { MyReset(); return; }
        var tf = transform;
        var to = nextPoint.position - tf.position;
        // Distance is measured on the ground plane, so a path point at another height can still be
        // reached.
        to.Y = 0f;
        nowDistance = to.Length();
        if (nowDistance <= JudgeDistance)
        {
            index++;
            if (index >= m_transforms.Length) { MyReset(); return; }
            nextPoint = m_transforms[index];
            return;
        }
        var wanted = Quat.LookRotation(to);
        // Turns at 300 * 3 = 900 per second, which is 18 in a 0.02 s frame. The step below follows
        // the current facing, not the straight line to the point, so corners are rounded.
        tf.rotation = Quat.RotateTowards(tf.rotation, wanted, rotSpeed * WalkSpeed * dt);
        // Never past the point: a long frame would otherwise overshoot and circle it.
        float stepLen = MathF.Min(WalkSpeed * dt, nowDistance);
        tf.position += Vector3.Normalize(tf.forward with { Y = 0f }) * stepLen;
    }

    public void MyReset()
    {
        MyDebug.Log("广告医生进入对象池");
        Move = false;
        m_Animator?.SetBool("PlayerRun", false);
        GameManager.Instance?.Ads.Forget(this);
        AssetsPool.Instance().Recovery(gameObject.name, gameObject);
    }
}
