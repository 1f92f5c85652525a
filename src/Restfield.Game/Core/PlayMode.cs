using System.Numerics;
using Restfield.Engine;

namespace Restfield.Game;

/// <summary>One way of playing a map: by day the funeral business (<see cref="DayMode"/>), at night the fight
/// (<see cref="NightModeLogic"/>). The game state picks the mode; the game controller, the character manager, the UI
/// manager and the player ask the current mode to step instead of each testing the state.</summary>
public interface IPlayMode
{
    /// <summary>Once per frame, from the game controller, before the weapon station.</summary>
    void StepFrame(GameManager game);

    /// <summary>Once per physics step, from the character manager.</summary>
    void StepCharacters(CharacterManager characters);

    /// <summary>Once per frame, from the UI manager.</summary>
    void StepHud(Panel_Game panel);

    /// <summary>The player's walking velocity for one stick reading.</summary>
    Vector3 PlayerVelocity(PlayerCharacter player, Vector2 stick);

    /// <summary>Whether the stick's heading turns the player.</summary>
    bool StickTurns(PlayerCharacter player);
}

/// <summary>Day play: the facilities in their fixed order, the coffin buff's countdown, the night zone's visibility,
/// and every day character. Holds no state of its own; the facilities join the game controller's day steps themselves.</summary>
public sealed class DayMode : IPlayMode
{
    public static readonly DayMode Shared = new();

    public void StepFrame(GameManager gm)
    {
        gm.DaySteps.StepAll();
        if (gm.m_CoffinBuffTime > 0f && gm.isCoffinBuff) gm.m_CoffinBuffTime -= Time.deltaTime;
        if (gm.m_CoffinBuffTime <= 0f && gm.isCoffinBuff) { gm.m_CoffinBuffTime = 0f; gm.isCoffinBuff = false; }
        // A night needs a body to raise: the zone shows only while some cemetery holds one.
        if (gm.m_NightModeProgress != null) gm.m_NightModeProgress.gameObject.SetActive(gm.CemeteryConfigIsThere());
    }

    public void StepCharacters(CharacterManager characters) => characters.StepDayCharacters();

    public void StepHud(Panel_Game panel) { }

    // By day the heading set by the stick decides the direction; the stick's length does not matter.
    public Vector3 PlayerVelocity(PlayerCharacter player, Vector2 stick) =>
        player.transform.forward * (player.m_CharacterData?.moveSpeed ?? 0f);

    public bool StickTurns(PlayerCharacter player) => true;
}
