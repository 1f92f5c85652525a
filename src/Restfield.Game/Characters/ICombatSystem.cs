namespace Restfield.Game;

/// <summary>Life and attack of the fighters of the night (the player and the monsters).</summary>
public interface ICombatSystem
{
    /// <summary>Current life; 0 or below is death for the owner.</summary>
    float Life { get; set; }
    float Attack { get; set; }
    /// <summary>Delivers one attack.</summary>
    void StartAttack();
    void GetHurt(float value);
}
