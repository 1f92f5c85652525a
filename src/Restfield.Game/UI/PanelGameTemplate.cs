using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>Builds the game panel in code against the 1920×1080 reference canvas.</summary>
public static class PanelGameTemplate
{
    public const string Path = "Prefabs/UI/Panel_Game";

    static readonly Color Pill = new(0.09f, 0.1f, 0.14f, 0.78f);
    internal static Color PillColor => Pill;
    internal static Color DialogColor => CardFill;
    internal static readonly Color GuideColor = new(0.1f, 0.1f, 0.14f, 0.82f);
    static readonly Color Gold = Color.Rgb(255, 196, 38);
    static readonly Color Accept = UiColors.ButtonGo;
    static readonly Color Decline = UiColors.ButtonGrey;
    static readonly Color CardFill = new(0.97f, 0.95f, 0.9f, 1f);
    static readonly Color Ink = Color.Rgb(40, 38, 48);

    public static void Register()
    {
        Templates.Register(Path, Build);
        TaskTemplates.Register();
    }

    static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = pivot;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    public static GameObject Build()
    {
        var root = UiBuild.Element("Panel_Game", null);
        root.Stretch();
        var panel = root.gameObject.AddComponent<Panel_Game>();
        // The touch area lies lowest, so every HUD widget above it keeps its clicks.
        panel.floatingJoystick = FloatingJoystickTemplate.Build(root.transform);

        // Visitors' bars hang in the world: under every HUD widget, or they cover the mission buttons.
        var bars = UiBuild.Element("ProgressBars", root.transform); bars.Stretch();
        panel.m_ProgressBars = bars.transform;

        // Day and night HUD groups fill the screen; widgets hang off their corners.
        var day = UiBuild.Element("DayTimeMode", root.transform); day.Stretch();
        var night = UiBuild.Element("NightMode", root.transform); night.Stretch();
        night.gameObject.SetActive(false);
        panel.m_DayTimeMode = day.gameObject;
        panel.m_NightMode = night.gameObject;

        // Money: a pill in the top-left corner with the coin icon the pop-ups fly to.
        var money = UiBuild.Panel(root.transform, "Money", Pill, 36f);
        Place(money.rectTransform, new(0, 1), new(0, 1), new(36, -32), new(330, 84));
        var coin = UiBuild.Image(money.transform, "Coin", Gold, "Coin");
        Place(coin.rectTransform, new(0, 0.5f), new(0, 0.5f), new(12, 0), new(64, 64));
        panel.Image_Transform = coin.transform;
        panel.gold_Text = UiBuild.Text(money.transform, "Gold", "0", 52f, TextAnchor.MiddleLeft, bold: true);
        Place(panel.gold_Text.rectTransform, new(0, 0.5f), new(0, 0.5f), new(92, 0), new(230, 76));
        panel.gold_Text.color = Color.White;
        panel.gold_Text.shadowColor = new Color(0, 0, 0, 0.5f);

        // Night materials beside the money.
        panel.ordinary_Text = MaterialPill(root.transform, "Ordinary", 0, Color.Rgb(160, 200, 120));
        panel.rare_Text = MaterialPill(root.transform, "Rare", 1, Color.Rgb(90, 170, 255));
        panel.veryRare_Text = MaterialPill(root.transform, "VeryRare", 2, Color.Rgb(210, 120, 255));

        // World map button, top right; hidden until the money rules show it.
        var world = UiBuild.Button(root.transform, "WorldButton", "World Map", UiColors.ButtonBlue, panel.OpenWorldMap, 34f);
        Place(world.GetComponent<RectTransform>(), new(1, 1), new(1, 1), new(-36, -32), new(250, 84));
        world.gameObject.SetActive(false);
        panel.m_WorldButton = world.gameObject;

        // Tutorial banner along the bottom.
        var guide = UiBuild.Panel(root.transform, "NoviceGuide_BG", GuideColor, 30f);
        Place(guide.rectTransform, new(0.5f, 0), new(0.5f, 0), new(0, 60), new(900, 110));
        panel.m_NoviceGuide = UiBuild.Text(guide.transform, "NoviceGuide", "", 46f, TextAnchor.MiddleCenter, bold: true);
        panel.m_NoviceGuide.rectTransform.Stretch(20, 8, 20, 8);
        panel.m_NoviceGuide.color = Color.Yellow;
        guide.gameObject.SetActive(false);
        panel.m_NoviceGuide_BG = guide.gameObject;

        // Monsters left (night).
        // Under the top row: at the top it sat on the material pills. On a pill of its own: white on the bare
        // field read poorly where the light paths run.
        var counter = UiBuild.Panel(night.transform, "TotalMonstersPlate", Pill, 36f);
        counter.raycastTarget = false;
        Place(counter.rectTransform, new(0.5f, 1), new(0.5f, 1), new(0, -130), new(240, 72));
        panel.m_TotalMonsters = UiBuild.Text(counter.transform, "TotalMonsters", "X 0", 48f, TextAnchor.MiddleCenter, bold: true);
        panel.m_TotalMonsters.rectTransform.Stretch();
        NightHudTemplates.BuildNightHud(panel, night.transform);

        // The tutorial keeps the money in sight (its first lesson pays with it) and hides the night counters.
        panel.ObjList.Add(panel.ordinary_Text.transform.parent.gameObject);
        panel.ObjList.Add(panel.rare_Text.transform.parent.gameObject);
        panel.ObjList.Add(panel.veryRare_Text.transform.parent.gameObject);

        // Night-mode button, day HUD, left edge; it slides to the right edge in the lane just above the tutorial
        // banner, which the mission buttons' column (growing down from the top right) leaves free even on the
        // shortest canvas (800 units).
        var dark = UiBuild.Button(day.transform, "DarkModeButton", "Night", Color.Rgb(58, 52, 110), null, 36f);
        Place(dark.GetComponent<RectTransform>(), new(0, 0), new(0, 0), new(36, 180), new(170, 80));
        panel.m_DarkModeButton = dark.GetComponent<RectTransform>();
        dark.gameObject.SetActive(false);

        // Mission buttons and the badge.
        TaskTemplates.AddTo(panel, day.transform);

        AdBonusHud.Build(day.transform);

        // The night's payout icons fly over the HUD and under the dialogs.
        var flights = UiBuild.Element("Flights", root.transform);

        // Dialogs last, so they draw over every HUD item, the money row included.
        TaskTemplates.AddListTo(panel, root.transform);
        panel.PanelBossOffice = OfficePanel(root.transform, "PanelBossOffice", "Boss Office");
        panel.PanelStaffOffice = OfficePanel(root.transform, "PanelStaffOffice", "Staff Office");
        OfficeTemplates.Fill(panel);
        BuildBalancePanel(root.transform, panel);
        BuildWorldMap(root.transform, panel);
        NightHudTemplates.BuildSettlePanel(panel, root.transform, flights.transform);
        root.gameObject.AddComponent<DialogBackKey>();
        panel.m_BalanceCarUI = OfferDialog(root.transform, "BalanceCarUI", "Balance Car", "Ride 30% faster for 3 minutes!", panel.BalanceCarAdvertising, panel.BalanceCarCD);
        panel.m_CoffinBuffUI = OfferDialog(root.transform, "CoffinBuffUI", "Golden Coffins", "Burials pay 1.5× for 3 minutes!", panel.CoffinBuffAdvertising, panel.CoffinBuffCD);
        panel.m_WitchHatUI = OfferDialog(root.transform, "WitchHatUI", "Witch Hat", "Carry 2 more coffins, for good!", panel.WitchHatAdvertising, panel.WitchHatCD);
        return root.gameObject;
    }

