using System.Globalization;
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.Tweening;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>Fill rules of the night's bars: every fill lies in 0–1; a divisor of 0 or less gives 0, except the
/// experience bar, where "no experience needed" (the top level) shows a full bar.</summary>
public static class BarFill
{
    public static float Ratio(float value, float max)
    {
        if (!(max > 0f) || float.IsNaN(value)) return 0f;
        return Math.Clamp(value / max, 0f, 1f);
    }

    public static float Experience(float exp, float needed) => needed > 0f ? Ratio(exp, needed) : 1f;

    static readonly string[] s_small = BuildSmall();
    static string[] BuildSmall()
    {
        var a = new string[1000];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>Decimal text of a count, without a new string for the small ones shown every shot.</summary>
    public static string Count(int n) => n >= 0 && n < s_small.Length ? s_small[n] : n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A health bar over a monster or the player: shown always (player) or for 3 seconds after each hit
/// (monsters), with a trailing fill and the level number. Its anchor re-projects it after the camera has moved each
/// frame, so it sits on its owner without lagging.</summary>
public class HeathBar : Component
{
    public const float ShowAfterHit = 3f, TrailTime = 1f;
    public static readonly Vector3 OrdinaryOffset = new(0f, 2.7f, 0f), EliteOffset = new(0f, 3.2f, 0f), BossOffset = new(0f, 4.2f, 0f);

    public Image hpImg, hpEffectImg;
    public Text lv_Text;
    public Transform target_Transform;
    public Vector3 Offset = OrdinaryOffset;
    public float countdown;
    public bool isHide;
    public WorldAnchor m_Anchor;
    Vector3 _templateOffset;
    bool _hasTemplateOffset;
    int _shownLv = -1;
    Func<float> _getTrail;
    Action<float> _setTrail;

    public static Vector3 OffsetFor(int type, Vector3 template) => type switch
    {
        0 => OrdinaryOffset,
        1 => EliteOffset,
        2 => BossOffset,
        _ => template,
    };

    public void Init(Transform target, bool hide, int type)
    {
        if (!_hasTemplateOffset) { _templateOffset = Offset; _hasTemplateOffset = true; }
        transform.SetAsFirstSibling();
        target_Transform = target;
        SetFills(1f);
        isHide = hide;
        countdown = 0f;
        Offset = OffsetFor(type, _templateOffset);
        transform.localScale = Vector3.One;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        _shownLv = -1;
        if (m_Anchor != null) { m_Anchor.target = target; m_Anchor.offset = Offset; }
        Show(!hide);
    }

    public void MyUpdate(int lv)
    {
        if (target_Transform == null || target_Transform.gameObject.IsDestroyed) { Show(false); return; }
        if (lv != _shownLv && lv_Text != null)
        {
            _shownLv = lv;
            lv_Text.text = BarFill.Count(lv + 1);
        }
        if (!isHide) Show(true);
        else if (countdown > 0f)
        {
            Show(true);
            countdown -= Time.fixedDeltaTime;
        }
        else Show(false);
    }

    public void SetHeathBar(float hp, float maxHp)
    {
        float f = BarFill.Ratio(hp, maxHp);
        countdown = ShowAfterHit;
        if (hpImg != null) hpImg.fillAmount = f;
        if (hpEffectImg == null) return;
        Tweens.Kill(hpEffectImg);
        _getTrail ??= () => hpEffectImg.fillAmount;
        _setTrail ??= v => hpEffectImg.fillAmount = v;
        Tweens.To(hpEffectImg, _getTrail, _setTrail, f, TrailTime).SetEase(Ease.Default);
    }

    public float Fill => hpImg?.fillAmount ?? 0f;
    public bool IsShown => gameObject.activeSelf;

    void Show(bool on)
    {
        if (gameObject.activeSelf != on) gameObject.SetActive(on);
    }

    void SetFills(float f)
    {
        if (hpEffectImg != null) { Tweens.Kill(hpEffectImg); hpEffectImg.fillAmount = f; }
        if (hpImg != null) hpImg.fillAmount = f;
    }

    public void MyReset()
    {
        target_Transform = null;
        if (m_Anchor != null) m_Anchor.target = null;
        SetFills(1f);
        countdown = 0f;
        AssetsPool.Instance().Recovery("HealthBar", gameObject);
    }
}

/// <summary>The player's experience bar, under its health bar.</summary>
public class ExpBar : Component
{
    public Image expImg;
    public Transform target_Transform;
    public Vector3 Offset = new(0f, 2.45f, 0f);
    public WorldAnchor m_Anchor;

    public void Init(Transform target)
    {
        transform.SetAsFirstSibling();
        target_Transform = target;
        transform.localScale = Vector3.One;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        if (m_Anchor != null) { m_Anchor.target = target; m_Anchor.offset = Offset; }
    }

    // The anchor follows the target every frame; nothing else moves.
    public void MyUpdate() { }

    public void UpdateUI(float fill)
    {
        if (expImg != null) expImg.fillAmount = Math.Clamp(float.IsNaN(fill) ? 0f : fill, 0f, 1f);
    }

    public float Fill => expImg?.fillAmount ?? 0f;

    public void MyReset()
    {
        target_Transform = null;
        if (m_Anchor != null) m_Anchor.target = null;
        AssetsPool.Instance().Recovery("ExpBar", gameObject);
    }
}

/// <summary>The clip over the player's head: bullets left and clip size, and the reload fill while reloading.</summary>
public class Clip : Component
{
    public Image m_Image;
    public Text num_Text, max_Text;
    public GameObject m_Bullet, m_Clip;
    public Vector3 Offset = new(0f, 3.3f, 0f);
    public WorldAnchor m_Anchor;
    Tween _reload;
    Action _reloaded;
    int _refill;
    Action _done;
    Func<float> _getFill;
    Action<float> _setFill;

    public void Init(int num)
    {
        StopReload();
        SetNum(num);
        if (max_Text != null) max_Text.text = "/" + BarFill.Count(num);
        m_Bullet?.SetActive(true);
        m_Clip?.SetActive(false);
        if (m_Image != null) m_Image.fillAmount = 0f;
    }

    public void Shoot(int num) => SetNum(num);

    void SetNum(int num)
    {
        if (num_Text != null) num_Text.text = BarFill.Count(num);
    }

    /// <summary>Shows the reload filling over <paramref name="time"/> seconds; then the clip shows
    /// <paramref name="bulletNum"/> and <paramref name="callback"/> runs. A reload already running is dropped first.</summary>
    public void ReloadClip(float time, int bulletNum, Action callback)
    {
        StopReload();
        m_Bullet?.SetActive(false);
        m_Clip?.SetActive(true);
        _refill = bulletNum;
        _done = callback;
        if (m_Image == null) { Reloaded(); return; }
        _getFill ??= () => m_Image.fillAmount;
        _setFill ??= v => m_Image.fillAmount = v;
        _reloaded ??= Reloaded;
        _reload = Tweens.To(m_Image, _getFill, _setFill, 1f, Math.Max(0f, time)).SetEase(Ease.Default).OnComplete(_reloaded);
    }

    void Reloaded()
    {
        _reload = default;
        SetNum(_refill);
        m_Clip?.SetActive(false);
        m_Bullet?.SetActive(true);
        if (m_Image != null) m_Image.fillAmount = 0f;
        var done = _done;
        _done = null;
        done?.Invoke();
    }

    /// <summary>Drops a running reload without its completion.</summary>
    public void StopReload()
    {
        _reload.Kill();
        _reload = default;
        _done = null;
        if (m_Image != null) Tweens.Kill(m_Image);
    }

    public bool IsReloading => m_Clip != null && m_Clip.activeSelf;

    public void FollowTheTarget(Transform target)
    {
        if (m_Anchor == null) return;
        m_Anchor.target = target;
        m_Anchor.offset = Offset;
    }
}
