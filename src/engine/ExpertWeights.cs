using System.Runtime.CompilerServices;

namespace Kestrin.Chess.Engine;

/// <summary>
/// Where each tunable weight of Expert's evaluation sits in <see cref="Table"/>. Every weight is a pair,
/// middlegame and endgame, packed in one int by <see cref="S"/>: sums of packed pairs stay packed, so the
/// evaluation adds them up once and blends the two halves by the material left.
/// </summary>
internal static partial class ExpertWeights
{
    public const int Material = 0;                                   // pawn to queen
    public const int PieceSquare = Material + 5;                     // by piece and square, White's side of the board
    public const int KnightMobility = PieceSquare + 6 * 64;          // by squares reached, 0 to 8
    public const int BishopMobility = KnightMobility + 9;            // 0 to 13
    public const int RookMobility = BishopMobility + 14;             // 0 to 14
    public const int QueenMobility = RookMobility + 15;              // 0 to 27
    public const int PassedPawn = QueenMobility + 28;                // by steps advanced from its first square, 0 to 5
    public const int PassedFree = PassedPawn + 6;                    // the square ahead empty, by steps advanced
    public const int PassedGuarded = PassedFree + 6;                 // guarded by a pawn, by steps advanced
    public const int PassedEnemyKing = PassedGuarded + 6;            // per step between the enemy king and the square ahead
    public const int PassedOwnKing = PassedEnemyKing + 6;            // per step between the own king and the square ahead
    public const int DoubledPawn = PassedOwnKing + 6;
    public const int IsolatedPawn = DoubledPawn + 1;
    public const int BackwardPawn = IsolatedPawn + 1;
    public const int RookOpenFile = BackwardPawn + 1;
    public const int RookSemiOpenFile = RookOpenFile + 1;
    public const int RookOnSeventh = RookSemiOpenFile + 1;
    public const int BishopPair = RookOnSeventh + 1;
    // Own rearmost pawn's row (0 for none) on the king's file, then on the two files beside it.
    public const int ShelterPawn = BishopPair + 1;
    public const int StormPawn = ShelterPawn + 16;                   // the same for the enemy's rearmost pawn (row from its side)
    // Knight to queen: per square next to the enemy king reached; the second four when two or more pieces take part.
    public const int KingZoneAttack = StormPawn + 16;
    public const int KingAttackers = KingZoneAttack + 8;             // pieces reaching those squares, 0 to 5 or more
    public const int KingFileHeavy = KingAttackers + 6;              // an enemy rook or queen on a file by the king with no own pawn
    public const int KingCentreQueen = KingFileHeavy + 1;            // the king on the d-, e- or f-file with the enemy queen on the board
    public const int Outpost = KingCentreQueen + 1;                  // knight, guarded knight, bishop, guarded bishop
    public const int PawnThreat = Outpost + 4;                       // a pawn attacking a knight, bishop, rook, queen
    public const int BishopPawns = PawnThreat + 4;                   // per own pawn on the squares of the bishop's colour
    public const int Tempo = BishopPawns + 1;
    public const int Count = Tempo + 1;

    /// <summary>The first mobility weight of a knight, bishop, rook or queen.</summary>
    public static readonly int[] MobilityStart = [0, KnightMobility, BishopMobility, RookMobility, QueenMobility, 0];

    /// <summary>The table's groups in order, with the number of weights written on one line.</summary>
    public static readonly (string Name, int Start, int Length, int PerLine)[] Groups =
    [
        ("Material: pawn, knight, bishop, rook, queen", Material, 5, 5),
        ("Pawn squares, a8 first", PieceSquare, 64, 8),
        ("Knight squares", PieceSquare + 64, 64, 8),
        ("Bishop squares", PieceSquare + 128, 64, 8),
        ("Rook squares", PieceSquare + 192, 64, 8),
        ("Queen squares", PieceSquare + 256, 64, 8),
        ("King squares", PieceSquare + 320, 64, 8),
        ("Knight mobility by squares reached", KnightMobility, 9, 8),
        ("Bishop mobility", BishopMobility, 14, 8),
        ("Rook mobility", RookMobility, 15, 8),
        ("Queen mobility", QueenMobility, 28, 8),
        ("Passed pawn by steps advanced", PassedPawn, 6, 6),
        ("Passed pawn, square ahead empty", PassedFree, 6, 6),
        ("Passed pawn guarded by a pawn", PassedGuarded, 6, 6),
        ("Passed pawn: per step of the enemy king from the square ahead", PassedEnemyKing, 6, 6),
        ("Passed pawn: per step of the own king from the square ahead", PassedOwnKing, 6, 6),
        ("Doubled, isolated, backward pawn", DoubledPawn, 3, 3),
        ("Rook on an open file, a half-open file, the seventh rank", RookOpenFile, 3, 3),
        ("Bishop pair", BishopPair, 1, 1),
        ("King shelter: own pawn's row (0: none) on the king's file, then beside it", ShelterPawn, 16, 8),
        ("Pawn storm: the enemy pawn's row (0: none) on the king's file, then beside it", StormPawn, 16, 8),
        ("King attack: per square by the enemy king reached by a knight, bishop, rook, queen; alone, then joined", KingZoneAttack, 8, 4),
        ("King attack by the number of pieces taking part", KingAttackers, 6, 6),
        ("Enemy rook or queen on a file by the king without an own pawn", KingFileHeavy, 1, 1),
        ("King on the d-, e- or f-file with the enemy queen on the board", KingCentreQueen, 1, 1),
        ("Outpost: knight, guarded knight, bishop, guarded bishop", Outpost, 4, 4),
        ("Pawn attacking a knight, bishop, rook, queen", PawnThreat, 4, 4),
        ("Bishop: per own pawn on its colour of squares", BishopPawns, 1, 1),
        ("Tempo", Tempo, 1, 1),
    ];

    /// <summary>Packs a middlegame and an endgame weight.</summary>
    public static int S(int middlegame, int endgame) => (int)((uint)endgame << 16) + middlegame;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Middlegame(int packed) => (short)packed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Endgame(int packed) => (packed + 0x8000) >> 16;
}
