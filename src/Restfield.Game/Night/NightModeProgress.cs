using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Physics;
using Z = Restfield.Game.Content.Anchors.Zone;

namespace Restfield.Game;

/// <summary>The night zone: the player stands in it for 2 seconds (100 physics steps) and night falls.
/// <list type="bullet">
/// <item>Only the player counts, and only in day play; the zone is hidden all night.</item>
/// <item>Leaving resets the fill; after a fill the zone fills again only on a fresh visit.</item>
/// <item>A fill opens the night only when some cemetery holds a body to raise.</item>
/// </list></summary>
public partial class NightModeProgress : PropsBase
{
    public const float FillSeconds = 2f;
    public static readonly Vector3 InsideScale = new(1.5f), RestScale = new(1.3f);
    const string FillName = "_FillAmount";

    public SpriteRenderer m_SpriteRenderer;
    /// <summary>Seconds stood in the zone this visit.</summary>
    public float num;
    public bool isCan;
    /// <summary>The marker that grows while the player is inside.</summary>
    public Transform m_Obj;
    /// <summary>The cemetery-full sign.</summary>
    public GameObject m_FB;
    int _steps;
    bool _wired;

    public float Fill => m_SpriteRenderer?.material.GetFloat(FillName) ?? 0f;

    public void Init()
    {
        Wire();
        num = 0f; _steps = 0; isCan = false;
        SetFill(0f);
        RefreshFullSign();
    }

    void Wire()
    {
        if (_wired) return;
        _wired = true;
        var tf = transform;
        m_SpriteRenderer ??= tf.Find(Z.Ring)?.gameObject.GetComponent<SpriteRenderer>();
        if (m_SpriteRenderer != null) m_SpriteRenderer.material = m_SpriteRenderer.material.Clone();
        m_Obj ??= tf.Find(Z.Marker);
        m_FB ??= tf.Find(Z.FullSign)?.gameObject;
    }

    static bool InDayPlay => GameManager.Instance?.M_GameState == GameState.INGAME;

    static bool IsPlayer(Collider other, out Character player)
    {
        player = other?.GetComponent<Character>();
        return player != null && player.type == Character.PlayerType;
    }

    protected override void OnEnter(Collider other)
    {
        if (!IsPlayer(other, out _) || !InDayPlay) return;
        Wire();
        if (GameManager.Instance.M_GameData.oneGame) Tools.StopBreathingEffect(transform);
        num = 0f; _steps = 0;
        FillUnlock();
        isCan = true;
        AudioRequests.PlayOnce("Unlock");
        if (m_Obj != null) m_Obj.localScale = InsideScale;
    }

    protected override void OnStay(Collider other)
    {
        if (!IsPlayer(other, out _) || !isCan || !InDayPlay) return;
        // Counted in steps, so the fill lands on exactly 100 steps whatever the float sum would say.
        _steps++;
        num = _steps * Time.fixedDeltaTime;
        FillUnlock();
    }

    protected override void OnExit(Collider other)
    {
        if (!IsPlayer(other, out var player)) return;
        num = 0f; _steps = 0;
        FillUnlock();
        player.isPlay = false;
        isCan = false;
        if (m_Obj != null) m_Obj.localScale = RestScale;
    }

    public void FillUnlock()
    {
        float fill = num / FillSeconds;
        SetFill(fill);
        if (fill < 1f - 1e-4f) return;
        num = 0f; _steps = 0;
        SetFill(0f);
        isCan = false;
        if (m_Obj != null) m_Obj.localScale = RestScale;
        var gm = GameManager.Instance;
        if (!NightModeLogic.HasBodies(gm))
        {
            Log.Warn("Night zone filled with every cemetery empty; no night without a body to raise.");
            return;
        }
        UIManager.Instance?.m_Panel_Game?.OpenNightModeLogic();
    }

    void SetFill(float v) => m_SpriteRenderer?.material.SetFloat(FillName, v);

    /// <summary>Night: the zone goes (its visit ends with it).</summary>
    public void OnNightFalls()
    {
        num = 0f; _steps = 0; isCan = false;
        SetFill(0f);
        if (m_Obj != null) m_Obj.localScale = RestScale;
        gameObject.SetActive(false);
    }

    /// <summary>The full sign shows while any cemetery is full.</summary>
    public void RefreshFullSign()
    {
        Wire();
        if (m_FB == null) return;
        bool full = false;
        var pits = GameManager.Instance?.GravePitDictionary;
        if (pits != null)
            foreach (var kv in pits)
                if (kv.Value?.m_CemeteryCapacity is { isMax: true }) { full = true; break; }
        m_FB.SetActive(full);
    }
}
