/*
 * Checks the opening book's packed tables, the lookup over them and the random choice among a
 * position's candidate moves. ReadTables unpacks ob_idx and ob_moves into Entries and ByKey, and
 * the tests hold these up against what OBookGet answers. Positions become keys through Play, which
 * turns a line of moves into a FEN on the engine, and Key, which loads a FEN and takes the
 * engine's hash code.
 */
using Kestrin.Chess.Rules;
using Xunit;

namespace Kestrin.Chess.Engine.Tests.Book;

public class OpeningBookTests
{
    // The start position as the rules core writes it (half-move clock 0, trailing space).
    private const string StartFen = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1 ";

    /// <summary>
    /// Has to stand above ByKey, because static initialisers run in the order they are written and
    /// ByKey reads this list.
    /// </summary>
    private static readonly IReadOnlyList<BookEntry> Entries = BookEntry.ReadTables();
    private static readonly Dictionary<int, BookEntry> ByKey = Entries.ToDictionary(e => e.Key);

    [Fact]
    public void TablesHaveTheStoredForm()
    {
        // ReadTables stops at the last full pair and would drop an odd value at the end without a
        // word, so the length is checked here.
        Assert.True(OBookMem.ob_idx.Length % 2 == 0, "ob_idx holds pairs");
        Assert.NotEmpty(Entries);
        // Starting at 0 makes the first key positive too, which is why the tests below can use
        // zero and negative numbers as sure misses.
        int previous = 0;
        foreach (BookEntry e in Entries)
        {
            Assert.True(e.Key > previous, $"key {e.Key} does not rise above {previous}");
            previous = e.Key;
            Assert.InRange(e.Moves.Length, 1, 9);
            foreach (short m in e.Moves)
            {
                // The from square sits in the high byte and the to square in the low one: 52 to 36
                // is 52 * 256 + 36 = 13348. Since the two must differ, a stored move cannot be 0,
                // which OBookGet answers for a miss.
                int from = m >> 8, to = m & 255;
                Assert.True(m > 0 && from < 64 && to < 64 && from != to, $"entry {e.Key}: {m} is no move");
            }
        }
        // Slicing in ReadTables throws if the counts ask for too many moves; this catches the
        // other case, moves at the end that belong to no entry.
        Assert.Equal(OBookMem.ob_moves.Length, Entries.Sum(e => e.Moves.Length));
    }

    [Fact]
    public void EveryEntryIsReachedFromTheStartByBookMovesTheGameAccepts()
    {
        // Walks the book the way a game does: each book move is checked by the rules core, played there,
        // and the next position is looked up by the key of the FEN the rules core writes. The engine must
        // also find the move legal and reach the same key on its own board.
        var engine = new ChessEngine(false);
        int startKey = Key(engine, StartFen);
        // Maps a key to the ply at which the walk first met it. The queue takes shorter lines
        // first, so this is the shortest book line there.
        var reached = new Dictionary<int, int> { [startKey] = 0 };
        var queue = new Queue<(string[] Line, int Key)>();
        queue.Enqueue(([], startKey));
        while (queue.Count > 0)
        {
            (string[] line, int key) = queue.Dequeue();
            foreach (string text in ByKey[key].MoveTexts)
            {
                string[] next = [.. line, text];
                ChessManager rules = RulesCoreAfter(line);
                Assert.True(rules.dCanBeMoved(text[..2], text[2..4]), $"the rules core refuses {text} after \"{string.Join(' ', line)}\"");
                PlayInRulesCore(rules, text);
                string gameFen = rules.getFEN();

                int gameKey = Key(engine, gameFen);
                // One key comes from replaying the line on the engine alone, the other from the
                // rules core's FEN, so a difference in any field that enters the key fails here.
                Assert.Equal(Key(engine, Play(engine, string.Join(' ', next))), gameKey);
                // A position outside the book ends its line. TryAdd is false for a key met before,
                // so a transposition is expanded once and the walk ends.
                if (ByKey.ContainsKey(gameKey) && reached.TryAdd(gameKey, next.Length)) queue.Enqueue((next, gameKey));
            }
        }

        Assert.Empty(Entries.Where(e => !reached.ContainsKey(e.Key)).Select(e => e.Key));
        Assert.InRange(reached.Values.Max(), 0, 7);
    }

    private static ChessManager RulesCoreAfter(IEnumerable<string> line)
    {
        var rules = new ChessManager();
        rules.setStartPosition("");
        foreach (string text in line) PlayInRulesCore(rules, text);
        return rules;
    }

    /// <summary>
    /// The side to move is switched here after doMoveTo, so that the next move is checked for the
    /// other player. Just the two squares are passed on, so lines must not contain promotions.
    /// </summary>
    private static void PlayInRulesCore(ChessManager rules, string text)
    {
        rules.doMoveTo(text[..2], text[2..4]);
        rules.curMovingSide = rules.curMovingSide == TURN.PLAYER_1 ? TURN.PLAYER_2 : TURN.PLAYER_1;
    }

