using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;

namespace Restfield.Game;

/// <summary>A small fill bar that floats over a crying visitor on the game panel's bar layer: hidden while empty,
/// a fill of 1 or more is shown as empty again (the crying is over).</summary>
public sealed class CryingBar : Component
{
    public int playerID;
    public Image m_Image;
    public Transform progressBarPos;
    WorldAnchor _anchor;
    GameObject _frame;

    /// <summary>A bar under the game panel's bar layer following <paramref name="anchor"/>, or none without a panel.</summary>
    public static CryingBar Create(Transform anchor, int id)
    {
        var layer = UIManager.Instance?.m_Panel_Game?.m_ProgressBars;
        if (layer == null) return null;
        var frame = UiBuild.Image(layer, "ProgressBar", new Color(0.12f, 0.1f, 0.14f, 0.85f));
        frame.cornerRadius = 9f;
        var rt = RectTransform.Of(frame.gameObject);
        rt.sizeDelta = new Vector2(120f, 20f);
        var fill = UiBuild.Image(frame.transform, "Fill", new Color(0.55f, 0.8f, 1f, 1f));
        fill.cornerRadius = 7f;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        RectTransform.Of(fill.gameObject).sizeDelta = new Vector2(112f, 12f);
        var bar = frame.gameObject.AddComponent<CryingBar>();
        bar._frame = frame.gameObject;
        bar.m_Image = fill;
        bar._anchor = frame.gameObject.AddComponent<WorldAnchor>();
        bar.Init(anchor, id);
        return bar;
    }

    public void Init(Transform anchor, int id)
    {
        playerID = id;
        progressBarPos = anchor;
        if (_anchor != null) _anchor.target = anchor;
        m_Image.fillAmount = 0f;
        _frame.SetActive(false);
    }

    public void MyUpdate()
    {
        bool show = m_Image != null && m_Image.fillAmount > 0f;
        if (_frame != null && _frame.activeSelf != show) _frame.SetActive(show);
    }

    public void SetProgressBar(float max, float index)
    {
        if (m_Image == null) return;
        float fill = max > 0f ? index / max : 1f;
        m_Image.fillAmount = fill >= 1f ? 0f : fill;
    }

    public void MyReset()
    {
        if (_frame != null && !_frame.IsDestroyed) GameObject.Destroy(_frame);
        _frame = null;
    }
}
