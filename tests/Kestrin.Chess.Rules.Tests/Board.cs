namespace Kestrin.Chess.Rules.Tests;

/// <summary>Sets up positions and plays moves the way the game controller does.</summary>
internal static class Board
{
    public const string StartList =
        "wpa2;wpb2;wpc2;wpd2;wpe2;wpf2;wpg2;wph2;wRa1;wNb1;wBc1;wQd1;wKe1;wBf1;wNg1;wRh1;" +
        "bpa7;bpb7;bpc7;bpd7;bpe7;bpf7;bpg7;bph7;bRa8;bNb8;bBc8;bQd8;bKe8;bBf8;bNg8;bRh8;";

    public static readonly string[] Squares =
        Enumerable.Range(0, 64).Select(i => $"{(char)('a' + i % 8)}{i / 8 + 1}").ToArray();

    /// <summary>A new game from the standard start or from a FEN.</summary>
    public static ChessManager New(string fen = "")
    {
        var cm = new ChessManager { startFEN = fen };
        cm.setStartPosition("");
        return cm;
    }

    /// <summary>Plays space-separated moves (e2e4, b7b8N for a promotion), each checked with dCanBeMoved first.</summary>
    public static ChessManager Play(this ChessManager cm, string moves)
    {
        foreach (string m in moves.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string from = m[..2], to = m[2..4];
            cm.c0_from_engine_become = m.Length > 4 ? m[4..5] : "Q";
            Assert.True(cm.dCanBeMoved(from, to), $"{m} should be legal in {cm.getFEN()}");
            cm.doMoveTo(from, to);
            cm.curMovingSide = cm.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;
            cm.movesToDo = "";
            cm.isMoving = false;
        }
        return cm;
    }

    /// <summary>Everything a take-back or a replay must rebuild.</summary>
    public static string Snapshot(ChessManager cm) =>
        string.Join("|", cm.curPositionList, cm.curMovesList, cm.curMovingSide,
            cm.c0_wKingmoved, cm.c0_bKingmoved, cm.c0_wLRockmoved, cm.c0_wRRockmoved,
            cm.c0_bLRockmoved, cm.c0_bRRockmoved, cm.c0_w00, cm.c0_b00, cm.c0_lastmovepawn, cm.getFEN());

    public static string[] LegalTargets(ChessManager cm, string from) =>
        Squares.Where(to => cm.dCanBeMoved(from, to)).ToArray();
}