    [Fact]
    public void LookupFindsEveryEntryAndAnswersOnlyItsCandidates()
    {
        var book = new OBookMem(12345);
        foreach (BookEntry e in Entries)
        {
            for (int draw = 0; draw < 3; draw++)
                Assert.Contains(book.OBookGet(e.Key), e.Moves);
        }
    }

    public static TheoryData<string, string[]> TellingEntries => new()
    {
        { "", ["g2g3", "c2c4", "d2d3", "d2d4", "e2e4", "f2f4", "g1f3"] },
        { "e2e4", ["d7d5", "g7g6", "e7e5", "g8f6", "c7c5", "e7e6", "d7d6", "c7c6"] },
        { "d2d4", ["d7d6", "b7b5", "f7f5", "g8f6", "c7c5", "c7c6", "g7g6", "d7d5", "e7e6"] },
        { "c2c4", ["b7b6", "b8c6", "g7g6", "g8f6", "c7c5", "e7e6", "f7f5", "c7c6", "e7e5"] },
        { "g1f3", ["d7d6", "f7f5", "d7d5", "e7e6", "g8f6", "g7g6", "c7c5"] },
        { "e2e4 e7e5", ["f2f4", "d2d4", "b1c3", "g1f3", "f1c4"] },
        { "e2e4 c7c5", ["b1c3", "c2c3", "g1f3", "g1e2", "d2d3"] },
        { "d2d4 d7d5", ["c1g5", "c1f4", "g1f3", "e2e3", "c2c4"] },
    };

    [Theory]
    [MemberData(nameof(TellingEntries))]
    public void TellingEntriesHoldTheirCandidatesInStoredOrder(string line, string[] expected)
    {
        var engine = new ChessEngine(false);
        int key = Key(engine, Play(engine, line));
        Assert.True(ByKey.TryGetValue(key, out BookEntry? entry), $"position after \"{line}\" is not in the book");
        Assert.Equal(expected, entry.MoveTexts);
    }

    [Theory]
    [InlineData("g2g3 g7g6 g1f3 g8f6", "g2g3 g8f6 g1f3 g7g6")]
    [InlineData("d2d4 g8f6 c2c4 e7e6", "c2c4 e7e6 d2d4 g8f6")]
    [InlineData("e2e4 c7c5 g1f3 d7d6", "g1f3 c7c5 e2e4 d7d6")]
    [InlineData("e2e4 e7e6 d2d4 d7d5 e4e5 c7c5 c2c3", "e2e4 c7c5 c2c3 e7e6 d2d4 d7d5 e4e5")]
    public void MoveOrdersThatTransposeShareOneEntry(string first, string second)
    {
        var engine = new ChessEngine(false);
        int a = Key(engine, Play(engine, first));
        int b = Key(engine, Play(engine, second));
        Assert.Equal(a, b);
        Assert.True(ByKey.ContainsKey(a), $"position after \"{first}\" is not in the book");

        // Both move orders are answered from the same candidates.
        var book = new OBookMem(7);
        var answered = new HashSet<short>();
        // With at most nine candidates, 400 draws leave practically no chance of missing one, and
        // the fixed seed makes the outcome the same on each run.
        for (int i = 0; i < 200; i++)
        {
            answered.Add(book.OBookGet(a));
            answered.Add(book.OBookGet(b));
        }
        Assert.Equal(ByKey[a].Moves.ToHashSet(), answered);
    }

    [Fact]
    public void PositionAfterADoubleStepIsFoundOnlyWithItsEnPassantSquare()
    {
        var engine = new ChessEngine(false);
        var book = new OBookMem(1);
        // The two FENs differ in the en passant field alone. No black pawn could take on e3, yet
        // the square still counts in the key.
        int withSquare = Key(engine, "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1 ");
        int withoutSquare = Key(engine, "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq - 0 1 ");

        Assert.NotEqual(withSquare, withoutSquare);
        Assert.Contains(Text(book.OBookGet(withSquare)), (IEnumerable<string>)["d7d5", "g7g6", "e7e5", "g8f6", "c7c5", "e7e6", "d7d6", "c7c6"]);
        Assert.Equal(0, book.OBookGet(withoutSquare));
    }

    public static TheoryData<string, int> KeysNotInTheBook()
    {
        var data = new TheoryData<string, int> { { "zero", 0 }, { "minus one", -1 }, { "most negative", int.MinValue } };
        // Finds the first neighbours whose keys are more than one apart, so that the lower key
        // plus one is free: keys 10, 11, 15 give index 2 and the value 12. First throws if there
        // is no gap.
        int gap = Enumerable.Range(1, Entries.Count - 1).First(i => Entries[i].Key - Entries[i - 1].Key > 1);
        data.Add("between two entries", Entries[gap - 1].Key + 1);
        data.Add("below the first", Entries[0].Key - 1);
        if (Entries[^1].Key < int.MaxValue) data.Add("above the last", int.MaxValue);
        var engine = new ChessEngine(false);
        data.Add("1.a4, not played", Key(engine, Play(engine, "a2a4")));
        data.Add("start position, Black to move", Key(engine, "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR b KQkq - 0 1 "));
        return data;
    }

