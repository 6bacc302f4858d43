using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Online;

/// <summary>
/// Client of the online top ten. Each installation has a random id; the score is the number of games won,
/// submitted under player 1's name. The list is fetched and shown on the "HighScores" screen: ten rows,
/// medals for the first three, the player's own row in green, or an extra row with an estimated rank when
/// the player is not among the ten. Lives on "HighScoresScriptObj"; the controller calls
/// <see cref="init"/> once, <see cref="submitScore"/> after every finished game and <see cref="getScores"/>
/// when the screen opens.
/// </summary>
public sealed class ktHighScoresScript : Component
{
    public const int TOTAL_SCORES_COUNT = 10;
    public const float ROW_HEIGHT = 80f;
    public const float ROW_SPACING = 2f;
    public const string UID_KEY = "ktUniqueUID";
    /// <summary>Ids are drawn below this bound, so they have at most seven digits.</summary>
    public const int UID_BOUND = 9999999;
    /// <summary>A request that has not ended by then counts as a network error.</summary>
    public const float REQUEST_TIMEOUT_SECONDS = 10f;
    /// <summary>Ten short lines need far less; anything longer is not a list.</summary>
    public const int MAX_REPLY_BYTES = 64 * 1024;
    public const float MEDAL_NAME_X = 150f;
    public const float PLAIN_NAME_X = 102f;

    public static readonly Color OWN_ROW_COLOR = new(0f, 1f, 0f, 120f / 255f);
    public static readonly Color OTHER_ROW_COLOR = new(0f, 0f, 0f, 90f / 255f);

    /// <summary>Where the screen's objects hang: the paths below are relative to it.</summary>
    public const string SCREEN_PATH = "Canvas/AllParent/HighScores/";

    private static readonly string[] MedalPaths = { "ktHSMedals/medalGold", "ktHSMedals/medalSilver", "ktHSMedals/medalBronze" };

    private string? ktUniqueUID;
    private int scoreToSubmit;
    private string playerNameString = "";
    private string phpSubmitUrl = "";
    private string secretKey = "";
    private string phpGetScoresUrl = "";

    private readonly string?[,] ktHighScoresArray = new string?[TOTAL_SCORES_COUNT, 3];
    private readonly string?[] ktHighScoresTempArray = new string?[TOTAL_SCORES_COUNT];
    private bool ktHighScoresGetError;
    private int ktHighScoresMinScoreVal;

    private readonly Picture?[] medalImagesArray = new Picture?[3];
    private UiRect? kthsPanelRectTrans;
    private Vector2 kthsPanelRectOffsetMin;
    private SceneObject? kthsScrollAreaObj;
    private UiRect? kthsScrollContentsRectTrans;
    private SceneObject? kthsErrorText;
    private SceneObject? kthsLoadingRound;
    private readonly SceneObject?[] kthsRowsObjArray = new SceneObject?[TOTAL_SCORES_COUNT];
    private readonly UiText?[] kthsNamesTextArray = new UiText?[TOTAL_SCORES_COUNT];
    private readonly UiText?[] kthsScoresTextArray = new UiText?[TOTAL_SCORES_COUNT];
    private UiRect? kthsYouLabelTrans;
    private SceneObject? kthsOutPlaceRowObj;
    private UiText? kthsOutPlaceRankText;
    private UiText? kthsOutPlaceNameText;
    private UiText? kthsOutPlaceScore;

    /// <summary>The list request in flight (the latest one when a submission and a fetch overlap).</summary>
    private WebCall? wwwKTHighScoresData;

    /// <summary>Reads the environment for the service settings (a test gives its own).</summary>
    public Func<string, string?> environmentLookup = Environment.GetEnvironmentVariable;

    // ---------------------------------------------------------------- operations

