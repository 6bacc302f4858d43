/*
 * Checks that PreferenceStore keeps typed values on disk through reopening, damaged files, failed
 * writes, killed processes and deferred writing. Most tests change a store or plant a file by
 * hand, then open a second store on the same folder, because only a fresh instance shows what
 * really reached the file. Damage is judged by three things together: which keys remain, what
 * CorruptFileKeptAs points to, and what the log says. The BeforeReplace hook lets tests count
 * writes or make them fail just before the new file takes the old one's place.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every case
    /// its own folder and no preferences leak from one to another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrin-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so cleaning
        // up is harmless when nothing was created.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string PrefsFile => Path.Combine(_folder, PreferenceStore.FileName);

    [Fact]
    public void ValuesSurviveAReopenWithTheirKinds()
    {
        var a = new PreferenceStore(_folder);
        a.SetInt("totalDraws", 3);
        a.SetFloat("musicVol", 0.25f);
        a.SetString("sgSavedFEN", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1 ");
        // JSON numbers cannot express NaN, so this value checks that the store's format has a way
        // to carry it. It needs IsNaN below because NaN does not equal itself.
        a.SetFloat("odd", float.NaN);

        var b = new PreferenceStore(_folder);
        Assert.Equal(3, b.GetInt("totalDraws"));
        Assert.Equal(0.25f, b.GetFloat("musicVol"));
        Assert.Equal("rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1 ", b.GetString("sgSavedFEN"));
        Assert.True(float.IsNaN(b.GetFloat("odd")));
        // A key read as another kind than it was stored gives the default.
        Assert.Equal(7, b.GetInt("musicVol", 7));
        Assert.Equal("none", b.GetString("totalDraws", "none"));
        Assert.False(b.HasKey("missing"));
        Assert.Equal(5, b.GetInt("missing", 5));

        b.DeleteKey("totalDraws");
        b.DeleteAll();
        Assert.Empty(new PreferenceStore(_folder).Keys);
    }

    /// <summary>
    /// Contents from which nothing can be used. The "cut short" row holds a complete totalDraws of
    /// 3 before the break, yet the test expects it to be dropped as well.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut short", "{\"ints\":{\"totalDraws\":3},\"strings\":{\"a\":\"b"u8.ToArray() },
        { "neither an object nor an array", "\"prefs\""u8.ToArray() },
        { "binary", new byte[] { 0, 0xFF, 0xFE, 0x7B, 0x13, 0x80 } },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableFileGivesDefaultsAndIsKeptAside(string what, byte[] content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(PrefsFile, content);
        var log = new DebugLog();

        var store = new PreferenceStore(_folder, log);

        Assert.Empty(store.Keys);
        // The default of 1 differs from the 3 in the "cut short" row, so a value rescued from half
        // a file would show up here.
        Assert.Equal(1, store.GetInt("totalDraws", 1));
        Assert.NotNull(store.CorruptFileKeptAs);
        Assert.Equal(content, File.ReadAllBytes(store.CorruptFileKeptAs!));
        // The unreadable file no longer stands under its normal name; its exact bytes are found
        // only at CorruptFileKeptAs.
        Assert.False(File.Exists(PrefsFile), what);
        Assert.True(log.Contains("kept as"), what);

        // The game goes on storing, and a second start finds the new file readable.
        store.SetInt("totalDraws", 2);
        // CorruptFileKeptAs tells about the load of its own instance, so a store that opens the
        // newly written file reports null.
        var again = new PreferenceStore(_folder);
        Assert.Null(again.CorruptFileKeptAs);
        Assert.Equal(2, again.GetInt("totalDraws"));
    }

    /// <summary>
    /// Every row pairs a good startupCounter of 4 with a totalDraws that cannot be used, so a
    /// single test body can check that the first survives and the second is absent.
    /// </summary>
    public static TheoryData<string, string> UnusableValues => new()
    {
        { "text where a number belongs", "{\"ints\":{\"startupCounter\":4,\"totalDraws\":\"three\"}}" },
        { "number too large for an int", "{\"ints\":{\"startupCounter\":4,\"totalDraws\":99999999999}}" },
        { "fraction where a whole number belongs", "{\"ints\":{\"startupCounter\":4,\"totalDraws\":2.5}}" },
        { "number too large for a float", "{\"ints\":{\"startupCounter\":4},\"floats\":{\"totalDraws\":1e40}}" },
        { "text that is no number", "{\"ints\":{\"startupCounter\":4},\"floats\":{\"totalDraws\":\"loud\"}}" },
        { "number where a text belongs", "{\"ints\":{\"startupCounter\":4},\"strings\":{\"totalDraws\":5}}" },
        { "null value", "{\"ints\":{\"startupCounter\":4},\"strings\":{\"totalDraws\":null}}" },
        { "value at the top level, outside the sections", "{\"ints\":{\"startupCounter\":4},\"totalDraws\":3}" },
        { "text at the top level", "{\"totalDraws\":\"3\",\"ints\":{\"startupCounter\":4}}" },
    };

    [Theory]
    [MemberData(nameof(UnusableValues))]
    public void AnUnusableValueReadsAsItsDefaultAndTheOtherValuesAreKept(string what, string json)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsFile, json);
        // Taken before the store is opened, so the copy kept aside can be compared with the bytes
        // as they were planted.
        byte[] before = File.ReadAllBytes(PrefsFile);
        var log = new DebugLog();

        var store = new PreferenceStore(_folder, log);

        Assert.Equal(4, store.GetInt("startupCounter"));
        // HasKey rather than a getter, since a getter's default would look the same whether the
        // key was absent or stored as another kind.
        Assert.False(store.HasKey("totalDraws"), what);
        Assert.True(File.Exists(PrefsFile), what);
        // The file as it was stays beside the store, so not even the odd value is lost.
        Assert.NotNull(store.CorruptFileKeptAs);
        Assert.Equal(before, File.ReadAllBytes(store.CorruptFileKeptAs!));
        Assert.True(log.Contains("totalDraws"), what);
    }

    [Fact]
    public void AFileSavedWithAByteOrderMarkReadsAsItIs()
    {
        Directory.CreateDirectory(_folder);
        // The three leading bytes are the UTF-8 byte order mark. The text is spliced in as UTF-8
        // bytes, so the mark stands exactly once and "ë" takes two bytes.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. """
            {"ints":{"startupCounter":4},"floats":{"musicVol":0.5},"strings":{"playerNames0":"Zoë"}}
            """u8]);
        var log = new DebugLog();

        var store = new PreferenceStore(_folder, log);

        Assert.Equal(4, store.GetInt("startupCounter"));
        Assert.Equal(0.5f, store.GetFloat("musicVol"));
        Assert.Equal("Zoë", store.GetString("playerNames0"));
        Assert.Null(store.CorruptFileKeptAs);
        // A mark at the start counts as no damage at all: no copy is kept and nothing is logged.
        Assert.Empty(log.Lines);
    }

    /// <summary>The bytes of a JSON text with <paramref name="bad"/> put where "@" stands.</summary>
    private static byte[] WithBytes(string json, params byte[] bad)
    {
        // Invalid UTF-8 cannot be written in a C# string literal, hence the placeholder. With
        // 0xC3, 0x28 the text "A@" becomes the bytes 41 C3 28. Only the first "@" is replaced, and
        // the text must contain one, or the slice before it throws.
        int at = json.IndexOf('@');
        return [.. System.Text.Encoding.UTF8.GetBytes(json[..at]), .. bad, .. System.Text.Encoding.UTF8.GetBytes(json[(at + 1)..])];
    }

    /// <summary>
    /// The last column holds the keys that must survive, sorted by name and not by place in the
    /// file: playerNames0 comes before startupCounter although the ints section is written first.
    /// </summary>
    public static TheoryData<string, byte[], string[]> DamagedParts => new()
    {
        {
            "a section of the wrong type",
            """{"ints":{"startupCounter":4},"floats":[0.5],"strings":{"playerNames0":"Ada"}}"""u8.ToArray(),
            ["playerNames0", "startupCounter"]
        },
        {
            "a text with invalid UTF-8",
            WithBytes("""{"ints":{"startupCounter":4},"strings":{"playerNames0":"A@","playerNames1":"Bo"}}""", 0xC3, 0x28),
            ["playerNames1", "startupCounter"]
        },
        {
            "a float written as text with invalid UTF-8",
            WithBytes("""{"ints":{"startupCounter":4},"floats":{"musicVol":"0.5@"}}""", 0xFF),
            ["startupCounter"]
        },
        {
            "a key with invalid UTF-8",
            WithBytes("""{"ints":{"startupCounter":4,"total@":3},"strings":{"playerNames0":"Ada"}}""", 0xFE),
            ["playerNames0", "startupCounter"]
        },
        {
            "a section name with invalid UTF-8",
            WithBytes("""{"ints":{"startupCounter":4},"str@":{"playerNames0":"Ada"}}""", 0x80),
            ["startupCounter"]
        },
        {
            "an array around the object",
            """[{"ints":{"startupCounter":4}},7,{"strings":{"playerNames0":"Ada"}}]"""u8.ToArray(),
            ["playerNames0", "startupCounter"]
        },
        { "an array of numbers", "[1,2,3]"u8.ToArray(), [] },
    };

    [Theory]
    [MemberData(nameof(DamagedParts))]
    public void ADamagedPartOfAReadableFileLosesOnlyThatPart(string what, byte[] content, string[] kept)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(PrefsFile, content);
        var log = new DebugLog();

        var store = new PreferenceStore(_folder, log);

        // Comparing the whole key list also catches a damaged key that slipped in under a mangled
        // name, which checking only the good keys would miss.
        Assert.Equal(kept, store.Keys);
        if (kept.Contains("startupCounter")) Assert.Equal(4, store.GetInt("startupCounter"));
        if (kept.Contains("playerNames0")) Assert.Equal("Ada", store.GetString("playerNames0"));
        Assert.True(File.Exists(PrefsFile), what);
        Assert.NotNull(store.CorruptFileKeptAs);
        Assert.Equal(content, File.ReadAllBytes(store.CorruptFileKeptAs!));
        Assert.True(log.Contains("kept as"), what);
    }

    [Fact]
    public void AWriteThatFailsBeforeTheSwapLeavesTheOldFile()
    {
        var store = new PreferenceStore(_folder);
        store.SetString("playerNames", "old");
        // Set after the first value is on disk, so only the second write fails.
        store.BeforeReplace = _ => throw new IOException("disk removed");

        store.SetString("playerNames", "new");

        Assert.Equal(1, store.FailedWrites);
        // Memory and disk part ways after a failed write: this store answers "new", while a
        // reopened one still reads "old".
        Assert.Equal("new", store.GetString("playerNames"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Equal("old", new PreferenceStore(_folder).GetString("playerNames"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKillInTheMiddleOfWritingLeavesTheOldOrTheNewContent(bool deferred)
    {
        // The writer is a separate program in the test's output folder, because a real kill needs
        // a process of its own. It gets the folder and, for the second case, the word "deferred".
        string child = Path.Combine(AppContext.BaseDirectory, "Kestrin.Chess.PrefsWriter.dll");
        // The dotnet command line sets DOTNET_HOST_PATH for processes it starts; without it,
        // dotnet is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The fixed seed repeats the same delays on each run, though where in a write the kill
        // lands still depends on timing.
        var random = new Random(20261223);
        int lastGeneration = 0;
        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(_folder);
            if (deferred) psi.ArgumentList.Add("deferred");
            using (var p = Process.Start(psi)!)
            {
                try
                {
                    // Waiting for this line keeps the child's start-up time out of the random
                    // delay that follows.
                    Assert.Equal("writing", p.StandardOutput.ReadLine());
                    Thread.Sleep(random.Next(0, 60));
                }
                finally
                {
                    // In a finally block so that a failed assertion leaves no writer running.
                    // WaitForExit must follow, since the files may only be judged once the process
                    // is gone.
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                }
            }

            var store = new PreferenceStore(_folder);
            Assert.Null(store.CorruptFileKeptAs);
            Assert.Equal(42, store.GetInt("marker"));
            string payload = store.GetString("payload");
            int colon = payload.IndexOf(':');
            Assert.True(colon > 0, $"round {round}: payload '{payload[..Math.Min(40, payload.Length)]}'");
            int generation = int.Parse(payload.AsSpan(0, colon), CultureInfo.InvariantCulture);
            // The payload can be rebuilt from its number: generation 27 gives "27:" and then 20027
            // times 'b'. Letter and length both change with the generation, so a cut or mixed file
            // cannot match.
            Assert.Equal(generation + ":" + new string((char)('a' + generation % 26), 20000 + generation % 997), payload);
            // The folder is shared by all rounds, so falling back to a lower generation would mean
            // that finished work was lost.
            Assert.True(generation >= lastGeneration, $"round {round}: went back from {lastGeneration} to {generation}");
            // Written one by one, the second key of a round may not have followed the first yet; written by
            // one flush, both or neither arrive.
            int generationKey = store.GetInt("generation");
            if (deferred) Assert.Equal(generation, generationKey);
            else Assert.InRange(generationKey, generation - 1, generation);
            Assert.False(File.Exists(PrefsFile + ".tmp"));
            lastGeneration = generation;
        }
        // Going above 12 in 12 rounds takes more than one generation per round on average, so the
        // kills did not merely hit a writer that had barely begun.
        Assert.True(lastGeneration > 12, "the writer never got past its first write");
    }

    // ---------------------------------------------------------------- deferred writes

    /// <summary>A store holding "seeded" and "name" on disk, switched to deferred writes, counting its writes.</summary>
    private PreferenceStore DeferredStore(out Func<int> writes)
    {
        // The order matters: both seeds are written at once and before the counter is attached, so
        // they are on disk but not counted. The caller gets a function because an out int would
        // stay at the 0 it had on return.
        var store = new PreferenceStore(_folder);
        store.SetInt("seeded", 1);
        store.SetString("name", "Ada");
        int count = 0;
        store.BeforeReplace = _ => count++;
        store.DeferWrites = true;
        writes = () => count;
        return store;
    }

    /// <summary>Fails when the file does not hold exactly what the store holds.</summary>
    private void AssertFileHolds(PreferenceStore store)
    {
        var reopened = new PreferenceStore(_folder);
        Assert.Equal(store.Keys, reopened.Keys);
        foreach (var key in store.Keys)
        {
            // Each key is read as all three kinds, which compares the kind as well as the value.
            // For "seeded" holding 1, both stores must give 1 as int, -1 as float and "?" as text.
            Assert.Equal(store.GetInt(key, -1), reopened.GetInt(key, -1));
            Assert.Equal(store.GetFloat(key, -1f), reopened.GetFloat(key, -1f));
            Assert.Equal(store.GetString(key, "?"), reopened.GetString(key, "?"));
        }
    }

    /// <summary>
    /// Each row has a change, the number of writes it should cost (1 or 0) and the sorted keys left
    /// afterwards. The rows with 0 show that setting an equal value or deleting a missing key does
    /// not count as a change.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, int, string[]> DeferredChanges => new()
    {
        {
            "the seven keys of a saved game", p =>
            {
                p.SetString("sgSavedFEN", "rnbqkbnr/pppppppp/8/8/4P3/8/PPPP1PPP/RNBQKBNR b KQkq e3 0 1 ");
                p.SetString("sgMoves", "e2e4");
                p.SetInt("sgMode", 2);
                p.SetInt("sgPlayer1White", 1);
                p.SetString("sgPlayer1", "Ada");
                p.SetString("sgPlayer2", "Bo");
                p.SetFloat("sgTime", 12.5f);
            },
            1, new[] { "name", "seeded", "sgMode", "sgMoves", "sgPlayer1", "sgPlayer1White", "sgPlayer2", "sgSavedFEN", "sgTime" }
        },
        { "one key changed twice", p => { p.SetInt("seeded", 2); p.SetInt("seeded", 3); }, 1, new[] { "name", "seeded" } },
        { "a key deleted and another added", p => { p.DeleteKey("name"); p.SetFloat("musicVol", 0.5f); }, 1, new[] { "musicVol", "seeded" } },
        { "erase all", p => p.DeleteAll(), 1, Array.Empty<string>() },
        { "nothing changed", _ => { }, 0, new[] { "name", "seeded" } },
        { "values set to what they were", p => { p.SetInt("seeded", 1); p.SetString("name", "Ada"); }, 0, new[] { "name", "seeded" } },
        { "a missing key deleted", p => p.DeleteKey("missing"), 0, new[] { "name", "seeded" } },
    };

    [Theory]
    [MemberData(nameof(DeferredChanges))]
    public void DeferredChangesReachTheFileInOneWriteAtFlush(string what, Action<PreferenceStore> change, int expectedWrites, string[] expectedKeys)
    {
        var store = DeferredStore(out var writes);
        byte[] before = File.ReadAllBytes(PrefsFile);

        change(store);

        Assert.Equal(0, writes());
        Assert.Equal(before, File.ReadAllBytes(PrefsFile));
        // Changes are pending exactly when the row expects a write.
        Assert.Equal(expectedWrites == 1, store.HasPendingChanges);

        store.Flush();
        // The second flush finds nothing pending and must not write again, so the total stays at
        // 1, or 0 for rows without a change.
        store.Flush();

        Assert.True(expectedWrites == writes(), what);
        Assert.False(store.HasPendingChanges, what);
        Assert.Equal(expectedKeys, store.Keys);
        AssertFileHolds(store);
    }

    [Fact]
    public void LeavingDeferredWritesWritesWhatIsPending()
    {
        var store = DeferredStore(out var writes);
        store.SetInt("totalDraws", 4);

        // Switching deferral off is itself a flush: the count reaches 1 without a call to Flush.
        store.DeferWrites = false;

        Assert.Equal(1, writes());
        AssertFileHolds(store);
        // Back to writing every change at once.
        store.SetInt("totalDraws", 5);
        Assert.Equal(2, writes());
        AssertFileHolds(store);
    }

    [Fact]
    public void AFailedFlushStaysPendingAndTheNextOneWritesIt()
    {
        var log = new DebugLog();
        var store = new PreferenceStore(_folder, log) { DeferWrites = true };
        store.SetString("playerNames", "Ada");
        // Deferral was on before the first value was set, so no file exists yet and both failing
        // flushes must leave it that way.
        store.BeforeReplace = _ => throw new IOException("disk full");

        store.Flush();
        store.Flush();

        Assert.Equal(2, store.FailedWrites);
        Assert.True(store.HasPendingChanges);
        Assert.False(File.Exists(PrefsFile));
        // Two failures are counted but only one line is logged, so a disk that stays full does not
        // fill the log.
        Assert.Single(log.Lines, l => l.Contains("cannot write", StringComparison.Ordinal));

        // With the hook removed, the pending value goes out on the next flush without being set
        // again.
        store.BeforeReplace = null;
        store.Flush();

        Assert.False(store.HasPendingChanges);
        AssertFileHolds(store);
    }
}