    static Text MaterialPill(Transform parent, string key, int slot, Color tint)
    {
        var pill = UiBuild.Panel(parent, key + "Pill", Pill, 30f);
        Place(pill.rectTransform, new(0, 1), new(0, 1), new(390 + slot * 220, -40), new(200, 68));
        var icon = UiBuild.Image(pill.transform, "Icon", tint, key);
        Place(icon.rectTransform, new(0, 0.5f), new(0, 0.5f), new(10, 0), new(50, 50));
        var t = UiBuild.Text(pill.transform, key + "_Text", "0", 40f, TextAnchor.MiddleLeft, bold: true);
        Place(t.rectTransform, new(0, 0.5f), new(0, 0.5f), new(70, 0), new(124, 60));
        t.color = Color.White;
        return t;
    }

    static Image Dim(Transform parent, string name)
    {
        var dim = UiBuild.Image(parent, name, new Color(0, 0, 0, 0.55f));
        dim.rectTransform.Stretch();
        return dim; // raycast target: swallows clicks behind the dialog
    }

    static RectTransform Card(Transform parent, Vector2 size)
    {
        var card = UiBuild.Panel(parent, "Card", CardFill, 36f);
        Place(card.rectTransform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);
        Dialog.Fit(card.rectTransform);
        return card.rectTransform;
    }

    static Text Title(Transform card, string text, float y)
    {
        var t = UiBuild.Text(card, "Title", text, 58f, TextAnchor.MiddleCenter, bold: true);
        Place(t.rectTransform, new(0.5f, 1), new(0.5f, 1), new(0, y), new(700, 90));
        t.color = Ink;
        return t;
    }

