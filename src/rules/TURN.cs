namespace Kestrin.Chess.Rules;

/// <summary>Side or player. Inside the rules core 0 is White and 1 is Black.</summary>
public enum TURN
{
    PLAYER_1 = 0,
    PLAYER_2 = 1,
}
