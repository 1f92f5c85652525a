using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>The night's widgets built in code: the health and experience bars (pooled UI templates) and the
/// night HUD's clip and weapon switch.</summary>
public static class NightHudTemplates
{
    public const string HealthBarPath = "Prefabs/UI/HealthBar", ExpBarPath = "Prefabs/UI/ExpBar", BootyItemPath = "Prefabs/UI/BootyItem";
    static readonly Color Back = new(0.06f, 0.06f, 0.09f, 0.85f);
    static readonly Color Trail = new(1f, 0.93f, 0.75f, 1f);
    static readonly Color Health = Color.Rgb(232, 58, 58);
    static readonly Color Experience = Color.Rgb(80, 190, 255);
    static readonly Color Brass = Color.Rgb(255, 196, 60);

    public static void Register()
    {
        Templates.Register(HealthBarPath, HealthBar);
        Templates.Register(ExpBarPath, ExpBar);
        Templates.Register(BootyItemPath, BootyItem);
    }

    static readonly Color Card = new(0.97f, 0.95f, 0.9f, 1f);
    static readonly Color Ink = Color.Rgb(40, 38, 48);

    public static GameObject BootyItem()
    {
        var root = UiBuild.Element("BootyItem", null);
        root.sizeDelta = new Vector2(190f, 210f);
        var item = root.gameObject.AddComponent<BootyItem>();
        item.bg_Image = UiBuild.Panel(root.transform, "Bg", Color.Rgb(54, 58, 78), 24f);
        item.bg_Image.raycastTarget = false;
        item.bg_Image.rectTransform.Stretch(0, 50, 0, 0);
        item.m_Image = UiBuild.Image(item.bg_Image.transform, "Icon", Color.White);
        item.m_Image.raycastTarget = false;
        item.m_Image.preserveAspect = true;
        item.m_Image.rectTransform.Stretch(24, 20, 24, 20);
        item.m_Text = UiBuild.Text(root.transform, "Count", "X0", 42f, TextAnchor.MiddleCenter, bold: true);
        var t = item.m_Text.rectTransform;
        t.anchorMin = new Vector2(0f, 0f); t.anchorMax = new Vector2(1f, 0f); t.pivot = new Vector2(0.5f, 0f);
        t.anchoredPosition = Vector2.Zero; t.sizeDelta = new Vector2(0f, 50f);
        item.m_Text.color = Ink;
        return root.gameObject;
    }

    static Button Btn(Transform parent, string name, string label, Color color, Action click, Vector2 pos, Vector2 size)
    {
        var b = UiBuild.Button(parent, name, label, color, click, 38f);
        var rt = b.GetComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return b;
    }

