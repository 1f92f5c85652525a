using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>The night's widgets built in code: the health and experience bars (pooled UI templates) and the
/// night HUD's clip and weapon switch.</summary>
public static class NightHudTemplates
{
    public const string HealthBarPath = "Prefabs/UI/HealthBar", ExpBarPath = "Prefabs/UI/ExpBar";
    static readonly Color Back = new(0.06f, 0.06f, 0.09f, 0.85f);
    static readonly Color Trail = new(1f, 0.93f, 0.75f, 1f);
    static readonly Color Health = Color.Rgb(232, 58, 58);
    static readonly Color Experience = Color.Rgb(80, 190, 255);
    static readonly Color Brass = Color.Rgb(255, 196, 60);

    public static void Register()
    {
        Templates.Register(HealthBarPath, HealthBar);
        Templates.Register(ExpBarPath, ExpBar);
    }

    static Image Fill(Transform parent, string name, Color color, float inset)
    {
        var img = UiBuild.Image(parent, name, color);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Horizontal;
        img.fillOrigin = FillOrigin.Left;
        img.cornerRadius = 6f;
        img.raycastTarget = false;
        img.rectTransform.Stretch(inset, inset, inset, inset);
        return img;
    }

    static RectTransform Root(string name, Vector2 size)
    {
        var root = UiBuild.Element(name, null);
        root.anchorMin = root.anchorMax = new Vector2(0.5f, 0.5f);
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = size;
        return root;
    }

    public static GameObject HealthBar()
    {
        var root = Root("HealthBar", new Vector2(150f, 22f));
        var bg = UiBuild.Panel(root.transform, "Bg", Back, 8f);
        bg.raycastTarget = false;
        bg.rectTransform.Stretch();
        var bar = root.gameObject.AddComponent<HeathBar>();
        bar.hpEffectImg = Fill(bg.transform, "HpEffect", Trail, 3f);
        bar.hpImg = Fill(bg.transform, "Hp", Health, 3f);
        var lv = UiBuild.Panel(root.transform, "Lv", Color.Rgb(40, 44, 60), 16f);
        lv.raycastTarget = false;
        var lrt = lv.rectTransform;
        lrt.anchorMin = lrt.anchorMax = new Vector2(0f, 0.5f);
        lrt.pivot = new Vector2(1f, 0.5f);
        lrt.anchoredPosition = new Vector2(2f, 0f);
        lrt.sizeDelta = new Vector2(34f, 34f);
        bar.lv_Text = UiBuild.Text(lv.transform, "Text", "1", 22f, TextAnchor.MiddleCenter, bold: true);
        bar.lv_Text.rectTransform.Stretch();
        bar.lv_Text.color = Color.White;
        bar.m_Anchor = root.gameObject.AddComponent<WorldAnchor>();
        return root.gameObject;
    }

    public static GameObject ExpBar()
    {
        var root = Root("ExpBar", new Vector2(150f, 12f));
        var bg = UiBuild.Panel(root.transform, "Bg", Back, 6f);
        bg.raycastTarget = false;
        bg.rectTransform.Stretch();
        var bar = root.gameObject.AddComponent<ExpBar>();
        bar.expImg = Fill(bg.transform, "Exp", Experience, 2f);
        bar.expImg.fillAmount = 0f;
        bar.m_Anchor = root.gameObject.AddComponent<WorldAnchor>();
        return root.gameObject;
    }

    /// <summary>The clip over the player's head and the weapon switch button, in the night HUD group.</summary>
    public static void BuildNightHud(Panel_Game panel, Transform night)
    {
        var clipRoot = Root("Clip", new Vector2(170f, 54f));
        clipRoot.transform.SetParent(night, false);
        var bg = UiBuild.Panel(clipRoot.transform, "Bg", Back, 24f);
        bg.raycastTarget = false;
        bg.rectTransform.Stretch();
        var clip = clipRoot.gameObject.AddComponent<Clip>();
        var ready = UiBuild.Image(clipRoot.transform, "Bullet", Brass, "Bullet");
        Icon(ready, new Vector2(30f, 0f), new Vector2(20f, 40f));
        ready.cornerRadius = 8f;
        clip.m_Bullet = ready.gameObject;
        var ring = UiBuild.Image(clipRoot.transform, "Reload", Brass);
        Icon(ring, new Vector2(30f, 0f), new Vector2(42f, 42f));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.RadialTop;
        ring.cornerRadius = 21f;
        ring.fillAmount = 0f;
        clip.m_Image = ring;
        clip.m_Clip = ring.gameObject;
        ring.gameObject.SetActive(false);
        clip.num_Text = UiBuild.Text(clipRoot.transform, "Num", "0", 34f, TextAnchor.MiddleRight, bold: true);
        Place(clip.num_Text.rectTransform, new Vector2(56f, 0f), new Vector2(56f, 50f));
        clip.num_Text.color = Color.White;
        clip.max_Text = UiBuild.Text(clipRoot.transform, "Max", "/0", 26f, TextAnchor.MiddleLeft);
        Place(clip.max_Text.rectTransform, new Vector2(112f, -2f), new Vector2(56f, 50f));
        clip.max_Text.color = new Color(1f, 1f, 1f, 0.75f);
        clip.m_Anchor = clipRoot.gameObject.AddComponent<WorldAnchor>();
        panel.m_Clip = clip;

        var sw = UiBuild.Button(night, "SwitchWeapons", "Switch Gun", Color.Rgb(70, 80, 110), panel.BtnSwitchWeapons, 34f);
        var srt = sw.GetComponent<RectTransform>();
        srt.anchorMin = srt.anchorMax = new Vector2(1f, 0f);
        srt.pivot = new Vector2(1f, 0f);
        // Above the tutorial banner's row, which it covered on narrow windows.
        srt.anchoredPosition = new Vector2(-40f, 200f);
        srt.sizeDelta = new Vector2(260f, 100f);
        panel.m_SwitchWeapons = sw;
    }

    static void Icon(Image img, Vector2 pos, Vector2 size)
    {
        img.raycastTarget = false;
        var rt = img.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
    }

    static void Place(RectTransform rt, Vector2 pos, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
    }
}
