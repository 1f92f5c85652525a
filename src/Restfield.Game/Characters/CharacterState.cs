namespace Restfield.Game;

/// <summary>States of the character state machine; stored and compared as integers.</summary>
public enum CharacterState
{
    IDLE = 0,
    RUN = 1,
    DIG = 2,
    ENDDIG = 3,
    WORSHIP = 4,
    ENDWORSHIP = 5,
    ENTERATTACK = 6,
    EXITATTACK = 7,
    DEATH = 8,
}
