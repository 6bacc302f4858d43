using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kestrin.Chess.Game.Tests.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Tests.Online;

/// <summary>
/// The game scene with its high-score client, its preferences in a folder of its own and the service
/// settings in the file beside them; the real environment is kept out.
/// </summary>
internal sealed class HighScoresHarness : IDisposable
{
    public const string Key = "Abc123Def456Ghi789J";
    public static readonly string[] MedalPaths = { "ktHSMedals/medalGold", "ktHSMedals/medalSilver", "ktHSMedals/medalBronze" };
    private const string Panel = ktHighScoresScript.SCREEN_PATH + "HighScoresParent/Panel/";

    public HighScoresHarness(string prefsFolder, Action<PreferenceStore>? seed = null, Func<string, string?>? environment = null)
    {
        Shell = new ShellHarness(seed, prefsFolder);
        // The medals the content would register, so that the rows can be seen to take them.
        foreach (var path in MedalPaths)
            if (!Shell.Services.Assets.Contains(path)) Shell.Services.Assets.Register(path, new Picture(path, 4, 4));
        Client = Shell.Find("HighScoresScriptObj").GetComponent<ktHighScoresScript>()!;
        Client.environmentLookup = environment ?? (_ => null);
        Shell.Started();
    }

    public ShellHarness Shell { get; }
    public ktHighScoresScript Client { get; }
    public DebugLog Log => Shell.Services.Log;

    /// <summary>Points the game at a server: the settings file beside the preferences.</summary>
    public static void WriteSettings(string folder, string baseUrl, string key = Key)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, HighScoresSettings.FileName), JsonSerializer.Serialize(new
        {
            submitUrl = baseUrl + "submit",
            scoresUrl = baseUrl + "scores/",
            secretKey = key,
        }));
    }

    /// <summary>Ten lines "id,name,score" with the given scores, best first; ids 1001, 1002, ...</summary>
    public static string List(params int[] scores) =>
        string.Join("\n", scores.Select((s, i) => $"{1001 + i},Name{i + 1},{s.ToString(CultureInfo.InvariantCulture)}"));

    /// <summary>The usual list: scores 34 down to 25, so the tenth place has 25.</summary>
    public static string TopTen(string? ownId = null, int ownRow = -1)
    {
        var lines = List(34, 33, 32, 31, 30, 29, 28, 27, 26, 25).Split('\n');
        if (ownId != null) lines[ownRow] = $"{ownId},Me,{34 - ownRow}";
        return string.Join("\n", lines);
    }

    /// <summary>Runs frames (with a little real time for the network) until the condition holds.</summary>
    public void PumpUntil(Func<bool> done, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the client did not get there in " + seconds + " s");
            Shell.Frame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits until no request of the client is in flight and its sequences have run.</summary>
    public void Idle()
    {
        // A sequence resumes the frame after its reply arrives, so quiet must last a few frames.
        int quiet = 0;
        PumpUntil(() => (quiet = Shell.Services.Http.PendingCount == 0 && !Loading ? quiet + 1 : 0) >= 3);
    }

    public void Fetch()
    {
        Client.getScores();
        Idle();
    }

    public SceneObject Obj(string relative) => Shell.Find(Panel + relative);
    public SceneObject Row(int n) => Obj("ScrollArea/Contents/Row" + n.ToString(CultureInfo.InvariantCulture));
    public string RowText(int n, string child) => Row(n).Find(child)!.GetComponent<UiText>()!.Text;
    public Color RowColor(int n) => Row(n).GetComponent<UiImage>()!.Color;
    public UiRect PanelRect => Shell.Find(Panel.TrimEnd('/')).GetComponent<UiRect>()!;
    public UiRect ContentsRect => Obj("ScrollArea/Contents").GetComponent<UiRect>()!;
    public SceneObject YouLabel => Shell.Scene.FindByName("YouLabel")!;

    public bool Loading => Obj("LoadingRound").ActiveSelf;
    public bool ErrorShown => Obj("ErrorText").ActiveSelf;
    public string ErrorMessage => Obj("ErrorText").GetComponent<UiText>()?.Text ?? "";
    public bool ListShown => Obj("ScrollArea").ActiveSelf;
    public bool OutPlaceShown => Obj("OutPlace").ActiveSelf;
    public string OutPlaceText(string child) => Obj("OutPlace/Row/" + child).GetComponent<UiText>()!.Text;

    public void Dispose() => Shell.Dispose();
}