    [Theory]
    [MemberData(nameof(KeysNotInTheBook))]
    public void KeysNotInTheBookAnswerNoMove(string what, int key)
    {
        Assert.False(ByKey.ContainsKey(key), what);
        Assert.Equal(0, new OBookMem(3).OBookGet(key));
    }

    [Fact]
    public void TheGeneratorIsDrawnFromOnlyOnAHit()
    {
        int start = Key(new ChessEngine(false), StartFen);
        // Two books with one seed draw alike as long as their generators have advanced equally. If
        // a miss took a number, the hundred misses would put afterMisses out of step.
        var direct = new OBookMem(99);
        var afterMisses = new OBookMem(99);
        for (int i = 0; i < 50; i++)
        {
            afterMisses.OBookGet(-5);
            afterMisses.OBookGet(Entries[0].Key - 1);
        }
        for (int i = 0; i < 20; i++)
            Assert.Equal(direct.OBookGet(start), afterMisses.OBookGet(start));
    }

    [Fact]
    public void LookupsAllocateNothing()
    {
        var book = new OBookMem(5);
        int[] keys = [Entries[0].Key, Entries[Entries.Count / 2].Key, Entries[^1].Key, -1, int.MaxValue];
        // One round before measuring keeps first-call work, such as JIT compilation and static
        // initialisation, out of the count.
        foreach (int k in keys) book.OBookGet(k);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            foreach (int k in keys) book.OBookGet(k);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RootCandidatesAreDrawnAboutEquallyOften()
    {
        // 70000 draws over 7 candidates: 10000 each expected, standard deviation about 93. The band of
        // plus or minus 1000 is more than ten deviations wide, so a fair generator never leaves it, while a
        // generator that never draws the last candidate, or favours the first, is far outside.
        const int draws = 70000;
        BookEntry root = ByKey[Key(new ChessEngine(false), StartFen)];
        var book = new OBookMem();
        var counts = root.Moves.ToDictionary(m => m, _ => 0);
        for (int i = 0; i < draws; i++) counts[book.OBookGet(root.Key)]++;
        foreach ((short move, int count) in counts)
            Assert.True(Math.Abs(count - draws / 7) <= 1000, $"{Text(move)} drawn {count} times of {draws}");
    }

    [Fact]
    public void SeparatelyConstructedBooksDrawDifferently()
    {
        // Seeded from the clock: books made one after another do not all repeat the same first draw.
        int start = Key(new ChessEngine(false), StartFen);
        var seen = new HashSet<short>();
        for (int i = 0; i < 200 && seen.Count < 2; i++)
        {
            seen.Add(new OBookMem().OBookGet(start));
            Thread.Sleep(1);
        }
        Assert.True(seen.Count >= 2, "200 books, one a millisecond apart, all drew the same root move");
    }

    private static int Key(ChessEngine engine, string fen)
    {
        engine.SetPosition(fen);
        return engine.GetHashCode();
    }

    /// <summary>
    /// Returns the FEN after the line, or StartFen if it has no moves. The position is written and
    /// loaded again between moves, as in a game.
    /// </summary>
    private static string Play(ChessEngine engine, string line)
    {
        string fen = StartFen;
        int ply = 0;
        foreach (string text in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            engine.SetPosition(fen);
            Assert.True(engine.TryFindLegalMove(text, out Move move), $"{text} is not legal in {fen}");
            Assert.True(engine.Make(move));
            ply++;
            // ply is already counted up, so the move number is 1 after White's first move (1 + 1 /
            // 2) and 2 after Black's reply (1 + 2 / 2). The added space keeps the form of
            // StartFen.
            fen = engine.ToFEN(1 + ply / 2) + " ";
        }
        return fen;
    }

    private static string Text(short move) => new Move(move >> 8, move & 255, 0, MoveKinds.Quiet).ToString() ?? "none";

    private sealed record BookEntry(int Key, short[] Moves)
    {
        public string[] MoveTexts => [.. Moves.Select(Text)];

        /// <summary>
        /// Keys are stored as steps from the previous key, and moves as one run cut up by the
        /// counts: ob_idx values 5, 2, 3, 1 give key 5 with the moves at 0 and 1, then key 8 with
        /// the move at 2.
        /// </summary>
        public static IReadOnlyList<BookEntry> ReadTables()
        {
            var result = new List<BookEntry>();
            int key = 0, offset = 0;
            for (int i = 0; i + 1 < OBookMem.ob_idx.Length; i += 2)
            {
                key += OBookMem.ob_idx[i];
                int n = OBookMem.ob_idx[i + 1];
                result.Add(new BookEntry(key, OBookMem.ob_moves[offset..(offset + n)]));
                offset += n;
            }
            return result;
        }
    }
}
