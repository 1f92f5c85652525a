using System.Collections;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>Developer mode only: <c>RESTFIELD_SHOW</c> = offer | break | ready | interstitial | buff | doctor | station | review
/// | dialog:NAME (a dialog of the panel: tasklistpanel, worldmap, balancepanel, witchhatui, panelbossoffice, settle-win, …)
/// puts the game into that service state two seconds after start, so it can be looked at (and screenshotted)
/// without playing up to it.</summary>
static class DevShowcase
{
    public const string Variable = "RESTFIELD_SHOW";

    public static void StartIfAsked(AdvertisingManager ads)
    {
        if (!GameApp.Options.Dev) return;
        var what = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(what)) return;
        ads.StartCoroutine("DevShowcase", Run(ads, what.Trim().ToLowerInvariant()));
    }

    static IEnumerator Run(AdvertisingManager ads, string what)
    {
        yield return new WaitForSeconds(2f);
        var gm = GameManager.Instance;
        var player = CharacterManager.Instance?.Player;
        if (gm == null || player == null) yield break;
        var points = PointManager.Instance;
        Log.Info("showcase: " + what);
        switch (what)
        {
            case "offer":
                gm.CreateBalanceCar();
                if (gm.m_BalanceCar != null) player.transform.position = gm.m_BalanceCar.transform.position + new System.Numerics.Vector3(0, 0, -1.5f);
                yield return new WaitForSeconds(0.5f);
                if (gm.m_BalanceCar != null) player.transform.position = gm.m_BalanceCar.transform.position;
                break;
            case "break":
            case "ready":
                ads.PlayIncentiveAdvertising("ad_rewarded_play", new Dictionary<string, string> { ["ad_scene"] = "money_up_1.5" }, _ => { });
                if (what == "ready") AdScreen.Step(SponsorBreak.RewardedSeconds);
                else AdScreen.Step(1f);
                break;
            case "interstitial":
                ads.isLimit = true;
                ads.countdown = 0f; ads.isPlay = true;
                ads.PlayPlaqueAdvertising("ad_Interstitial_play", new Dictionary<string, string> { ["ad_scene"] = "coin_gain" });
                break;
            case "buff":
                gm.EquipCoffinBuff();
                gm.m_CoffinBuffTime = 147.4f;
                player.EquipBalanceCar();
                player.m_BalanceCarNum = 95.2f;
                break;
            case "doctor":
                gm.CreateDoctorUnlock();
                if (gm.m_DoktorAdd != null && points?.m_Doktor_ADPos != null)
                {
                    // Beside the ring, outside its trigger, with the ring shown part filled.
                    player.transform.position = points.m_Doktor_ADPos.position + new System.Numerics.Vector3(1.9f, 0, -1.9f);
                    gm.m_DoktorAdd.FillUnlock(0.6f);
                }
                break;
            case "station":
                // In front of the weapon station, outside its zone, with its card in view.
                if (points?.m_WeaponUpgradePos != null)
                    player.transform.position = points.m_WeaponUpgradePos.position + new System.Numerics.Vector3(0, 0, 4.5f);
                break;
            case "review":
                CloseDialogs(); // the prompt waits for them
                ads.OpenReview();
                break;
            default:
                if (what.StartsWith("dialog:", StringComparison.Ordinal)) ShowDialog(what[7..]);
                else Log.Warn($"showcase: nothing called '{what}'");
                break;
        }
    }

    /// <summary>One of the panel's dialogs by its object's name (lower case), as the game would open it.</summary>
    static void ShowDialog(string name)
    {
        var panel = UIManager.Instance?.m_Panel_Game;
        if (panel == null) return;
        CloseDialogs(); // the one asked for alone, not under "Welcome back!"
        switch (name)
        {
            case "worldmap": panel.OpenWorldMap(); return;
            case "panelbossoffice": panel.OpenPanelBossOffice(); return;
            case "panelstaffoffice": panel.OpenPanelStaffOffice(); return;
            case "balancepanel": panel.ShowBalance("$12.5K"); return;
            case "settle-win": panel.m_SettlePanel?.Init(true); return;
            case "settle-lose": panel.m_SettlePanel?.Init(false); return;
        }
        foreach (var t in panel.transform.Children)
            if (t.gameObject.name.Equals(name, StringComparison.OrdinalIgnoreCase) && t.gameObject.GetComponent<Dialog>() != null)
            {
                t.gameObject.SetActive(true);
                return;
            }
        Log.Warn($"showcase: no dialog called '{name}'");
    }

    static void CloseDialogs()
    {
        for (var d = Dialog.Top; d != null; d = Dialog.Top) d.gameObject.SetActive(false);
    }
}
