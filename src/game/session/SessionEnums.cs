// The side and player enumeration is the rules core's own; the whole game refers to it by its short name.
global using TURN = Kestrin.Chess.Rules.TURN;

namespace Kestrin.Chess.Game.Session;

/// <summary>Kind of game: one person against the computer, two people on one machine, or a solo game.</summary>
public enum MODE_TYPE
{
    SINGLE_PLAYER = 0,
    TWO_PLAYER = 1,
    SOLO = 2,
}

/// <summary>Chosen on the mode screen; both values play alike.</summary>
public enum GAME_MODE
{
    CLASSIC = 0,
    CHALLENGES = 1,
}