    public void init(int scoreVal, string nameVal)
    {
        scoreToSubmit = scoreVal;
        getUniqueID();
        playerNameString = string.IsNullOrEmpty(nameVal) ? "Player" : nameVal;

        var settings = HighScoresSettings.Load(Services.Prefs.Folder, environmentLookup, Services.Log);
        phpSubmitUrl = settings.SubmitUrl;
        secretKey = settings.SecretKey;
        // Without an address nothing is sent; the list shows its error like any unreachable server.
        phpGetScoresUrl = settings.ScoresUrl.Length == 0 ? "" : settings.ScoresUrl + HighScoresLink.THIS_GAME_ID.ToString(CultureInfo.InvariantCulture);
        if (phpSubmitUrl.Length == 0 || phpGetScoresUrl.Length == 0)
            Services.Log.Write("high scores: no high-score server is configured; nothing is sent");

        findObjects();
        for (int i = 0; i < medalImagesArray.Length; i++) medalImagesArray[i] = Services.Assets.Get<Picture>(MedalPaths[i]);
        kthsScrollContentsRectTrans?.SetSizeY(TOTAL_SCORES_COUNT * ROW_HEIGHT + (TOTAL_SCORES_COUNT - 1) * ROW_SPACING);
        buildRows();
    }

    /// <summary>Both addresses of a high-score server are set.</summary>
    public bool serverConfigured => phpSubmitUrl.Length > 0 && phpGetScoresUrl.Length > 0;

    /// <summary>What the list says when it has nothing to show: how to set up a server, or that the one set up did not answer.</summary>
    public const string NotConfiguredMessage =
        "No high-score server is configured.\n\nTo join a top ten, put highscores.json with the server's addresses beside prefs.json, or set KESTRIN_HIGHSCORES_SCORES_URL, KESTRIN_HIGHSCORES_SUBMIT_URL and KESTRIN_HIGHSCORES_KEY.";
    public const string UnreachableMessage = "Could not load the high scores.\n\nCheck the connection and try again later.";

    public void getUniqueID()
    {
        var prefs = Services.Prefs;
        if (prefs.HasKey(UID_KEY))
        {
            ktUniqueUID = prefs.GetString(UID_KEY);
            return;
        }
        ktUniqueUID = Services.Random.Range(0, UID_BOUND).ToString(CultureInfo.InvariantCulture);
        prefs.SetString(UID_KEY, ktUniqueUID);
        prefs.Flush();
    }

    public void submitScore(int scoreVal, string nameVal)
    {
        scoreToSubmit = scoreVal;
        playerNameString = string.IsNullOrEmpty(nameVal) ? "Player" : nameVal;
        StartSequence(ktSubmitScore());
    }

    public void getScores() => StartSequence(ktGetHighScores());

    /// <summary>The estimated rank of a player outside the ten.</summary>
    public string calculateOutPlaceRank() =>
        ((ktHighScoresMinScoreVal - scoreToSubmit) * 123 + 12).ToString(CultureInfo.InvariantCulture);

    public void refreshHighScoresGui()
    {
        if (ktHighScoresGetError)
        {
            kthsScrollAreaObj?.SetActive(false);
            kthsLoadingRound?.SetActive(false);
            kthsOutPlaceRowObj?.SetActive(false);
            if (kthsErrorText?.GetComponent<UiText>() is { } message) message.Text = serverConfigured ? UnreachableMessage : NotConfiguredMessage;
            kthsErrorText?.SetActive(true);
            return;
        }
        kthsScrollAreaObj?.SetActive(true);
        kthsErrorText?.SetActive(false);
        kthsLoadingRound?.SetActive(false);
        kthsYouLabelTrans?.Owner.SetActive(false);

        bool found = false;
        for (int n = 0; n < TOTAL_SCORES_COUNT; n++)
        {
            if (kthsNamesTextArray[n] is { } name) name.Text = ktHighScoresArray[n, 1] ?? "";
            if (kthsScoresTextArray[n] is { } score) score.Text = ktHighScoresArray[n, 2] ?? "";
            var row = kthsRowsObjArray[n];
            var background = row?.GetComponent<UiImage>();
            bool own = ktUniqueUID != null && ktHighScoresArray[n, 0] == ktUniqueUID;
            if (background != null) background.Color = own ? OWN_ROW_COLOR : OTHER_ROW_COLOR;
            if (!own) continue;
            found = true;
            if (kthsYouLabelTrans != null && row != null)
            {
                kthsYouLabelTrans.Owner.SetParent(row, false);
                kthsYouLabelTrans.Owner.SetActive(true);
            }
            kthsScrollContentsRectTrans?.SetAnchoredY((n - 1) * ROW_HEIGHT);
        }

        if (kthsPanelRectTrans == null) return;
        if (found)
        {
            kthsOutPlaceRowObj?.SetActive(false);
            kthsPanelRectTrans.OffsetMin = kthsPanelRectOffsetMin;
            return;
        }
        if (kthsOutPlaceRankText != null) kthsOutPlaceRankText.Text = calculateOutPlaceRank();
        if (kthsOutPlaceNameText != null) kthsOutPlaceNameText.Text = playerNameString;
        if (kthsOutPlaceScore != null) kthsOutPlaceScore.Text = scoreToSubmit.ToString(CultureInfo.InvariantCulture);
        kthsOutPlaceRowObj?.SetActive(true);
        kthsPanelRectTrans.OffsetMin = new Vector2(kthsPanelRectOffsetMin.X, kthsPanelRectOffsetMin.Y + ROW_HEIGHT + ROW_SPACING);
    }

