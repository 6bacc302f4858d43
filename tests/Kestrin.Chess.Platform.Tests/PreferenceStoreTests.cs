using System.Diagnostics;
using System.Globalization;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrin-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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

    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut short", "{\"ints\":{\"totalDraws\":3},\"strings\":{\"a\":\"b"u8.ToArray() },
        { "not an object", "[1,2,3]"u8.ToArray() },
        { "text where a number belongs", "{\"ints\":{\"totalDraws\":\"three\"}}"u8.ToArray() },
        { "number too large", "{\"ints\":{\"totalDraws\":1e40}}"u8.ToArray() },
        { "section of the wrong shape", "{\"ints\":5}"u8.ToArray() },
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
        Assert.Equal(1, store.GetInt("totalDraws", 1));
        Assert.NotNull(store.CorruptFileKeptAs);
        Assert.Equal(content, File.ReadAllBytes(store.CorruptFileKeptAs!));
        Assert.False(File.Exists(PrefsFile), what);
        Assert.True(log.Contains("kept as"), what);

        // The game goes on storing, and a second start finds the new file readable.
        store.SetInt("totalDraws", 2);
        var again = new PreferenceStore(_folder);
        Assert.Null(again.CorruptFileKeptAs);
        Assert.Equal(2, again.GetInt("totalDraws"));
    }

    [Fact]
    public void AWriteThatFailsBeforeTheSwapLeavesTheOldFile()
    {
        var store = new PreferenceStore(_folder);
        store.SetString("playerNames", "old");
        store.BeforeReplace = _ => throw new IOException("disk removed");

        store.SetString("playerNames", "new");

        Assert.Equal(1, store.FailedWrites);
        Assert.Equal("new", store.GetString("playerNames"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Equal("old", new PreferenceStore(_folder).GetString("playerNames"));
    }

    [Fact]
    public void AKillInTheMiddleOfWritingLeavesTheOldOrTheNewContent()
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Kestrin.Chess.PrefsWriter.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var random = new Random(20261223);
        int lastGeneration = 0;
        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(_folder);
            using (var p = Process.Start(psi)!)
            {
                try
                {
                    Assert.Equal("writing", p.StandardOutput.ReadLine());
                    Thread.Sleep(random.Next(0, 60));
                }
                finally
                {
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
            Assert.Equal(generation + ":" + new string((char)('a' + generation % 26), 20000 + generation % 997), payload);
            Assert.True(generation >= lastGeneration, $"round {round}: went back from {lastGeneration} to {generation}");
            Assert.False(File.Exists(PrefsFile + ".tmp"));
            lastGeneration = generation;
        }
        Assert.True(lastGeneration > 12, "the writer never got past its first write");
    }
}