    static void BuildBalancePanel(Transform parent, Panel_Game panel)
    {
        var dim = Dim(parent, "BalancePanel");
        var card = Card(dim.transform, new(760, 480));
        Title(card.transform, "Welcome back!", -40);
        var sub = UiBuild.Text(card.transform, "Sub", "While you were away you earned", 36f);
        Place(sub.rectTransform, new(0.5f, 1), new(0.5f, 1), new(0, -140), new(700, 60));
        sub.color = Ink.WithAlpha(0.75f);
        panel.panel_Gold_Text = UiBuild.Text(card.transform, "Gold", "$0", 96f, TextAnchor.MiddleCenter, bold: true);
        Place(panel.panel_Gold_Text.rectTransform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -10), new(600, 120));
        panel.panel_Gold_Text.color = UiColors.GoldOnCream;
        Action collect = () => { panel.PlayButtonAudio(); dim.gameObject.SetActive(false); };
        var ok = UiBuild.Button(card.transform, "OK", "Collect", Accept, collect, 44f);
        dim.gameObject.AddComponent<DialogAcceptKeys>().accept = collect;
        Place(ok.GetComponent<RectTransform>(), new(0.5f, 0), new(0.5f, 0), new(0, 40), new(320, 100));
        // The income was paid when the dialog opened, so Back may dismiss it like "Collect".
        Dialog.Mark(dim.gameObject, ok);
        dim.gameObject.SetActive(false);
        panel.BalancePanel = dim.gameObject;
    }

    /// <summary>An office upgrade panel; the office zone shows it while the player stands inside.</summary>
    static GameObject OfficePanel(Transform parent, string name, string title)
    {
        var card = UiBuild.Panel(parent, name, CardFill, 36f);
        Place(card.rectTransform, new(0.5f, 0), new(0.5f, 0), new(0, 40), new(1140, 400));
        Title(card.transform, title, -16);
        var row = UiBuild.Element("Buttons", card.transform);
        Place(row, new(0.5f, 0), new(0.5f, 0), new(0, 24), new(1080, 270));
        row.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 20f;
        Dialog.Fit(card.rectTransform);
        // No close control: it goes when the player leaves the office.
        Dialog.Mark(card.gameObject);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    static void BuildWorldMap(Transform parent, Panel_Game panel)
    {
        var dim = Dim(parent, "WorldMap");
        var card = Card(dim.transform, new(1200, 640));
        Title(card.transform, "World Map", -36);
        panel.m_Button_0 = MapTile(card.transform, "Button_0", "Greenhill", -280, UiColors.TileGreen, () => panel.SceneSwitch(0), out panel.m_Arrow_0);
        panel.m_Button_1 = MapTile(card.transform, "Button_1", "Autumn Vale", 280, UiColors.TileAutumn, () => panel.SceneSwitch(1), out panel.m_Arrow_1);
        panel.m_Unlock = UiBuild.Button(card.transform, "Unlock", "Unlock  $35K", Gold, panel.UnlockNewScene, 40f);
        panel.m_Unlock.transform.Find("Text").gameObject.GetComponent<Text>().color = UiColors.InkOnLight;
        Place(panel.m_Unlock.GetComponent<RectTransform>(), new(0.5f, 0), new(0.5f, 0), new(280, 50), new(380, 96));
        var close = UiBuild.Button(card.transform, "Close", "X", Decline, () => { panel.PlayButtonAudio(); dim.gameObject.SetActive(false); }, 44f);
        // Inside the corner: a shrunk card keeps all of it clear of the money row.
        Place(close.GetComponent<RectTransform>(), new(1, 1), new(1, 1), new(-20, -20), new(84, 84));
        Dialog.Mark(dim.gameObject, close);
        dim.gameObject.SetActive(false);
        panel.m_WorldMap = dim.gameObject;
    }

    static Button MapTile(Transform card, string name, string label, float x, Color color, Action onClick, out GameObject arrow)
    {
        var b = UiBuild.Button(card, name, label, color, onClick, 48f);
        Place(b.GetComponent<RectTransform>(), new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, 10), new(460, 300));
        var a = UiBuild.Text(b.transform, "Arrow", "YOU ARE HERE", 30f, TextAnchor.MiddleCenter, bold: true);
        Place(a.rectTransform, new(0.5f, 1), new(0.5f, 0), new(0, 10), new(400, 50));
        // Yellow on the cream card could hardly be read.
        a.color = UiColors.HereText;
        arrow = a.gameObject;
        return b;
    }

    static GameObject OfferDialog(Transform parent, string name, string title, string text, Action accept, Action decline)
    {
        var dim = Dim(parent, name);
        var card = Card(dim.transform, new(820, 520));
        Title(card.transform, title, -40);
        var body = UiBuild.Text(card.transform, "Body", text, 40f);
        Place(body.rectTransform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 30), new(720, 140));
        body.color = Ink;
        var yes = UiBuild.Button(card.transform, "Accept", "Watch Ad", Accept, accept, 42f);
        Place(yes.GetComponent<RectTransform>(), new(0.5f, 0), new(0.5f, 0), new(-170, 44), new(300, 100));
        Action no_ = () => { dim.gameObject.SetActive(false); decline(); };
        var no = UiBuild.Button(card.transform, "Decline", "No thanks", Decline, no_, 38f);
        dim.gameObject.AddComponent<DialogAcceptKeys>().accept = accept;
        Place(no.GetComponent<RectTransform>(), new(0.5f, 0), new(0.5f, 0), new(170, 44), new(300, 100));
        Dialog.Mark(dim.gameObject, no);
        dim.gameObject.SetActive(false);
        return dim.gameObject;
    }
}