    // ---------------------------------------------------------------- network sequences

    private IEnumerator ktSubmitScore()
    {
        if (phpSubmitUrl.Length == 0)
        {
            yield return ktGetHighScores();
        }
        else if (scoreToSubmit > ktHighScoresMinScoreVal)
        {
            var call = new WebCall();
            Services.Http.PostForm(phpSubmitUrl, submitForm(), REQUEST_TIMEOUT_SECONDS, call.Complete, MAX_REPLY_BYTES);
            yield return WaitFor.Until(call.IsDone);
            var reply = call.Reply!;
            Services.Log.Write(withoutKey(reply.Ok ? "high scores: submit answered " + reply.Text : "high scores: submit failed: " + reply.Error));
            yield return ktGetHighScores();
        }
        else if (ktHighScoresGetError)
        {
            yield return ktGetHighScores();
        }
        else
        {
            refreshHighScoresGui();
        }
    }

    /// <summary>A service that echoes the form back must not get the key into the log.</summary>
    private string withoutKey(string line) => secretKey.Length > 0 ? line.Replace(secretKey, "(key)", StringComparison.Ordinal) : line;

    private KeyValuePair<string, string>[] submitForm() =>
    [
        new("secretKey", secretKey),
        new("playerName", playerNameString),
        new("gameScore", scoreToSubmit.ToString(CultureInfo.InvariantCulture)),
        new("gameId", HighScoresLink.THIS_GAME_ID.ToString(CultureInfo.InvariantCulture)),
        new("uid", ktUniqueUID ?? ""),
    ];

    private IEnumerator ktGetHighScores()
    {
        kthsErrorText?.SetActive(false);
        kthsScrollAreaObj?.SetActive(false);
        kthsOutPlaceRowObj?.SetActive(false);
        kthsLoadingRound?.SetActive(true);
        if (phpGetScoresUrl.Length == 0)
        {
            wwwKTHighScoresData = null;
            ktHighScoresGetError = true;
            refreshHighScoresGui();
            yield break;
        }

        var call = new WebCall();
        wwwKTHighScoresData = call;
        Services.Http.Get(phpGetScoresUrl, REQUEST_TIMEOUT_SECONDS, call.Complete, MAX_REPLY_BYTES);
        yield return WaitFor.Until(call.IsDone);

        // A fetch overtaken by a newer one leaves the display to the newer one.
        if (wwwKTHighScoresData != call) yield break;
        var reply = call.Reply!;
        string trimmed = reply.Ok ? reply.Text.Trim() : "";
        ktHighScoresGetError = trimmed.Length == 0 || !readList(trimmed);
        if (!reply.Ok) Services.Log.Write("high scores: list request failed: " + reply.Error);
        else if (ktHighScoresGetError) Services.Log.Write("high scores: the list reply was not ten rows of id, name and score");
        refreshHighScoresGui();
    }

