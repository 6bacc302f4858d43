/*
 * Drives the game with scripts through ScriptedGame and checks how a game is recorded, stored,
 * replayed and started from outside text. A test seeds a returning player, plays its script, and
 * only then reads the JSON state dumps that the script wrote. StoredGame complements these by
 * reading the PGN file from the preferences folder, so the screen's account and the stored one are
 * checked separately.
 */
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Desktop.Tests.Games;

/// <summary>The game's record through the window: the move list, the stored file, the GAMES replay, positions brought in.</summary>
public class RecordedGameTests
{
    /// <summary>
    /// Leads from the main menu into a started two-player game with Ada as the first player; moves
    /// can be appended straight after it.
    /// </summary>
    static readonly string[] ToTwoPlayerGame =
    {
        "wait 0.6", "button NEW GAME", "wait 1.2", "button TWO PLAYERS", "wait 1.2",
        "click Canvas/AllParent/EnterName/NamePlayer1", "type Ada", "button START", "wait 1.2",
    };

    /// <summary>
    /// Call it after the script has run. It demands exactly one PGN file holding exactly one game,
    /// so a duplicate record fails here as surely as a missing one.
    /// </summary>
    static PgnGame StoredGame(ScriptedGame g)
    {
        string folder = Path.Combine(g.PrefsFolder, "games");
        var file = Assert.Single(Directory.GetFiles(folder, "*.pgn"));
        var reading = PgnReader.Read(File.ReadAllText(file));
        Assert.True(reading.Ok, reading.Error);
        return Assert.Single(reading.Games);
    }

    [WindowFact]
    public void APlayedGameIsListedStoredAndReplayedMoveByMove()
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        // Copied into a new list because the array is static and must not gain this test's moves.
        var lines = new List<string>(ToTwoPlayerGame);
        foreach (var m in new[] { "e2e4", "e7e5", "g1f3", "b8c6", "f1b5" }) lines.AddRange(ScriptedGame.Move(m));
        // The replay is left at a different ply for each dump: three steps right give 3, end then
        // left gives 5 - 1 = 4, and home gives 0. Escape then returns to the list.
        lines.AddRange(new[]
        {
            "screenshot " + g.File("ingame.png"), "state " + g.File("ingame.json"),
            "click Canvas/AllParent/InGame/PauseBtn", "wait 1.2", "button QUIT TO MENU", "wait 1.0", "button YES", "wait 1.5",
            "button GAMES", "wait 1.2", "expect screen Games", "screenshot " + g.File("games.png"), "state " + g.File("games.json"),
            "click Canvas/AllParent/Games/GameList/Game0", "wait 1.5", "key right", "key right", "key right", "wait 0.5",
            "screenshot " + g.File("replay.png"), "state " + g.File("replay.json"),
            "key end", "key left", "state " + g.File("end.json"), "key home", "state " + g.File("home.json"),
            "key escape", "wait 1.2", "state " + g.File("list.json"),
        });
        g.Play(lines.ToArray());

        var inGame = g.State("ingame.json");
        // Five plies make two full moves and a lone White move, which is also why the stored game
        // is listed below with "3 moves".
        Assert.Equal("1. e4 e5 | 2. Nf3 Nc6 | 3. Bb5", inGame.GetProperty("moveList").GetString());
        Assert.Equal(5, inGame.GetProperty("moveListMarkedPly").GetInt32());
        Assert.True(inGame.GetProperty("moveListShown").GetBoolean());

        var stored = StoredGame(g);
        Assert.Equal(["e4", "e5", "Nf3", "Nc6", "Bb5"], stored.SanMoves());
        Assert.Equal("Ada", stored.Tag("White"));
        // The game was quit before it was decided, so its result is the PGN mark for an unfinished
        // game.
        Assert.Equal("*", stored.Result);

        var listed = g.State("games.json").GetProperty("storedGames");
        Assert.Equal(1, listed.GetArrayLength());
        Assert.EndsWith("*  3 moves", listed[0].GetString());

