using System.Globalization;
using Kestrin.Chess.Game.Review;
using Kestrin.Chess.Platform;
using Kestrin.Chess.Rules;
using Kestrin.Chess.Rules.Notation;

namespace Kestrin.Chess.Game.Records;

/// <summary>
/// Keeps the game being played as a PGN file in the games folder, one file per game, rewritten after every
/// move and take-back, finished or not. A game continued after a restart goes on in the file it started in.
/// </summary>
public sealed class GameRecorder
{
    public const string EventName = "Casual game";
    public const string SiteName = "Kestrin Chess";

    private readonly GameArchive _archive;
    private PgnGame? _game;
    private List<BoardMove> _earlier = [];

    public GameRecorder(GameArchive archive)
    {
        _archive = archive;
    }

    /// <summary>The file of the game being kept; "" before the first game.</summary>
    public string FileName { get; private set; } = "";

    /// <summary>The game as last written; null before the first game.</summary>
    public PgnGame? Game => _game;

    /// <summary>Starts the record of a new game from <paramref name="startFen"/> ("" for the standard start).</summary>
    public void Begin(GamePlayers players, string startFen, DateTime started, string timeControl = "")
    {
        _game = NewRecord(players, startFen, started, timeControl);
        _earlier = [];
        FileName = _archive.NewName(started);
    }

    /// <summary>
    /// Goes on with the game kept in <paramref name="fileName"/> when it reaches <paramref name="savedFen"/>
    /// (placement, side, castling and en passant as saved); the moves that led there stay in the record.
    /// Otherwise a new record starts from the saved position. True when the old file was taken up.
    /// </summary>
    public bool Continue(string fileName, string savedFen, GamePlayers players, DateTime now, string timeControl = "")
    {
        var reading = fileName.Length > 0 && _archive.Read(fileName) is { } text ? PgnReader.Read(text) : null;
        if (reading is { Ok: true, Games.Count: > 0 })
        {
            var old = reading.Games[0];
            int plies = PliesReaching(old, savedFen);
            if (plies >= 0)
            {
                old.Moves.RemoveRange(plies, old.Moves.Count - plies);
                old.Result = "*";
                old.SetTag("Termination", "");
                _game = old;
                _earlier = [.. old.Moves];
                FileName = fileName;
                return true;
            }
        }
        Begin(players, savedFen, now, timeControl);
        return false;
    }

    /// <summary>
    /// Marks the game kept in <paramref name="fileName"/> "abandoned" when it was left unfinished ("unterminated")
    /// and will not be continued; a finished game, or one that is not there, is left as it is.
    /// </summary>
    public void Abandon(string fileName)
    {
        if (fileName.Length == 0 || _archive.Read(fileName) is not { } text) return;
        var reading = PgnReader.Read(text);
        if (reading is not { Ok: true, Games: [var left] } || left.Result != "*" || left.Tag("Termination") != "unterminated") return;
        left.SetTag("Termination", "abandoned");
        _archive.Write(fileName, PgnWriter.Write(left));
    }

    /// <summary>The largest number of moves after which the game stands at the FEN; -1 when it never does.</summary>
    private static int PliesReaching(PgnGame game, string fen)
    {
        string wanted = Key(fen);
        for (int plies = game.Moves.Count; plies >= 0; plies--)
            if (Key(game.PositionAfter(plies).getFEN()) == wanted) return plies;
        return -1;
    }

    private static string Key(string fen) => string.Join(' ', fen.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(4));

    /// <summary>
    /// Writes the record with the moves the rules core has made since the game (or its continuation) began.
    /// Nothing happens before a game has begun. False when the file could not be written.
    /// </summary>
    public bool Update(ChessManager rules, string result = "*", string termination = "")
    {
        if (_game == null) return true;
        _game.Moves.Clear();
        _game.Moves.AddRange(_earlier);
        _game.Moves.AddRange(Positions.MovesOf(rules));
        _game.Result = result;
        _game.SetTag("Termination", result == "*" ? "unterminated" : termination);
        Openings.Standard.Tag(_game);
        return _archive.Write(FileName, PgnWriter.Write(_game));
    }

    /// <summary>The game as PGN text, as it would be written now.</summary>
    public string Text() => _game == null ? "" : PgnWriter.Write(_game);

    private static PgnGame NewRecord(GamePlayers players, string startFen, DateTime started, string timeControl)
    {
        var game = new PgnGame();
        game.SetTag("Event", EventName);
        game.SetTag("Site", SiteName);
        game.SetTag("Date", started.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture));
        game.SetTag("Round", "-");
        game.SetTag("White", players.White);
        game.SetTag("Black", players.Black);
        game.Result = "*";
        game.StartFen = startFen;
        game.SetTag("TimeControl", timeControl);
        game.SetTag("Time", started.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
        return game;
    }
}
