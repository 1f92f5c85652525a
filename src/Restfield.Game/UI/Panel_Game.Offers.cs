/*
 * Trades a rewarded ad for a prop. The three advertising methods share one guard, which AskOnce
 * takes and the ad's answer releases, so one pending offer blocks the other two as well. The
 * answer hides that offer's UI and grants the prop if the ad succeeded; CoolDown then frees the
 * player's movement and schedules the prop's next placement.
 */
using Restfield.Engine;

namespace Restfield.Game;

// The three ad-rewarded prop offers.
public partial class Panel_Game
{
    static PlayerCharacter Player => CharacterManager.Instance?.Player;

    static Dictionary<string, string> Scene(string placement) => new() { ["ad_scene"] = placement };

    // An offer's answer comes a moment after its break; a second press meanwhile must not start a second break.
    bool _offerAsked;

    /// <summary>
    /// A caller that gets true must start a request whose answer clears the flag, or all three
    /// offers stay blocked.
    /// </summary>
    bool AskOnce()
    {
        if (_offerAsked) return false;
        _offerAsked = true;
        return true;
    }

    public void BalanceCarAdvertising()
    {
        if (!AskOnce()) return;
        AdvertisingManager.Rewarded("ad_rewarded_play", Scene("speed_up_1.3"), ok =>
        {
            _offerAsked = false;
            m_BalanceCarUI?.SetActive(false);
            if (ok) Player?.EquipBalanceCar();
            // Runs after a refusal and a reward alike, so another car is due in 30 seconds either
            // way.
            BalanceCarCD();
        });
    }

    public void CoffinBuffAdvertising()
    {
        if (!AskOnce()) return;
        AdvertisingManager.Rewarded("ad_rewarded_play", Scene("money_up_1.5"), ok =>
        {
            _offerAsked = false;
            m_CoffinBuffUI?.SetActive(false);
            if (ok) GameManager.Instance?.EquipCoffinBuff();
            CoffinBuffCD();
        });
    }

    public void WitchHatAdvertising()
    {
        if (!AskOnce()) return;
        AdvertisingManager.Rewarded("ad_rewarded_play", Scene("quantity_add_2"), ok =>
        {
            _offerAsked = false;
            m_WitchHatUI?.SetActive(false);
            // Only a refusal schedules another hat. The granted path skips CoolDown, so it must
            // set isMove itself below.
            if (!ok) { WitchHatCD(); return; }
            var p = Player;
            if (p != null) p.EquipWitchHat();
            var gm = GameManager.Instance;
            if (gm?.M_GameData != null)
            {
                gm.M_GameData.isWitchHat = true;
                // A bonus for good is saved at once, not at the next save that may never come.
                gm.SaveGame();
            }
            if (p != null) p.isMove = true;
        });
    }

    public void BalanceCarCD() => CoolDown(() => GameManager.Instance?.CreateBalanceCar());
    public void CoffinBuffCD() => CoolDown(() => GameManager.Instance?.CreateCoffinBuff());
    public void WitchHatCD() => CoolDown(() => GameManager.Instance?.CreateWitchHat());

    static void CoolDown(Action place)
    {
        var p = Player;
        if (p != null) p.isMove = true;
        Tools.SetTiming(30f, place);
    }
}
