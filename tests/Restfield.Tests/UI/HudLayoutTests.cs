using Restfield.Engine;
using Restfield.Engine.UI;
using Restfield.Game;
using Xunit;
using Xunit.Abstractions;

namespace Restfield.Tests.UI;

/// <summary>The HUD at the window sizes and UI scales a player can pick: every item inside the window, none on another.</summary>
public class HudLayoutTests : GameTest
{
    readonly ITestOutputHelper _out;
    public HudLayoutTests(ITestOutputHelper output) { _out = output; }

    Panel_Game Panel => UIManager.Instance.m_Panel_Game;

    // Items that sit on another on purpose: the mission badge is pinned to the button column's corner.
    static readonly (string, string)[] Pinned = { ("Badge", "TaskButtons") };

    /// <summary>Every HUD item shown: the direct children of the panel and of its day/night groups that are
    /// switched on and not full-screen (the touch area, dialogs and the groups themselves fill the screen).</summary>
    List<(string Name, Rect Box)> ShownItems()
    {
        UiSystem.LayoutAll();
        var list = new List<(string, Rect)>();
        var root = Panel.transform;
        void Scan(Transform parent)
        {
            foreach (var t in parent.Children)
            {
                var go = t.gameObject;
                if (!go.activeInHierarchy) continue;
                var rt = go.GetComponent<RectTransform>();
                if (rt == null) continue;
                if (rt.anchorMin != rt.anchorMax) continue; // stretched: a group, the touch area or a dialog's dim
                if (ContentBox(rt, out var box)) list.Add((go.name, box));
            }
        }
        Scan(root);
        Scan(Panel.m_DayTimeMode.transform);
        Scan(Panel.m_NightMode.transform);
        return list;
    }

    /// <summary>Screen box of what an item draws: its own graphic and every shown graphic below it.</summary>
    static bool ContentBox(RectTransform rt, out Rect box)
    {
        bool any = false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Visit(RectTransform r)
        {
            if (!r.gameObject.activeInHierarchy) return;
            var g = r.graphic;
            if (g != null && g.isActiveAndEnabled && !(g is Image img && img.color.a <= 0.01f && string.IsNullOrEmpty(img.sprite)))
            {
                var b = RectTransformUtility.GetScreenRect(r);
                if (!(g is Text tx && string.IsNullOrEmpty(tx.text)))
                {
                    any = true;
                    x0 = MathF.Min(x0, b.xMin); y0 = MathF.Min(y0, b.yMin); x1 = MathF.Max(x1, b.xMax); y1 = MathF.Max(y1, b.yMax);
                }
            }
            foreach (var k in r.transform.Children) { var krt = k.gameObject.GetComponent<RectTransform>(); if (krt != null) Visit(krt); }
        }
        Visit(rt);
        box = any ? Rect.MinMax(x0, y0, x1, y1) : default;
        return any;
    }

    void ShowEverything()
    {
        foreach (var o in Panel.ObjList) o.SetActive(true);
        Panel.m_WorldButton.SetActive(true);
        Panel.m_NoviceGuide_BG.SetActive(true);
        Panel.m_NoviceGuide.text = "Move to the cemetery";
        Panel.m_DarkModeButton.gameObject.SetActive(true);
        Panel.hd_Obj.SetActive(true);
        Panel.gold_Text.text = "999.9K";
    }

    public static IEnumerable<object[]> Cases()
    {
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1440), (1024, 768) })
            foreach (var scale in new[] { 75, 100, 150, 200 })
                foreach (var night in new[] { false, true })
                    yield return new object[] { w, h, scale, night };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryHudItem_IsInsideTheWindow_AndOverlapsNoOther(int w, int h, int uiScale, bool night)
    {
        Boot(0);
        Application.screenWidth = w; Application.screenHeight = h;
        Canvas.userScale = uiScale / 100f;
        ShowEverything();
        if (night) Panel.OpenNightMode(); else Panel.OpenDayTimeMode();
        Host.Frames(2);
        var items = ShownItems();
        foreach (var (n, b) in items) _out.WriteLine($"{n}: {b.xMin:0},{b.yMin:0} – {b.xMax:0},{b.yMax:0}");
        Assert.True(items.Count >= (night ? 3 : 6), $"only {items.Count} items found");
        var problems = new List<string>();
        foreach (var (n, b) in items)
            if (b.xMin < -0.5f || b.yMin < -0.5f || b.xMax > w + 0.5f || b.yMax > h + 0.5f) problems.Add($"{n} leaves the window");
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, ba) = items[i]; var (c, bc) = items[j];
                if (Pinned.Contains((a, c)) || Pinned.Contains((c, a))) continue;
                if (ba.xMin < bc.xMax - 0.5f && bc.xMin < ba.xMax - 0.5f && ba.yMin < bc.yMax - 0.5f && bc.yMin < ba.yMax - 0.5f)
                    problems.Add($"{a} overlaps {c}");
            }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }
}