        var replay = g.State("replay.json");
        Assert.Equal(3, replay.GetProperty("replayPly").GetInt32());
        // The position after 1. e4 e5 2. Nf3, with Black to move. StartsWith leaves castling
        // rights and counters unchecked.
        Assert.StartsWith("rnbqkbnr/pppp1ppp/8/4p3/4P3/5N2/PPPP1PPP/RNBQKB1R b", replay.GetProperty("fen").GetString());
        Assert.Equal(4, g.State("end.json").GetProperty("replayPly").GetInt32());
        Assert.Equal(0, g.State("home.json").GetProperty("replayPly").GetInt32());
        var list = g.State("list.json");
        // Here -1 means that no replay is open. The position is again the one after 3. Bb5,
        // although the replay was last at ply 0.
        Assert.Equal(-1, list.GetProperty("replayPly").GetInt32());
        Assert.StartsWith("r1bqkbnr/pppp1ppp/2n5/1B2p3/4P3/5N2/PPPP1PPP/RNBQK2R b", list.GetProperty("fen").GetString());
    }

    [WindowFact]
    public void APastedFenStartsAGameInThatPosition()
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        // The bad text comes first, to show that refusing it leads back to a main menu where a
        // valid FEN can still be pasted.
        g.Play(
            "wait 0.6", "clipboard not a position", "key ctrl+v", "wait 1.2", "expect screen MessageBox", "button OK", "wait 1.2",
            "expect screen MainMenu", "clipboard 4k3/8/3q4/8/8/8/4P3/4K3 b - - 0 30", "key ctrl+v", "wait 1.2",
            "expect screen ModeTypeSelect", "button TWO PLAYERS", "wait 1.2",
            "click Canvas/AllParent/EnterName/NamePlayer1", "type Ada", "button START", "wait 2",
            "expect fen 4k3/8/3q4/8/8/8/4P3/4K3 b", "screenshot " + g.File("pasted.png"), "state " + g.File("pasted.json"));

        // The position has just two pieces of each colour, and the check's default minimum is two,
        // so all four must be visible in the picture.
        g.View("pasted").AssertBoardMatchesThePosition();
        // No move was played, yet the game is already stored, with the whole FEN including the
        // counters that the script's expect line leaves out.
        Assert.Equal("4k3/8/3q4/8/8/8/4P3/4K3 b - - 0 30", StoredGame(g).StartFen);
    }

    [Fact]
    public void AGameGivenWithOpenIsReplayedAndADamagedOneIsRefused()
    {
        using var g = new ScriptedGame();
        g.SeedReturningPlayer();
        string pgn = g.File("given.pgn");
        // A complete four-ply game ending in mate, so the end key must reach ply 4 with White to
        // move.
        File.WriteAllText(pgn, "[White \"Ann\"]\n[Black \"Bob\"]\n\n1. f3 e5 2. g4 Qh4# 0-1\n");
        g.PlayOpeningWithoutWindow(pgn, "wait 2.5", "expect screen Games", "key end", "state " + g.File("end.json"));
        var end = g.State("end.json");
        Assert.Equal(4, end.GetProperty("replayPly").GetInt32());
        Assert.StartsWith("rnb1kbnr/pppp1ppp/8/4p3/6Pq/5P2/PPPPP2P/RNBQKBNR w", end.GetProperty("fen").GetString());

        using var damaged = new ScriptedGame();
        damaged.SeedReturningPlayer();
        string bad = damaged.File("bad.pgn");
        // Well-formed text with an illegal move: the pawn on g2 cannot reach g5. The game must be
        // refused with a message box, and no replay opened.
        File.WriteAllText(bad, "1. f3 e5 2. g5 *\n");
        damaged.PlayOpeningWithoutWindow(bad, "wait 2.5", "expect screen MessageBox", "state " + damaged.File("bad.json"));
        Assert.Equal(-1, damaged.State("bad.json").GetProperty("replayPly").GetInt32());
    }
}
