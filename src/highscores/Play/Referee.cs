using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.GameEnd;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.HighScores.Play;

/// <summary>Why a request did not change the game; each maps to one HTTP status.</summary>
public enum Refusal
{
    None,
    /// <summary>409: not this seat's turn, a ply that is not the current one, an offer that is not there.</summary>
    Conflict,
    /// <summary>422: not a legal move in the position.</summary>
    Illegal,
    /// <summary>409: the game is over, or nobody has joined yet.</summary>
    NotPlaying,
}

/// <summary>
/// The server's judgement of every request that changes a game. Moves are checked by the rules core on
/// the position the game's moves lead to; the end of the game is judged as the game judges it on the
/// board (mate, stalemate, threefold repetition, insufficient material, the seventy-five-move rule, a
/// fallen flag). Times are the server's: a move's time runs until the moment its request arrived.
/// </summary>
public static class Referee
{
    /// <summary>How long a friend code waits for the second player.</summary>
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(15);

    public static OnlineGame Create(string id, string code, TimeControl control, string hostSeat, string hostName, string tokenHash, long now)
    {
        long baseMs = control.BaseSeconds * 1000L;
        var game = new OnlineGame
        {
            Id = id,
            Code = code,
            CodeExpiresAt = now + (long)CodeLifetime.TotalMilliseconds,
            BaseMs = baseMs,
            IncrementMs = control.IncrementSeconds * 1000L,
            HostSeat = hostSeat,
            Fen = Positions.Start().getFEN().Trim(),
            WhiteMs = baseMs,
            BlackMs = baseMs,
            CreatedAt = now,
            UpdatedAt = now,
        };
        SetSeat(game, hostSeat, hostName, tokenHash);
        return game;
    }

    /// <summary>The second player takes the other seat; the code is spent and White's clock starts.</summary>
    public static Refusal Join(OnlineGame game, string name, string tokenHash, long now)
    {
        if (game.Started || game.Over || game.Code == null || now >= game.CodeExpiresAt) return Refusal.NotPlaying;
        SetSeat(game, OnlineGame.Other(game.HostSeat), name, tokenHash);
        game.Code = null;
        game.TurnStartedAt = now;
        return Refusal.None;
    }

    /// <summary>
    /// Ends what time has ended by <paramref name="now"/>: a fallen flag (a win, or a draw when the other
    /// side could no longer mate), or a code that expired unused. True when the game changed.
    /// </summary>
    public static bool ApplyTime(OnlineGame game, long now)
    {
        if (game.Over || game.Deadline is not { } deadline || now < deadline) return false;
        if (!game.Started)
        {
            game.Code = null;
            game.Termination = OnlineGame.Abandoned;
            game.Reason = "Nobody joined";
            game.Ending = "Unjoined";
            return true;
        }
        string loser = game.ToMove;
        game.SetClock(loser, 0);
        Finish(game, GameEndJudge.FlagFell(Positions.Start(game.Fen), loser[0]), now);
        return true;
    }

    /// <summary>
    /// Plays <paramref name="text"/> (coordinates, "e2e4" or "e7e8q") for <paramref name="seat"/> when it is
    /// that seat's turn and <paramref name="ply"/> is the number of moves played so far.
    /// </summary>
    public static Refusal Move(OnlineGame game, string seat, int ply, string? text, long now)
    {
        if (!game.Started || game.Over) return Refusal.NotPlaying;
        if (seat != game.ToMove || ply != game.Moves.Count) return Refusal.Conflict;
        if (ParseCoordinates(text) is not { } move) return Refusal.Illegal;
        var position = Positions.Start();
        var history = new GameHistory();
        history.Start(position);
        foreach (var earlier in game.Moves)
        {
            Positions.Play(position, ParseCoordinates(earlier)!.Value);
            history.Record(position);
        }
        if (!Positions.IsLegal(position, move)) return Refusal.Illegal;

        long left = game.ClockOf(seat) - Math.Max(0, now - game.TurnStartedAt);
        game.SetClock(seat, left + game.IncrementMs);
        game.TurnStartedAt = now;
        Positions.Play(position, move);
        history.Record(position);
        game.Moves.Add(move.Coordinate);
        game.Fen = FenWithClock(position.getFEN().Trim(), history.HalfMoveClock);
        // A move answers the opponent's offer; one's own offer stands until the opponent answers.
        if (game.DrawOffer == OnlineGame.Other(seat)) game.DrawOffer = null;
        var verdict = GameEndJudge.Judge(position, history);
        if (verdict.IsOver) Finish(game, verdict, now);
        return Refusal.None;
    }

