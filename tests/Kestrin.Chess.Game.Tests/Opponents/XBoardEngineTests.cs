/*
 * Tests the protocol at two levels: functions that parse feature lines and build edit commands,
 * called directly, and engine programs run through ExternalOpponent. The program tests name their
 * engine by a string, which the program method turns into a command. Cases that need Fairy-Max
 * drop out where it is not installed, and one test of its own reports that it is missing.
 */
using Kestrin.Chess.Engine;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Tests.Opponents;

/// <summary>XBoard-protocol engines as the opponent: the handshake's parts, finding the protocol, and whole sequences of moves.</summary>
public class XBoardEngineTests
{
    static readonly EngineTimeouts quick = new(TimeSpan.FromSeconds(20), TimeSpan.FromSeconds(2));

    /// <summary>
    /// The rows cover a quoted value with a space, several features on one line, a quoted value
    /// full of spaces and dashes before the wanted one, and extra blanks around names.
    /// </summary>
    [Theory]
    [InlineData("myname=\"Fairy-Max 5.0b\"", "myname", "Fairy-Max 5.0b")]
    [InlineData("setboard=0 xedit=1 ping=1 done=0", "ping", "1")]
    [InlineData("option=\"Resign Threshold -spin 800 200 1200\" done=1", "done", "1")]
    [InlineData("  usermove=1   san=0", "san", "0")]
    public void FeatureLinesAreReadIntoNamesAndValues(string line, string name, string value)
    {
        var features = XBoardEngine.ParseFeatures(line);
        Assert.Contains((name, value), features);
        // A parser that ended a quoted value at its first space, or kept leading blanks, would
        // produce names with spaces in them.
        Assert.All(features, f => Assert.DoesNotContain(' ', f.Name));
    }

    /// <summary>
    /// In edit mode "#" clears the board, "c" switches to Black's pieces and "." ends the mode.
    /// Pieces go out from the top rank down, White's first: Pe2, Ke1, Rh1, then c and Ke8. The
    /// castling rights in these positions leave no trace in the commands.
    /// </summary>
    [Theory]
    [InlineData("4k3/8/8/8/8/8/4P3/4K2R w K - 0 1", false, "edit # Pe2 Ke1 Rh1 c Ke8 .")]
    // Edit mode keeps the side to move: a move first gives Black the move.
    [InlineData("r3k3/8/8/8/8/8/8/4K3 b q - 0 1", false, "a2a3 edit # Ke1 c Ra8 Ke8 .")]
    [InlineData("r3k3/8/8/8/8/8/8/4K3 b q - 0 1", true, "usermove a2a3 edit # Ke1 c Ra8 Ke8 .")]
    public void ASetUpPositionIsSentInEditModeToAnEngineWithoutSetboard(string fen, bool usermove, string commands)
    {
        Assert.Equal(commands, string.Join(' ', XBoardEngine.EditCommands(fen, usermove)));
    }

    public static TheoryData<string, string> Programs()
    {
        var data = new TheoryData<string, string> { { "front end", "UCI Kestrin Chess" }, { "faulty xboard", "XBoard Faulty XBoard" } };
        if (EnginePrograms.FairyMax != null) data.Add("fairymax", "XBoard Fairy-Max 5.0b");
        return data;
    }

    /// <summary>
    /// Any name but the first two falls through to Fairy-Max, whose command may be null, so callers
    /// must have made sure that it is installed.
    /// </summary>
    static EngineCommand program(string which) => which switch
    {
        "front end" => EnginePrograms.FrontEnd,
        "faulty xboard" => EnginePrograms.Faulty(100, "", "xboard"),
        _ => EnginePrograms.FairyMax!,
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void TheCheckFindsTheProtocolTheProgramSpeaks(string which, string protocolAndName)
    {
        // The name also serves as the failure message, because that out parameter carries the
        // reason when the check refuses a program.
        Assert.True(ExternalOpponent.Check(program(which), quick.Handshake, out string name, out string protocol), name);
        Assert.Equal(protocolAndName, protocol + " " + name);
    }

    [Fact]
    public void AProgramThatSpeaksNeitherIsRefusedNamingBothProtocols()
    {
        // The 2 s given here reappears at the end of the expected text, so the two must be changed
        // together.
        Assert.False(ExternalOpponent.Check(EnginePrograms.SpeaksNeither, TimeSpan.FromSeconds(2), out string reason, out _));
        Assert.Equal("it speaks neither UCI (it answered \"uci\" with \"Error (unknown command): uci\") nor the XBoard protocol "
            + "(it did not answer \"protover 2\" with \"feature\" lines within 2 s)", reason);
    }

    [Fact]
    public void FairyMaxIsInstalledForTheseTests()
    {
        Assert.True(EnginePrograms.FairyMax != null, "Debian's fairymax is missing (apt-get install fairymax; .ci/run installs it)");
    }

    /// <summary>
    /// A game from <paramref name="fen"/> in which the XBoard engine answers the built-in engine, with a take-back
    /// (a request whose moves are not a continuation of what the engine's board holds) in the middle.
    /// </summary>
    [Theory]
    [InlineData("fairymax", "")]
    [InlineData("fairymax", "r3k2r/ppp2ppp/8/8/8/8/PPP2PPP/R3K2R b KQkq - 0 12")]
    [InlineData("faulty xboard", "r3k2r/ppp2ppp/8/8/8/8/PPP2PPP/R3K2R b KQkq - 0 12")]
    public void AnXBoardEngineAnswersEveryMoveOfAGameWithTakeBacks(string which, string startFen)
    {
        // Inline rows cannot be left out at run time as Programs does it, so a Fairy-Max row ends
        // here when the program is absent.
        if (which == "fairymax" && EnginePrograms.FairyMax == null) return;
        var builtIn = new BuiltInOpponent(new ChessEngine(false));
        using var opponent = new ExternalOpponent(program(which), builtIn, quick);
        var rules = Positions.Start(startFen);
        for (int ply = 0; ply < 12; ply++)
        {
            var request = MoveRequest.FromGame(rules, EngineStrength.Weakest, null);
            // The engine under test answers on even plies and the built-in one on odd plies.
            var answer = ply % 2 == 0 ? opponent.Answer(request) : builtIn.Answer(request);
            // A legal move alone would not show who chose it, since ExternalOpponent also holds
            // the built-in opponent; the absence of a report is what is asserted for the engine.
            Assert.Null(answer.TakeOverReport);
            Assert.True(answer.Move != null && AnswerCheck.IsLegal(request.Fen, answer.Move), $"{answer.Move} in {request.Fen}");
            // Six moves have been played by now. This answer is checked but not played, and four
            // moves remain after the replay. Ply 7 is odd, so the built-in engine makes the fifth
            // move, and the XBoard engine is next asked at ply 8, now for the other colour.
            if (ply == 6)
            {
                // Taken back: the last two moves go, and the engine is asked again from the earlier position.
                rules = replay(startFen, request.Moves.Take(request.Moves.Count - 2));
                continue;
            }
            play(rules, answer.Move!);
        }
    }

    static ChessManager replay(string startFen, IEnumerable<string> moves)
    {
        var rules = Positions.Start(startFen);
        foreach (string move in moves) play(rules, move);
        return rules;
    }

    /// <summary>
    /// A fifth character is a promotion letter and is passed in upper case: "a7a8q" becomes a7, a8
    /// and 'Q', while a four-character move passes '\0'.
    /// </summary>
    static void play(ChessManager rules, string move) =>
        Positions.Play(rules, new BoardMove(move[..2], move[2..4], move.Length > 4 ? char.ToUpperInvariant(move[4]) : '\0'));
}
