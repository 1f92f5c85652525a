/*
 * Builds the button columns at startup and wires each to its purchase component. Fill looks up the
 * button row in each office panel, has Column create three columns there, and stores the returned
 * components in the panel's two lists. Opening an office, or buying in it, walks those lists and
 * calls Init, which sets prices, pips and the max marker, so the texts and states given here are
 * only initial ones.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>The three upgrade columns of each office panel: a name, five level pips, the money and ad buttons, and
/// the max marker in their place at the top level.</summary>
public static class OfficeTemplates
{
    /// <summary>
    /// Matches BuyButBase.TopLevel, one pip per level; with fewer pips LightPips would stop at the
    /// list's end and the highest levels would look alike.
    /// </summary>
    public const int Pips = 5;
    /// <summary>
    /// Three columns and two 20-unit gaps take 3 × 340 + 2 × 20 = 1060 of the row's 1080 units.
    /// </summary>
    public static readonly Vector2 ColumnSize = new(340, 270);

    static readonly Color Ink = Color.Rgb(40, 38, 48);
    static readonly Color Money = UiColors.ButtonGo;
    static readonly Color Ad = Color.Rgb(142, 84, 233);
    static readonly Color PipOff = Color.Rgb(206, 198, 182);
    static readonly Color PipOn = Color.Rgb(255, 176, 0);

    /// <summary>
    /// Needs both office panels already assigned, with their "Buttons" child in place. Run it once
    /// per panel, since it appends to the lists.
    /// </summary>
    public static void Fill(Panel_Game panel)
    {
        var boss = Row(panel.PanelBossOffice);
        panel.PanelBossOfficeList.Add(Column<PlayerSpeedBuy>(boss, "Speed"));
        panel.PanelBossOfficeList.Add(Column<PlayerCapacityBuy>(boss, "Capacity"));
        panel.PanelBossOfficeList.Add(Column<PlayerPriceBuy>(boss, "Earnings"));
        var staff = Row(panel.PanelStaffOffice);
        panel.PanelStaffOfficeList.Add(Column<StaffSpeedBuy>(staff, "Staff Speed"));
        panel.PanelStaffOfficeList.Add(Column<StaffCovnt>(staff, "Staff"));
        panel.PanelStaffOfficeList.Add(Column<StaffCapacityBuy>(staff, "Staff Capacity"));
    }

    static Transform Row(GameObject officePanel) => officePanel.transform.Find("Buttons");

    /// <summary>
    /// With both anchors on one point, sizeDelta is the plain size and pos the pivot's offset from
    /// that point.
    /// </summary>
    static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = pivot;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    static T Column<T>(Transform row, string label) where T : BuyButBase, new()
    {
        var col = UiBuild.Panel(row, label, new Color(1f, 1f, 1f, 0.7f), 24f);
        col.rectTransform.sizeDelta = ColumnSize;
        col.raycastTarget = false;
        var name = UiBuild.Text(col.transform, "Name", label, 38f, TextAnchor.MiddleCenter, bold: true);
        name.color = Ink;
        Place(name.rectTransform, new(0.5f, 1), new(0.5f, 1), new(0, -14), new(320, 54));

        var pips = new List<GameObject>(Pips);
        for (int i = 0; i < Pips; i++)
        {
            var off = UiBuild.Panel(col.transform, "Pip" + i, PipOff, 8f);
            off.raycastTarget = false;
            off.shadowColor = Color.Clear;
            // Centres run from -112 to 112 in steps of 56, leaving 10 units between the 46-wide
            // pips.
            Place(off.rectTransform, new(0.5f, 1), new(0.5f, 0.5f), new((i - 2) * 56, -98), new(46, 20));
            var on = UiBuild.Panel(off.transform, "On", PipOn, 8f);
            on.raycastTarget = false;
            on.shadowColor = Color.Clear;
            on.rectTransform.Stretch();
            // Init only switches lit pips on, so they must start off.
            on.gameObject.SetActive(false);
            pips.Add(on.gameObject);
        }

        var buy = UiBuild.Element("Buy", col.transform);
        Place(buy, new(0.5f, 0), new(0.5f, 0), new(0, 22), new(320, 100));
        // The component sits on the parent of both buttons, so when Init deactivates its own
        // object at the top level, the money and ad buttons vanish together.
        var button = buy.gameObject.AddComponent<T>();
        var money = UiBuild.Button(buy.transform, "Money", "$0", Money, button.BuyBut, 40f);
        Place(money.GetComponent<RectTransform>(), new(0, 0.5f), new(0, 0.5f), new(0, 0), new(190, 92));
        var ad = UiBuild.Button(buy.transform, "Advertise", "AD", Ad, button.NewBuyBut, 34f);
        Place(ad.GetComponent<RectTransform>(), new(1, 0.5f), new(1, 0.5f), new(0, 0), new(116, 92));
        button.m_Button = money;
        button.gold_Text = money.transform.Find("Text").gameObject.GetComponent<Text>();
        button.obj_Advertise = ad.gameObject;
        button.LvIconList = pips;

        // A child of the column, not of "Buy", so it can show while "Buy" is inactive.
        var max = UiBuild.Panel(col.transform, "Max", Color.Rgb(240, 166, 24), 24f);
        Place(max.rectTransform, new(0.5f, 0), new(0.5f, 0), new(0, 22), new(220, 92));
        max.raycastTarget = false;
        var maxText = UiBuild.Text(max.transform, "Text", "MAX", 46f, TextAnchor.MiddleCenter, bold: true);
        maxText.rectTransform.Stretch();
        maxText.color = Color.White;
        max.gameObject.SetActive(false);
        button.max_Obj = max.gameObject;
        return button;
    }
}
