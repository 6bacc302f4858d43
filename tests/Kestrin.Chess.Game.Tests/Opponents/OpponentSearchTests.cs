/*
 * Tests how OpponentSearch runs one request at a time beside the caller's thread and decides which
 * answer still counts. GatedOpponent holds its answer until Release or Abort, so a test can act
 * while a request is surely running. TryTakeAnswer does more than look: collecting an unwanted
 * answer is also what starts the waiting request, so the tests call it repeatedly. The last test
 * follows opponents through a switch, from the request they still finish to their disposal.
 */
namespace Kestrin.Chess.Game.Tests.Opponents;

public class OpponentSearchTests
{
    /// <summary>An opponent whose answers wait until the test lets them go (or an abort does); it answers the FEN's first word.</summary>
    sealed class GatedOpponent : IComputerOpponent
    {
        /// <summary>
        /// Starts closed. A Release that comes before Answer reaches the gate is counted and not
        /// lost, so the tests need no exact timing.
        /// </summary>
        readonly SemaphoreSlim gate = new(0);
        public readonly List<string> Asked = new();
        public int Aborts;
        public bool Disposed;
        public string Name => "gated";

        public OpponentAnswer Answer(MoveRequest request)
        {
            // Written on the search's thread and read by the test through AskedCount, hence the
            // lock. Adding before the wait lets a test see that the request has begun.
            lock (Asked) Asked.Add(request.Fen);
            // The limit keeps a gate that is never opened from blocking the thread for good; the
            // answer is then given all the same.
            gate.Wait(TimeSpan.FromSeconds(30));
            return new OpponentAnswer(request.Fen.Split(' ')[0]);
        }

        public void Release() => gate.Release();
        public void Abort()
        {
            Interlocked.Increment(ref Aborts);
            // An aborted search still answers, as a stopped engine does, so OpponentSearch has to
            // drop the unwanted move itself.
            gate.Release();
        }
        public void NewGame() { }
        public void Dispose() => Disposed = true;
        public int AskedCount { get { lock (Asked) return Asked.Count; } }
    }

    /// <summary>
    /// Puts the word in the place of the board, so request("old") is sent as "old w - - 0 1" and
    /// answered with "old". No chess rules are involved.
    /// </summary>
    static MoveRequest request(string fen) => new(fen + " w - - 0 1", "", Array.Empty<string>(), 1, null);

    static OpponentAnswer take(OpponentSearch search)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (search.TryTakeAnswer(out var answer)) return answer;
            Thread.Sleep(5);
        }
        throw new TimeoutException("no answer");
    }

    static void until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void TheAnswerOfTheLatestRequestIsTakenOnceAndRepeatedRequestsAreOne()
    {
        var opponent = new GatedOpponent();
        var search = new OpponentSearch(opponent);
        search.Request(request("a"));
        // The same position asked again while the first request runs must not start a second
        // search or stop the first.
        search.Request(request("a"));
        Assert.True(search.Thinking);
        Assert.False(search.TryTakeAnswer(out _));

        opponent.Release();
        Assert.Equal("a", take(search).Move);
        Assert.False(search.Thinking);
        Assert.False(search.TryTakeAnswer(out _));
        Assert.Single(opponent.Asked);
        Assert.Equal(0, opponent.Aborts);
    }

    [Fact]
    public void ANewPositionStopsTheOldRequestAndOnlyTheNewAnswerCounts()
    {
        var opponent = new GatedOpponent();
        var search = new OpponentSearch(opponent);
        search.Request(request("old"));
        // Makes sure the old request has reached the opponent, so the next one really interrupts a
        // running search.
        until(() => opponent.AskedCount == 1);
        search.Request(request("new"));
        Assert.Equal(1, opponent.Aborts);

        // The old answer arrives unwanted; taking it starts the new request.
        until(() =>
        {
            Assert.False(search.TryTakeAnswer(out _));
            return opponent.AskedCount == 2;
        });
        Assert.True(search.Thinking);
        opponent.Release();
        Assert.Equal("new", take(search).Move);
    }

    [Fact]
    public void AnAbandonedAnswerIsNeverTaken()
    {
        var opponent = new GatedOpponent();
        var search = new OpponentSearch(opponent);
        search.Request(request("a"));
        search.Abandon();
        Assert.False(search.Thinking);
        // Without this wait TryTakeAnswer could fail merely because the search was still running,
        // which would prove nothing about the abandoned answer.
        search.WaitForSearchEnd();
        Assert.False(search.TryTakeAnswer(out _));
    }

    [Fact]
    public void ASwitchedOpponentFinishesItsRequestIsReleasedAndTheNextOneAnswersFromThen()
    {
        var first = new GatedOpponent();
        var second = new GatedOpponent();
        var search = new OpponentSearch(first);
        search.Request(request("a"));
        until(() => first.AskedCount == 1);

        // The running request is still wanted: a switch in the settings does not cost the computer its turn.
        search.Use(second);
        Assert.Same(second, search.Opponent);
        Assert.Equal(0, first.Aborts);
        Assert.False(first.Disposed);
        first.Release();
        Assert.Equal("a", take(search).Move);
        // Disposal may come slightly after the answer is taken, so it is awaited and not asserted
        // at once.
        until(() => first.Disposed);

        // A new position while the old opponent works stops that one, not the new one.
        var third = new GatedOpponent();
        search.Request(request("b"));
        until(() => second.AskedCount == 1);
        search.Use(third);
        search.Request(request("c"));
        // The stop has to go to the opponent that is searching, although Opponent already names
        // the third.
        Assert.Equal(1, second.Aborts);
        Assert.Equal(0, third.Aborts);
        until(() =>
        {
            // The second opponent's answer for "b" must be dropped; collecting it lets "c" start
            // on the third.
            Assert.False(search.TryTakeAnswer(out _));
            return third.AskedCount == 1;
        });
        third.Release();
        Assert.Equal("c", take(search).Move);
        until(() => second.Disposed);

        Assert.False(third.Disposed);
        // The current opponent belongs to the search and is released with it.
        search.Dispose();
        Assert.True(third.Disposed);
    }
}
