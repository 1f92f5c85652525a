/*
 * Builds two countdown pills under one stretched root and refreshes them every frame from the game
 * state. Build creates both hidden; Update then reduces each bonus to a number of seconds, using 0
 * when the game is not in INGAME, the bonus is off or there is no player. Show turns that number
 * into visibility and text, and keeps the last second written in a separate field for each pill.
 */
using System.Numerics;
using Restfield.Engine;
using Restfield.Engine.UI;
using Color = Restfield.Engine.Color;

namespace Restfield.Game;

/// <summary>Countdowns of the timed ad bonuses at the top of the day HUD: golden coffins and the balance car.
/// Texts are rebuilt only when the shown second changes.</summary>
public class AdBonusHud : Component
{
    public GameObject buffPill, carPill;
    public Text buffText, carText;
    /// <summary>
    /// -1 means no second is on display. Show restores it on hiding, so a returning pill rewrites
    /// its text even at the second it last showed.
    /// </summary>
    int _buffShown = -1, _carShown = -1;

    public static AdBonusHud Build(Transform parent)
    {
        var root = UiBuild.Element("AdBonusHud", parent);
        root.Stretch();
        var hud = root.gameObject.AddComponent<AdBonusHud>();
        hud.buffPill = Pill(root.transform, "CoffinBuffTimer", "Golden coffins", Color.Rgb(255, 196, 38), -128, out hud.buffText);
        hud.carPill = Pill(root.transform, "BalanceCarTimer", "Balance car", Color.Rgb(90, 200, 255), -204, out hud.carText);
        return hud;
    }

    static GameObject Pill(Transform parent, string name, string label, Color tint, float y, out Text time)
    {
        var pill = UiBuild.Panel(parent, name, new Color(0.09f, 0.1f, 0.14f, 0.82f), 30f);
        var rt = pill.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        // Centred under the money and materials row, clear of the mission lists on both sides.
        rt.pivot = new Vector2(0.5f, 1f);
        // y is negative, measured down from the top edge: at 68 high, the pill at -128 ends at
        // -196, 8 units above the one at -204.
        rt.anchoredPosition = new Vector2(0f, y);
        rt.sizeDelta = new Vector2(330f, 68f);
        var dot = UiBuild.Panel(pill.transform, "Dot", tint, 20f);
        Place(dot.rectTransform, new Vector2(14f, 0f), new Vector2(40f, 40f));
        var l = UiBuild.Text(pill.transform, "Label", label, 28f, TextAnchor.MiddleLeft, bold: true);
        Place(l.rectTransform, new Vector2(62f, 0f), new Vector2(180f, 60f));
        l.color = tint;
        time = UiBuild.Text(pill.transform, "Time", "3:00", 36f, TextAnchor.MiddleRight, bold: true);
        Place(time.rectTransform, new Vector2(234f, 0f), new Vector2(84f, 60f));
        time.color = Color.White;
        // Hidden until Show activates it and replaces the "3:00" placeholder in the same call.
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    /// <summary>
    /// Anchors to the parent's left edge at mid-height, so pos.X is the gap from that edge to the
    /// element's left side.
    /// </summary>
    static void Place(RectTransform rt, Vector2 pos, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        bool day = gm != null && gm.M_GameState == GameState.INGAME;
        Show(buffPill, buffText, day && gm.isCoffinBuff ? gm.m_CoffinBuffTime : 0f, ref _buffShown);
        var player = CharacterManager.Instance?.Player;
        Show(carPill, carText, day && player != null && player.isBalanceCar ? player.m_BalanceCarNum : 0f, ref _carShown);
    }

    /// <summary>"m:ss" of whole seconds.</summary>
    public static string Countdown(int seconds)
    {
        if (seconds < 0) seconds = 0;
        // Minutes do not roll over into hours: 3725 gives "62:05".
        return (seconds / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    static void Show(GameObject pill, Text text, float secondsLeft, ref int shown)
    {
        bool on = secondsLeft > 0f;
        if (pill != null && pill.activeSelf != on) pill.SetActive(on);
        if (!on) { shown = -1; return; }
        // Rounding up keeps a visible pill from reading "0:00": 0.3 shows "0:01" and 59.2 shows
        // "1:00".
        int s = (int)MathF.Ceiling(secondsLeft);
        if (s == shown || text == null) return;
        shown = s;
        text.text = Countdown(s);
    }
}
