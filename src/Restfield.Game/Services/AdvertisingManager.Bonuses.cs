using Restfield.Engine;

namespace Restfield.Game;

// Timed bonuses bought with a break outlive a map switch: the time left is carried to the next map.
public partial class AdvertisingManager
{
    float _carriedBuff, _carriedCar;
    GameManager _carriedFrom;

    /// <summary>Called as a map switch starts: notes the time left of the coffin buff and of the balance car.</summary>
    public void KeepBonuses()
    {
        var gm = GameManager.Instance;
        var player = CharacterManager.Instance?.Player;
        _carriedFrom = gm;
        _carriedBuff = gm != null && gm.isCoffinBuff ? gm.m_CoffinBuffTime : 0f;
        _carriedCar = player != null && player.isBalanceCar ? player.m_BalanceCarNum : 0f;
    }

    /// <summary>Hands the carried time to the new map once it plays.</summary>
    void RestoreBonuses()
    {
        var gm = GameManager.Instance;
        if (_carriedFrom == null || gm == null || gm == _carriedFrom || gm.M_GameState != GameState.INGAME) return;
        _carriedFrom = null;
        if (_carriedBuff > 0f) { gm.EquipCoffinBuff(); gm.m_CoffinBuffTime = _carriedBuff; }
        var player = CharacterManager.Instance?.Player;
        if (_carriedCar > 0f && player != null) { player.EquipBalanceCar(); player.m_BalanceCarNum = _carriedCar; }
        _carriedBuff = _carriedCar = 0f;
    }
}