    /// <summary>
    /// Takes a reply of exactly ten lines of at least three comma-separated fields (id, name, whole-number
    /// score; later fields ignored). Nothing is kept from a reply that does not fit.
    /// </summary>
    private bool readList(string trimmed)
    {
        var lines = trimmed.Split('\n');
        if (lines.Length != TOTAL_SCORES_COUNT) return false;
        var rows = new string[TOTAL_SCORES_COUNT][];
        int tenthScore = 0;
        for (int n = 0; n < TOTAL_SCORES_COUNT; n++)
        {
            var fields = lines[n].Split(',');
            if (fields.Length < 3 || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int score)) return false;
            rows[n] = fields;
            tenthScore = score;
        }
        for (int n = 0; n < TOTAL_SCORES_COUNT; n++)
        {
            ktHighScoresTempArray[n] = lines[n];
            for (int f = 0; f < 3; f++) ktHighScoresArray[n, f] = rows[n][f].Trim();
        }
        ktHighScoresMinScoreVal = tenthScore;
        return true;
    }

    // ---------------------------------------------------------------- the list display

    private void findObjects()
    {
        kthsPanelRectTrans = Find("HighScoresParent/Panel")?.GetComponent<UiRect>();
        if (kthsPanelRectTrans != null) kthsPanelRectOffsetMin = kthsPanelRectTrans.OffsetMin;
        kthsScrollAreaObj = Find("HighScoresParent/Panel/ScrollArea");
        kthsScrollContentsRectTrans = Find("HighScoresParent/Panel/ScrollArea/Contents")?.GetComponent<UiRect>();
        kthsErrorText = Find("HighScoresParent/Panel/ErrorText");
        kthsLoadingRound = Find("HighScoresParent/Panel/LoadingRound");
        kthsRowsObjArray[0] = Find("HighScoresParent/Panel/ScrollArea/Contents/Row0");
        kthsYouLabelTrans = Find("HighScoresParent/Panel/ScrollArea/Contents/YouLabel")?.GetComponent<UiRect>();
        kthsOutPlaceRowObj = Find("HighScoresParent/Panel/OutPlace");
        kthsOutPlaceRankText = Find("HighScoresParent/Panel/OutPlace/Row/Rank/Text")?.GetComponent<UiText>();
        kthsOutPlaceNameText = Find("HighScoresParent/Panel/OutPlace/Row/Name")?.GetComponent<UiText>();
        kthsOutPlaceScore = Find("HighScoresParent/Panel/OutPlace/Row/Score")?.GetComponent<UiText>();
    }

    private void buildRows()
    {
        var model = kthsRowsObjArray[0];
        if (model == null) return;
        for (int n = 0; n < TOTAL_SCORES_COUNT; n++)
        {
            var row = model;
            if (n >= 1)
            {
                row = Scene.Instantiate(model, model.Parent);
                row.Name = "Row" + n.ToString(CultureInfo.InvariantCulture);
                row.GetComponent<UiRect>()?.SetAnchoredY(-(ROW_HEIGHT + ROW_SPACING) * n);
                if (row.Find("Rank/Text")?.GetComponent<UiText>() is { } rank) rank.Text = (n + 1).ToString(CultureInfo.InvariantCulture);
                kthsRowsObjArray[n] = row;
            }
            var medal = row.Find("Medal");
            var nameRect = row.Find("Name")?.GetComponent<UiRect>();
            if (n <= 2)
            {
                if (medal?.GetComponent<UiImage>() is { } picture && medalImagesArray[n] is { } medalPicture)
                {
                    picture.Picture = medalPicture;
                    picture.Color = Color.White; // the plain disc the scene shows without a picture is tinted
                }
                if (nameRect != null) nameRect.OffsetMin = new Vector2(MEDAL_NAME_X, nameRect.OffsetMin.Y);
            }
            else
            {
                if (medal != null) Scene.Destroy(medal);
                if (nameRect != null) nameRect.OffsetMin = new Vector2(PLAIN_NAME_X, nameRect.OffsetMin.Y);
            }
            kthsNamesTextArray[n] = Find("HighScoresParent/Panel/ScrollArea/Contents/Row" + n.ToString(CultureInfo.InvariantCulture) + "/Name")?.GetComponent<UiText>();
            kthsScoresTextArray[n] = Find("HighScoresParent/Panel/ScrollArea/Contents/Row" + n.ToString(CultureInfo.InvariantCulture) + "/Score")?.GetComponent<UiText>();
        }
    }

    private SceneObject? Find(string path) => Scene.Find(SCREEN_PATH + path);

    /// <summary>One request: done once its reply has been handed over on the frame thread.</summary>
    private sealed class WebCall
    {
        public WebReply? Reply;
        public void Complete(WebReply reply) => Reply = reply;
        public bool IsDone() => Reply != null;
    }
}