    static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 pos, Vector2 box)
    {
        var t = UiBuild.Text(parent, name, text, size, TextAnchor.MiddleCenter, bold: true);
        var rt = t.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = box;
        t.color = color;
        return t;
    }

    /// <summary>The settlement dialog: victory and defeat groups, the loot rows, the multiplier bar with its arrow,
    /// and the award card over everything.</summary>
    public static void BuildSettlePanel(Panel_Game panel, Transform parent, Transform flights)
    {
        var dim = UiBuild.Image(parent, "SettlePanel", new Color(0f, 0f, 0f, 0.6f));
        dim.rectTransform.Stretch();
        var settle = dim.gameObject.AddComponent<SettlePanel>();
        var card = UiBuild.Panel(dim.transform, "Card", Card, 40f);
        var crt = card.rectTransform;
        crt.anchorMin = crt.anchorMax = new Vector2(0.5f, 0.5f);
        crt.pivot = new Vector2(0.5f, 0.5f);
        crt.sizeDelta = new Vector2(1100f, 760f);
        Dialog.Fit(crt);

        var group = UiBuild.Element("Group", card.transform);
        group.anchorMin = group.anchorMax = new Vector2(0.5f, 1f);
        group.pivot = new Vector2(0.5f, 1f);
        group.anchoredPosition = new Vector2(0f, -150f);
        group.sizeDelta = new Vector2(640f, 210f);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        settle.m_Group = group.transform;

        // Victory: the multiplier bar and its two ways out.
        var win = UiBuild.Element("Success", card.transform); win.Stretch();
        Label(win.transform, "Title", "VICTORY", 84f, UiColors.GoldOnCream, new Vector2(0f, -30f), new Vector2(900f, 110f));
        var bar = UiBuild.Element("Multiplier", win.transform);
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 0f);
        bar.pivot = new Vector2(0.5f, 0f);
        bar.anchoredPosition = new Vector2(0f, 230f);
        bar.sizeDelta = new Vector2(720f, 56f);
        int[] marks = { 2, 3, 4, 5, 4, 3, 2 };
        float[] widths = { 110f, 100f, 100f, 100f, 100f, 100f, 110f };
        Color[] tints = { Color.Rgb(120, 170, 230), Color.Rgb(90, 200, 140), Color.Rgb(250, 190, 60), Color.Rgb(240, 90, 70) };
        float x = -360f;
        for (int i = 0; i < marks.Length; i++)
        {
            var seg = UiBuild.Image(bar.transform, "X" + marks[i], tints[marks[i] - 2]);
            seg.raycastTarget = false;
            var srt = seg.rectTransform;
            srt.anchorMin = srt.anchorMax = new Vector2(0.5f, 0.5f);
            srt.pivot = new Vector2(0f, 0.5f);
            srt.anchoredPosition = new Vector2(x, 0f);
            srt.sizeDelta = new Vector2(widths[i] - 4f, 56f);
            var lbl = UiBuild.Text(seg.transform, "Label", "X" + marks[i], 30f, TextAnchor.MiddleCenter, bold: true);
            lbl.rectTransform.Stretch();
            lbl.color = UiColors.InkOnLight;
            x += widths[i];
        }
        var arrow = UiBuild.Image(bar.transform, "Arrow", Ink);
        arrow.raycastTarget = false;
        var art = arrow.rectTransform;
        art.anchorMin = art.anchorMax = new Vector2(0.5f, 0.5f);
        art.pivot = new Vector2(0.5f, 0f);
        art.sizeDelta = new Vector2(14f, 90f);
        art.anchoredPosition = new Vector2(0f, -45f);
        art.localPosition = new Vector3(0f, art.localPosition.Y, 0f);
        arrow.cornerRadius = 6f;
        settle.m_Arrow_RectTransform = art;
        var claim = Btn(win.transform, "Claim", "Claim", UiColors.ButtonGo, settle.SuccessPlayAdvertising, new Vector2(-190f, 60f), new Vector2(340f, 120f));
        settle.free_Num = claim.GetComponentInChildren<Text>();
        settle.free_Num.text = "FREE X2";
        var noThanks = Btn(win.transform, "NoThanks", "No thanks", UiColors.ButtonGrey, settle.ReturmBtn, new Vector2(190f, 60f), new Vector2(340f, 120f));
        settle.m_Success = win.gameObject;

        // Defeat: keep the loot with an ad, or leave with nothing.
        var lose = UiBuild.Element("Fail", card.transform); lose.Stretch();
        Label(lose.transform, "Title", "DEFEATED", 84f, Color.Rgb(200, 60, 60), new Vector2(0f, -30f), new Vector2(900f, 110f));
        Label(lose.transform, "Hint", "Watch an ad to keep tonight's loot", 36f, Ink.WithAlpha(0.75f), new Vector2(0f, -400f), new Vector2(900f, 60f));
        Btn(lose.transform, "Keep", "Keep loot", UiColors.ButtonGo, settle.FailPlayAdvertising, new Vector2(-190f, 60f), new Vector2(340f, 120f));
        var carryOn = Btn(lose.transform, "Continue", "Continue", UiColors.ButtonGrey, settle.ReturmBtn, new Vector2(190f, 60f), new Vector2(340f, 120f));
        settle.m_Fail = lose.gameObject;
        lose.gameObject.SetActive(false);

        // The award card pops up over the dialog.
        var award = UiBuild.Element("AwardItem", dim.transform);
        award.anchorMin = award.anchorMax = new Vector2(0.5f, 0.5f);
        award.sizeDelta = new Vector2(520f, 420f);
        var item = award.gameObject.AddComponent<AwardItem>();
        var glow = UiBuild.Panel(award.transform, "Glow", new Color(1f, 0.93f, 0.6f, 0.95f), 60f);
        glow.raycastTarget = false;
        glow.rectTransform.Stretch();
        item.m_Image = UiBuild.Image(award.transform, "Icon", Color.White);
        item.m_Image.raycastTarget = false;
        item.m_Image.preserveAspect = true;
        item.m_RectTransform = item.m_Image.rectTransform;
        item.m_RectTransform.anchorMin = item.m_RectTransform.anchorMax = new Vector2(0.5f, 0.55f);
        item.m_RectTransform.sizeDelta = new Vector2(288f, 338f);
        item.m_Text = UiBuild.Text(award.transform, "Count", "+0", 64f, TextAnchor.MiddleCenter, bold: true);
        var trt = item.m_Text.rectTransform;
        trt.anchorMin = new Vector2(0f, 0f); trt.anchorMax = new Vector2(1f, 0f); trt.pivot = new Vector2(0.5f, 0f);
        trt.anchoredPosition = new Vector2(0f, 10f); trt.sizeDelta = new Vector2(0f, 80f);
        item.m_Text.color = Ink;
        award.gameObject.SetActive(false);
        settle.m_AwardItem = item;
        panel.m_SettlePanel = settle;
        settle.WarmFlights(flights ?? parent);
        Dialog.Mark(dim.gameObject, noThanks, carryOn);
        dim.gameObject.SetActive(false);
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
