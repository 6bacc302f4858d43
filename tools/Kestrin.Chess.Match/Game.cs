using System.Globalization;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Match;

/// <summary>One finished game: who played which colour, how it ended, and its PGN text.</summary>
internal sealed record GameRecord(int Number, Opening Opening, string White, string Black, GameEnd End,
    string Termination, bool? TimeLoserIsWhite, string Pgn);

/// <summary>
/// Plays one game between two running engines from an opening, keeping both clocks. The referee decides
/// every move's legality and the end of the game; an illegal move or an engine that stops answering loses
/// the game, and so does a flag fall unless the other side could not mate, which draws. An engine left in
/// a state where it cannot go on (it died, or ignored "stop") is reported through <see cref="Broken"/> so
/// that the match can start it afresh.
/// </summary>
internal sealed class Game(int number, Opening opening, EnginePlayer white, EnginePlayer black, TimeControl clock)
{
    private readonly List<string> played = [];
    private string termination = "normal";
    private bool? timeLoserIsWhite;

    public bool WhiteBroken { get; private set; }
    public bool BlackBroken { get; private set; }
    public bool Broken(EnginePlayer engine) => engine == white ? WhiteBroken : BlackBroken;

    public GameRecord Play()
    {
        var referee = Referee.TryCreate(opening.Fen, out _)
            ?? throw new InvalidOperationException("openings are checked when they are read");
        var record = new PgnGame { StartFen = opening.FromStart ? "" : opening.Fen };
        foreach (string m in opening.Moves)
        {
            record.Moves.Add(referee.TryPlay(m, out _)!.Value);
            record.Comments.Add("book");
        }

        GameEnd? end = StartBoth();
        TimeSpan whiteClock = clock.MoveTime ?? clock.Base, blackClock = whiteClock;
        while (end == null && referee.End == null)
        {
            bool whiteMoves = referee.WhiteToMove;
            EnginePlayer engine = whiteMoves ? white : black;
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
                    end = referee.FlagFell();
                    termination = "time forfeit";
                    // A flag fall that draws costs the game nothing, so it is no loss on time.
                    if (!end.IsDraw) timeLoserIsWhite = whiteMoves;
                }
                break;
            }

            BoardMove? move = referee.TryPlay(answer.Move, out string why);
            if (move == null)
            {
                end = GameEnd.Win(!whiteMoves, $"{side}'s engine played an illegal move, {answer.Move} ({why})");
                termination = "rules infraction";
                break;
            }
            played.Add(answer.Move);
            record.Moves.Add(move.Value);
            record.Comments.Add(Comment(answer));
            if (clock.MoveTime == null)
            {
                if (whiteMoves) whiteClock += clock.Increment - answer.Elapsed;
                else blackClock += clock.Increment - answer.Elapsed;
            }
        }
        end ??= referee.End!;
        return new GameRecord(number, opening, white.Spec.Name, black.Spec.Name, end, termination, timeLoserIsWhite,
            Pgn(record, end));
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

    private string Pgn(PgnGame record, GameEnd end)
    {
        record.SetTag("Event", "Kestrin match");
        record.SetTag("Site", Environment.MachineName);
        record.SetTag("Date", DateTime.Now.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture));
        record.SetTag("Round", number.ToString(CultureInfo.InvariantCulture));
        record.SetTag("White", white.Spec.Name);
        record.SetTag("Black", black.Spec.Name);
        record.Result = end.Result;
        record.SetTag("TimeControl", clock.PgnTag);
        record.SetTag("Termination", termination);
        // The reason the game ended shares the last move's comment: some readers refuse two in a row.
        if (record.Comments.Count == 0) record.Comments.Add(end.Reason);
        else record.Comments[^1] += "; " + end.Reason;
        return PgnWriter.Write(record);
    }
}
