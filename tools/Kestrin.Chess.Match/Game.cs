using System.Globalization;
using System.Text;

namespace Kestrin.Chess.Match;

/// <summary>One finished game: who played which colour, how it ended, and its PGN text.</summary>
internal sealed record GameRecord(int Number, Opening Opening, string White, string Black, GameEnd End,
    string Termination, bool? TimeLoserIsWhite, string Pgn);

/// <summary>
/// Plays one game between two running engines from an opening, keeping both clocks. The referee decides
/// every move's legality and the end of the game; a flag fall, an illegal move or an engine that stops
/// answering loses the game. An engine left in a state where it cannot go on (it died, or ignored "stop")
/// is reported through <see cref="Broken"/> so that the match can start it afresh.
/// </summary>
internal sealed class Game(int number, Opening opening, UciEngine white, UciEngine black, TimeControl clock)
{
    private readonly List<string> played = [];
    private readonly List<(string San, string Comment)> moves = [];
    private string termination = "normal";
    private bool? timeLoserIsWhite;

    public bool WhiteBroken { get; private set; }
    public bool BlackBroken { get; private set; }
    public bool Broken(UciEngine engine) => engine == white ? WhiteBroken : BlackBroken;

    public GameRecord Play()
    {
        var referee = Referee.TryCreate(opening.Fen, out _)
            ?? throw new InvalidOperationException("openings are checked when they are read");
        int firstMove = referee.FullMove;
        bool blackBegins = !referee.WhiteToMove;
        foreach (string m in opening.Moves) moves.Add((referee.TryPlay(m, out _)!, "book"));

        GameEnd? end = StartBoth();
        TimeSpan whiteClock = clock.MoveTime ?? clock.Base, blackClock = whiteClock;
        while (end == null && referee.End == null)
        {
            bool whiteMoves = referee.WhiteToMove;
            UciEngine engine = whiteMoves ? white : black;
            string side = whiteMoves ? "White" : "Black";
            TimeSpan left = clock.MoveTime ?? (whiteMoves ? whiteClock : blackClock);
            TimeSpan limit = left + clock.Margin;

            SearchAnswer answer = engine.Search(opening.PositionCommand(played), clock.GoCommand(whiteClock, blackClock), limit);
            if (answer.Died) MarkBroken(whiteMoves);
            if (answer.Move == null || answer.Elapsed > limit)
            {
                if (answer.Died && answer.Elapsed < limit)
                {
                    end = GameEnd.Win(!whiteMoves, $"{side}'s engine stopped working");
                    termination = "abandoned";
                }
                else
                {
                    end = GameEnd.Win(!whiteMoves, $"{side} loses on time");
                    termination = "time forfeit";
                    timeLoserIsWhite = whiteMoves;
                }
                break;
            }

            string? san = referee.TryPlay(answer.Move, out string why);
            if (san == null)
            {
                end = GameEnd.Win(!whiteMoves, $"{side}'s engine played an illegal move, {answer.Move} ({why})");
                termination = "rules infraction";
                break;
            }
            played.Add(answer.Move);
            moves.Add((san, Comment(answer)));
            if (clock.MoveTime == null)
            {
                if (whiteMoves) whiteClock += clock.Increment - answer.Elapsed;
                else blackClock += clock.Increment - answer.Elapsed;
            }
        }
        end ??= referee.End!;
        return new GameRecord(number, opening, white.Spec.Name, black.Spec.Name, end, termination, timeLoserIsWhite,
            Pgn(end, firstMove, blackBegins));
    }

    /// <summary>Announces the new game to both engines; one that does not answer loses before a move is made.</summary>
    private GameEnd? StartBoth()
    {
        foreach (bool isWhite in (ReadOnlySpan<bool>)[true, false])
        {
            try
            {
                (isWhite ? white : black).NewGame();
            }
            catch (EngineFailure e)
            {
                MarkBroken(isWhite);
                termination = "abandoned";
                return GameEnd.Win(!isWhite, e.Message);
            }
        }
        return null;
    }

    private void MarkBroken(bool isWhite)
    {
        if (isWhite) WhiteBroken = true;
        else BlackBroken = true;
    }

    private static string Comment(SearchAnswer answer)
    {
        string time = answer.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + "s";
        return answer.Score == null ? time : $"{answer.Score}/{answer.Depth ?? 0} {time}";
    }

    private string Pgn(GameEnd end, int firstMove, bool blackBegins)
    {
        var pgn = new StringBuilder();
        void Tag(string name, string value) => pgn.Append('[').Append(name).Append(" \"")
            .Append(value.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append("\"]\n");
        Tag("Event", "Kestrin match");
        Tag("Site", Environment.MachineName);
        Tag("Date", DateTime.Now.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture));
        Tag("Round", number.ToString(CultureInfo.InvariantCulture));
        Tag("White", white.Spec.Name);
        Tag("Black", black.Spec.Name);
        Tag("Result", end.Result);
        if (!opening.FromStart)
        {
            Tag("SetUp", "1");
            Tag("FEN", opening.Fen);
        }
        Tag("TimeControl", clock.PgnTag);
        Tag("Termination", termination);
        pgn.Append('\n');

        var text = new StringBuilder();
        int moveNumber = firstMove;
        bool whiteToMove = !blackBegins;
        for (int i = 0; i < moves.Count; i++)
        {
            if (whiteToMove) text.Append(moveNumber).Append(". ");
            else if (i == 0) text.Append(moveNumber).Append("... ");
            // The reason the game ended shares the last move's comment: some readers refuse two in a row.
            string comment = i == moves.Count - 1 ? $"{moves[i].Comment}; {end.Reason}" : moves[i].Comment;
            text.Append(moves[i].San).Append(" {").Append(comment).Append("} ");
            if (!whiteToMove) moveNumber++;
            whiteToMove = !whiteToMove;
        }
        if (moves.Count == 0) text.Append('{').Append(end.Reason).Append("} ");
        text.Append(end.Result);
        pgn.Append(Wrap(text.ToString(), 79)).Append("\n\n");
        return pgn.ToString();
    }

    /// <summary>Breaks the move text into lines of at most <paramref name="width"/> characters at spaces.</summary>
    private static string Wrap(string text, int width)
    {
        var wrapped = new StringBuilder();
        int lineLength = 0;
        foreach (string word in text.Split(' '))
        {
            if (lineLength > 0 && lineLength + 1 + word.Length > width)
            {
                wrapped.Append('\n');
                lineLength = 0;
            }
            else if (lineLength > 0)
            {
                wrapped.Append(' ');
                lineLength++;
            }
            wrapped.Append(word);
            lineLength += word.Length;
        }
        return wrapped.ToString();
    }
}
