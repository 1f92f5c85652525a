using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>
/// A visitor's crying bar on the game panel's bar layer. Hidden while empty; a fill of 1 or more counts as
/// empty again (the crying is over). Its owner updates it from the physics step; it is projected again after the
/// camera has moved each frame, so it sits still over its anchor instead of trailing the camera.
/// </summary>
public class ProgressBar : Component
{
    public const string AssetName = "ProgressBar";

    public int playerID;
    public Image m_Image;
    public Transform progressBarPos;
    GameObject _bar;
    WorldAnchor _follow;

    /// <summary>A bar from the pool under the game panel's bar layer, following <paramref name="anchor"/>; none without a panel.</summary>
    public static ProgressBar Create(Transform anchor, int id)
    {
        var layer = UIManager.Instance?.m_Panel_Game?.m_ProgressBars;
        if (layer == null) return null;
        var go = GameFactory.Instance().Create(AssetName);
        go.transform.SetParent(layer, false);
        var bar = go.GetComponent<ProgressBar>() ?? go.AddComponent<ProgressBar>();
        bar.Init(anchor, id);
        return bar;
    }

    /// <summary>Gives every bar waiting in the pool its behaviour, parts and (switched-off) follower ahead of play,
    /// so a warmed bar's first use makes nothing.</summary>
    public static void PrepareWarmed()
    {
        if (!AssetsPool.Instance().ObjectPoolDictionary.TryGetValue(AssetName, out var queue)) return;
        foreach (var go in queue)
        {
            if (go == null || go.IsDestroyed) continue;
            (go.GetComponent<ProgressBar>() ?? go.AddComponent<ProgressBar>()).FindParts();
        }
    }

    void FindParts()
    {
        m_Image ??= transform.Find("Bar/Fill")?.gameObject.GetComponent<Image>();
        _bar ??= transform.Find("Bar")?.gameObject;
        if (_follow != null) return;
        _follow = gameObject.GetComponent<WorldAnchor>() ?? gameObject.AddComponent<WorldAnchor>();
        _follow.enabled = false;
    }

    public void Init(Transform anchor, int id)
    {
        progressBarPos = anchor;
        playerID = id;
        FindParts();
        _follow.target = anchor;
        _follow.enabled = false;
        if (m_Image != null) m_Image.fillAmount = 0f;
        transform.localScale = Vector3.One;
        transform.localRotation = Quaternion.Identity;
        Show(false);
    }

    public bool Shown => _bar != null && _bar.activeSelf;
    public float Fill => m_Image != null ? m_Image.fillAmount : 0f;

    public void MyUpdate()
    {
        bool show = Fill > 0f && progressBarPos != null && !progressBarPos.gameObject.IsDestroyed;
        // The follower places a shown bar when it is switched on and again after the camera moved each frame, so
        // placing it from every step as well would only be overwritten.
        if (show && _follow == null) UIFollow.Follow(RectTransform.Of(gameObject), progressBarPos.position, Vector3.Zero);
        Show(show);
    }

    public void SetProgressBar(float max, float index)
    {
        if (m_Image == null) return;
        float fill = max > 0f ? index / max : 0f;
        m_Image.fillAmount = fill >= 1f ? 0f : fill;
    }

    public void MyReset()
    {
        if (m_Image != null) m_Image.fillAmount = 0f;
        progressBarPos = null;
        if (_follow != null) { _follow.target = null; _follow.enabled = false; }
        if (IsAlive) AssetsPool.Instance().Recovery(AssetName, gameObject);
    }

    void Show(bool show)
    {
        if (_bar != null && _bar.activeSelf != show) _bar.SetActive(show);
        if (_follow != null && _follow.enabled != show) _follow.enabled = show;
    }
}