    public static Refusal Resign(OnlineGame game, string seat, long now)
    {
        if (!game.Started || game.Over) return Refusal.NotPlaying;
        Finish(game, GameEndVerdict.Win(GameEndReason.Resignation, OnlineGame.Other(seat)[0]), now);
        return Refusal.None;
    }

    /// <summary>"offer" (an offer already made by the opponent is taken as agreement), "accept" or "decline".</summary>
    public static Refusal Draw(OnlineGame game, string seat, string? action, long now)
    {
        if (!game.Started || game.Over) return Refusal.NotPlaying;
        bool offeredToMe = game.DrawOffer == OnlineGame.Other(seat);
        switch (action)
        {
            case "offer" when offeredToMe:
            case "accept" when offeredToMe:
                Finish(game, GameEndVerdict.Draw(GameEndReason.DrawAgreed), now);
                return Refusal.None;
            case "offer" when game.DrawOffer == null:
                game.DrawOffer = seat;
                return Refusal.None;
            case "decline" when offeredToMe:
                game.DrawOffer = null;
                return Refusal.None;
            default:
                return Refusal.Conflict;
        }
    }

    /// <summary>Either seat may call the game off before the second move; nothing is scored.</summary>
    public static Refusal Abort(OnlineGame game, long now)
    {
        if (game.Over) return Refusal.NotPlaying;
        if (game.Moves.Count >= 2) return Refusal.Conflict;
        StopClock(game, now);
        game.Code = null;
        game.Termination = OnlineGame.Abandoned;
        game.Reason = "Game aborted";
        game.Ending = "Aborted";
        return Refusal.None;
    }

    /// <summary>"e2e4", "e7e8q": the API's move format, nothing else.</summary>
    public static BoardMove? ParseCoordinates(string? text)
    {
        if (text is not { Length: 4 or 5 }) return null;
        if (!IsSquare(text, 0) || !IsSquare(text, 2)) return null;
        char promotion = '\0';
        if (text.Length == 5)
        {
            promotion = char.ToUpperInvariant(text[4]);
            if (promotion is not ('Q' or 'R' or 'B' or 'N')) return null;
        }
        return new BoardMove(text[..2], text[2..4], promotion);
    }

    /// <summary>The rules core writes every FEN with a half-move clock of 0; the game's history knows the real one.</summary>
    private static string FenWithClock(string fen, int halfMoves)
    {
        var fields = fen.Split(' ');
        if (fields.Length >= 5) fields[4] = halfMoves.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join(' ', fields);
    }

    private static bool IsSquare(string text, int at) => text[at] is >= 'a' and <= 'h' && text[at + 1] is >= '1' and <= '8';

    private static void SetSeat(OnlineGame game, string seat, string name, string tokenHash)
    {
        if (seat == "w") (game.WhiteName, game.WhiteTokenHash) = (name, tokenHash);
        else (game.BlackName, game.BlackTokenHash) = (name, tokenHash);
    }

    /// <summary>The side to move's clock keeps the time it had when the game ended.</summary>
    private static void StopClock(OnlineGame game, long now)
    {
        if (game.Started) game.SetClock(game.ToMove, game.ClockAt(game.ToMove, now));
    }

    private static void Finish(OnlineGame game, GameEndVerdict verdict, long now)
    {
        StopClock(game, now);
        game.Result = verdict.IsDraw ? "1/2-1/2" : verdict.Winner == 'w' ? "1-0" : "0-1";
        game.Termination = GameEndVerdict.PgnTermination(verdict.Reason);
        game.Reason = verdict.Text;
        game.Ending = verdict.Reason.ToString();
        game.DrawOffer = null;
    }
}
