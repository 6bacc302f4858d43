using Kestrin.Chess.Engine;
using Kestrin.Chess.Game.Content;
using Kestrin.Chess.Game.Session;
using Kestrin.Chess.Game.Shell;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Options;

/// <summary>The player set-up screens: names, avatars, colours, promotion choice and computer strength.</summary>
public sealed class PlayerSetup(Component host, Dialogs dialogs, ScreenRouter screens, GameSound sound) : GamePart(host)
{
    private BoardInput board = null!;
    private Persistence persistence = null!;
    private GameSession session = null!;

    /// <summary>Hands over the parts built after this one.</summary>
    public void connect(BoardInput board, Persistence persistence, GameSession session)
    {
        this.board = board;
        this.persistence = persistence;
        this.session = session;
    }

    public const int TOTAL_AVATARS = 11;
    public string[] avatarNames = { "Alice", "Jack", "Emily", "David", "Anna", "James", "Ashley", "Will", "Jennifer", "Adam", "Player" };
    public int[] chosenAvatar = { 0, 7 };
    public Picture?[] avatarTexArray = new Picture?[11];
    public int avatarPlayerToChoose;
    public Picture?[] playerColorImgs = new Picture?[2];

    public UiText? enterNameTitleText;
    public UiInputField? namePlayer1Field;
    public UiInputField? namePlayer2Field;
    public SceneObject? namePlayer1ErrorObj;
    public SceneObject? namePlayer2ErrorObj;
    public UiImage? avatarPlayer1Image;
    public UiImage? avatarPlayer2Image;
    public UiImage? colorPlayer1Image;
    public UiImage? colorPlayer2Image;
    public SceneObject? optionsGroupObj;
    public UiSlider? toPromoteSlider;
    public UiSlider? aiLevelSlider;
    public SceneObject? forSinglePlayerGroupObj;
    public UiImage? soloAvatarImage;
    public UiInputField? soloNameField;
    public UiText? selectAvatarTitleText;
    public UiImage?[] selectAvatarImages = new UiImage?[10];

    public static readonly string[] promoteChoiceNames = { "Queen", "Rook", "Bishop", "Knight", "Ask each time" };
    public UiText? toPromoteNameText;
    public UiText? aiLevelNameText;

    public SceneObject? soloNameErrorObj;

    /// <summary>Height of the set-up screen's options: with the computer's strength, and without it.</summary>
    public const float OptionsHeightAgainstComputer = 220f;
    public const float OptionsHeightTwoPlayers = 130f;

    /// <summary>Player 1 starts as the first face, player 2 as "Will" with that name, until the preferences say otherwise.</summary>
    public void setDefaultPlayers()
    {
        chosenAvatar[0] = 0;
        chosenAvatar[1] = 7;
        var names = session.playerNames;
        names[0] = string.IsNullOrWhiteSpace(names[0]) ? firstPlayerName(accountUserName()) : names[0];
        names[1] = avatarNames[7];
    }

    /// <summary>Longest name the name fields take; the record keeps it whole.</summary>
    public const int NameLength = 40;

    /// <summary>Longest name drawn beside a clock, on the game-over screen and in titles.</summary>
    public const int ShownNameLength = 20;

    /// <summary>The name as drawn where space is short: cut at <see cref="ShownNameLength"/> with an ellipsis.</summary>
    public static string shortName(string name) =>
        name.Length <= ShownNameLength ? name : name[..(ShownNameLength - 1)].TrimEnd() + "\u2026";

    /// <summary>Accounts of the system or of a machine rather than of a person: their names are not a player's.</summary>
    private static readonly HashSet<string> systemAccounts = new(StringComparer.OrdinalIgnoreCase)
    {
        "root", "admin", "administrator", "system", "guest", "user", "nobody", "daemon", "www-data", "default",
        "defaultuser0", "runner", "vagrant", "docker", "postgres", "ubuntu", "debian", "pi", "ec2-user",
    };

    /// <summary>
    /// Player 1's name before one is typed, so a first game starts at once: the user name of the account the
    /// game runs under, or "Player 1" when there is none or it names the system rather than a person (root,
    /// a service account, a machine account ending in $, a name without a letter).
    /// </summary>
    public static string firstPlayerName(string? accountName)
    {
        string name = (accountName ?? "").Trim();
        if (name.Length == 0 || systemAccounts.Contains(name) || name.EndsWith('$') || !name.Any(char.IsLetter)) return "Player 1";
        return name.Length > NameLength ? name[..NameLength] : name;
    }

    private static string? accountUserName()
    {
        try { return Environment.UserName; }
        catch (PlatformNotSupportedException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The set-up screen of a kind of game: the strength only against the computer, its own title.</summary>
    public void prepareFor(MODE_TYPE mode)
    {
        forSinglePlayerGroupObj?.SetActive(mode == MODE_TYPE.SINGLE_PLAYER);
        if (mode == MODE_TYPE.SOLO) return;
        if (enterNameTitleText != null) enterNameTitleText.Text = mode == MODE_TYPE.TWO_PLAYER ? "HUMAN vs HUMAN" : "HUMAN vs CPU";
        var options = optionsGroupObj?.GetComponent<UiLayoutElement>();
        if (options != null) options.PreferredHeight = mode == MODE_TYPE.TWO_PLAYER ? OptionsHeightTwoPlayers : OptionsHeightAgainstComputer;
    }

    public void findObjects()
    {
        string Path(SCREEN screen, string rest) => ScenePaths.Screen(screen, rest);
        enterNameTitleText = Scene.Find(Path(SCREEN.EnterName, "Title2"))?.GetComponent<UiText>();
        namePlayer1Field = Scene.Find(Path(SCREEN.EnterName, "NamePlayer1"))?.GetComponent<UiInputField>();
        namePlayer2Field = Scene.Find(Path(SCREEN.EnterName, "NamePlayer2"))?.GetComponent<UiInputField>();
        namePlayer1ErrorObj = Scene.Find(Path(SCREEN.EnterName, "NamePlayer1/Error"));
        namePlayer2ErrorObj = Scene.Find(Path(SCREEN.EnterName, "NamePlayer2/Error"));
        avatarPlayer1Image = Scene.Find(Path(SCREEN.EnterName, "AvatarPlayer1"))?.GetComponent<UiImage>();
        avatarPlayer2Image = Scene.Find(Path(SCREEN.EnterName, "AvatarPlayer2"))?.GetComponent<UiImage>();
        colorPlayer1Image = Scene.Find(Path(SCREEN.EnterName, "ColorPlayer1/Image"))?.GetComponent<UiImage>();
        colorPlayer2Image = Scene.Find(Path(SCREEN.EnterName, "ColorPlayer2/Image"))?.GetComponent<UiImage>();
        optionsGroupObj = Scene.Find(Path(SCREEN.EnterName, "OptionsGroup"));
        toPromoteSlider = Scene.Find(Path(SCREEN.EnterName, "OptionsGroup/Group/CommonGroup/ToPromoteSlider"))?.GetComponent<UiSlider>();
        aiLevelSlider = Scene.Find(Path(SCREEN.EnterName, "OptionsGroup/Group/ForSinglePlayer/AILevelSlider"))?.GetComponent<UiSlider>();
        forSinglePlayerGroupObj = Scene.Find(Path(SCREEN.EnterName, "OptionsGroup/Group/ForSinglePlayer"));
        soloAvatarImage = Scene.Find(Path(SCREEN.EnterNameSolo, "Bg/Group/AvatarPlayer1"))?.GetComponent<UiImage>();
        soloNameField = Scene.Find(Path(SCREEN.EnterNameSolo, "Bg/Group/NamePlayer1"))?.GetComponent<UiInputField>();
        soloNameErrorObj = Scene.Find(Path(SCREEN.EnterNameSolo, "Bg/Group/NamePlayer1/Error"));
        selectAvatarTitleText = Scene.Find(Path(SCREEN.SelectAvatar, "Title"))?.GetComponent<UiText>();
        for (int i = 0; i < selectAvatarImages.Length; i++)
            selectAvatarImages[i] = Scene.Find(Path(SCREEN.SelectAvatar, "Avatars/" + i))?.GetComponent<UiImage>();
        playerColorImgs[0] ??= Scene.Services.Assets.Get<Picture>("UI/colorWhite");
        playerColorImgs[1] ??= Scene.Services.Assets.Get<Picture>("UI/colorBlack");
        setPlayerColorInUI();
        fillFields();
    }

    /// <summary>The set-up screens show the stored names and choices.</summary>
    void fillFields()
    {
        var names = session.playerNames;
        if (namePlayer1Field != null) namePlayer1Field.Text = names[0];
        if (namePlayer2Field != null) namePlayer2Field.Text = names[1];
        namePlayer1ErrorObj?.SetActive(false);
        namePlayer2ErrorObj?.SetActive(false);
        soloNameErrorObj?.SetActive(false);
        toPromoteSlider?.SetValueWithoutNotify(board.toPromoteVal);
        aiLevelSlider?.SetValueWithoutNotify(session.chessDifficulty);
        if (soloNameField != null) soloNameField.Text = names[0];
        refreshSetupSliderLabels();
    }

    /// <summary>The avatar pictures on the set-up screens and the avatar choice.</summary>
    public void showAvatars()
    {
        for (int i = 0; i < avatarTexArray.Length; i++) avatarTexArray[i] = Scene.Services.Assets.Get<Picture>("Avatars/" + i);
        for (int i = 0; i < selectAvatarImages.Length; i++)
        {
            if (selectAvatarImages[i] != null) selectAvatarImages[i]!.Picture = avatarTexArray[i];
        }
        if (avatarPlayer1Image != null) avatarPlayer1Image.Picture = avatarTexArray[chosenAvatar[0]];
        if (soloAvatarImage != null) soloAvatarImage.Picture = avatarTexArray[chosenAvatar[0]];
        if (avatarPlayer2Image != null) avatarPlayer2Image.Picture = avatarTexArray[chosenAvatar[1]];
    }

    public Picture? avatarPicture(int player)
    {
        int avatar = chosenAvatar[Math.Clamp(player, 0, 1)];
        return avatar >= 0 && avatar < avatarTexArray.Length ? avatarTexArray[avatar] : null;
    }

    public void applyPlayerNamesInputData()
    {
        if (session.modeType == MODE_TYPE.SOLO)
        {
            session.playerNames[0] = (soloNameField?.Text ?? session.playerNames[0]).Trim();
            if (namePlayer1Field != null) namePlayer1Field.Text = session.playerNames[0];
        }
        else
        {
            session.playerNames[0] = (namePlayer1Field?.Text ?? session.playerNames[0]).Trim();
            session.playerNames[1] = (namePlayer2Field?.Text ?? session.playerNames[1]).Trim();
            if (soloNameField != null) soloNameField.Text = session.playerNames[0];
        }
    }

    public void onPlayerNameInputChange1(string val) => namePlayer1ErrorObj?.SetActive(val.Trim().Length == 0);

    public void onPlayerNameInputChange2(string val) => namePlayer2ErrorObj?.SetActive(val.Trim().Length == 0);

    public void setPlayerColorInUI()
    {
        if (colorPlayer1Image != null) colorPlayer1Image.Picture = playerColorImgs[session.player1isWhite ? 0 : 1];
        if (colorPlayer2Image != null) colorPlayer2Image.Picture = playerColorImgs[session.player1isWhite ? 1 : 0];
    }

    public void onPlayerColorSelected()
    {
        session.player1isWhite = !session.player1isWhite;
        setPlayerColorInUI();
    }

    public void onToPromoteSliderValueChange(float val)
    {
        board.toPromoteVal = Math.Clamp((int)val, 0, 4);
        toPromoteSlider?.SetValueWithoutNotify(board.toPromoteVal);
        refreshSetupSliderLabels();
    }

    public void onAILevelSliderValueChange(float val)
    {
        session.chessDifficulty = Math.Clamp((int)val, 1, GameSession.EXPERT);
        // The slider names one of the five levels: a finer step chosen before gives way to it.
        session.ladderStep = "";
        aiLevelSlider?.SetValueWithoutNotify(session.chessDifficulty);
        refreshSetupSliderLabels();
    }

    public const string LadderStepCaption = "FINER STEPS";

    /// <summary>
    /// "FINER STEPS": the next step of the strength ladder, from beginner to Expert and round again; the slider
    /// follows to the named level whose search the step uses.
    /// </summary>
    public void onClickLadderStep()
    {
        var steps = StrengthLadder.Steps;
        int at = indexOfStep(session.ladderStep);
        if (at < 0) at = steps.ToList().IndexOf(StrengthLadder.ForLevel(session.chessDifficulty));
        LadderStep next = steps[(at + 1) % steps.Count];
        session.ladderStep = next.IsNamedLevel ? "" : next.Name;
        session.chessDifficulty = next.Strength;
        aiLevelSlider?.SetValueWithoutNotify(session.chessDifficulty);
        refreshSetupSliderLabels();
    }

    /// <summary>Takes a stored step; a name the ladder does not know is the named level alone.</summary>
    public void loadLadderStep(string name)
    {
        int at = indexOfStep(name);
        session.ladderStep = at >= 0 && !StrengthLadder.Steps[at].IsNamedLevel ? name : "";
        if (at >= 0) session.chessDifficulty = StrengthLadder.Steps[at].Strength;
    }

    static int indexOfStep(string name)
    {
        var steps = StrengthLadder.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i].Name == name) return i;
        }
        return -1;
    }

    public void goToSelectAvatar(int val)
    {
        avatarPlayerToChoose = val == 1 ? 1 : 0;
        applyPlayerNamesInputData();
        if (selectAvatarTitleText != null) selectAvatarTitleText.Text = "Choose Avatar [ " + shortName(session.playerNames[avatarPlayerToChoose]) + " ]";
        // The generic face has no button picture of its own at start-up.
        var generic = Scene.Find(ScenePaths.Screen(SCREEN.SelectAvatar, "Avatars/") + notificationScript.GENERIC_AVATAR)?.GetComponent<UiImage>();
        if (generic != null) generic.Picture = avatarTexArray[notificationScript.GENERIC_AVATAR];
        screens.switchScreen(SCREEN.SelectAvatar);
    }

    public void onAvatarSelected(int val)
    {
        if (val < 0 || val > notificationScript.GENERIC_AVATAR) return;
        int p = avatarPlayerToChoose, q = 1 - p;
        bool solo = session.modeType == MODE_TYPE.SOLO;
        if (val != notificationScript.GENERIC_AVATAR && val == chosenAvatar[q] && !solo)
        {
            dialogs.messageBoxOk("This Avatar is already chosen by your opponent. Please choose another one.", null);
            return;
        }
        SCREEN target;
        if (solo)
        {
            if (session.playerNames[p] == avatarNames[chosenAvatar[p]] || session.playerNames[p] == "")
            {
                session.playerNames[p] = avatarNames[val];
                if (soloNameField != null) soloNameField.Text = session.playerNames[p];
                if (namePlayer1Field != null) namePlayer1Field.Text = session.playerNames[p];
            }
            chosenAvatar[p] = val;
            if (soloAvatarImage != null) soloAvatarImage.Picture = avatarTexArray[val];
            if (avatarPlayer1Image != null) avatarPlayer1Image.Picture = avatarTexArray[val];
            target = SCREEN.EnterNameSolo;
        }
        else
        {
            if (p == 1 && (session.playerNames[1] == avatarNames[chosenAvatar[1]] || session.playerNames[1] == ""))
            {
                session.playerNames[1] = avatarNames[val];
                if (namePlayer2Field != null) namePlayer2Field.Text = session.playerNames[1];
            }
            chosenAvatar[p] = val;
            if (p == 0)
            {
                if (avatarPlayer1Image != null) avatarPlayer1Image.Picture = avatarTexArray[val];
                if (soloAvatarImage != null) soloAvatarImage.Picture = avatarTexArray[val];
            }
            else if (avatarPlayer2Image != null)
            {
                avatarPlayer2Image.Picture = avatarTexArray[val];
            }
            target = SCREEN.EnterName;
        }
        screens.switchScreen(target);
        sound.playButtonClickSound();
    }

    /// <summary>The names beside the two sliders of the set-up screen.</summary>
    public void refreshSetupSliderLabels()
    {
        string p = promoteChoiceNames[Math.Clamp(board.toPromoteVal, 0, 4)];
        if (toPromoteNameText != null && toPromoteNameText.Text != p) toPromoteNameText.Text = p;
        string d = session.strengthName;
        // The two lowest steps' ratings are only bounds below the scale; they go without a number.
        if (session.ladderStep.Length > 0 && StrengthLadder.Steps.FirstOrDefault(s => s.Name == d) is { Elo: > 0 } step)
            d += "  \u00b7  " + step.Elo.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (aiLevelNameText != null && aiLevelNameText.Text != d) aiLevelNameText.Text = d;
    }

    /// <summary>Start button of the set-up screens: keep the players' choices, then start.</summary>
    public void onClickSetupStartBtn()
    {
        persistence.savePlayersData();
        session.onClickStartGameBtn();
    }

    /// <summary>
    /// Start button of the set-up screens. A game is only started once every player has a name (a name of
    /// blanks counts as none): an empty field shows its marker instead, so no banner or pause text ever
    /// greets a player with nothing.
    /// </summary>
    public void onClickStartIfNamed()
    {
        if (session.modeType == MODE_TYPE.SOLO)
        {
            bool empty = (soloNameField?.Text ?? session.playerNames[0]).Trim().Length == 0;
            soloNameErrorObj?.SetActive(empty);
            if (empty) return;
        }
        else
        {
            string n1 = namePlayer1Field?.Text ?? session.playerNames[0];
            string n2 = namePlayer2Field?.Text ?? session.playerNames[1];
            onPlayerNameInputChange1(n1);
            onPlayerNameInputChange2(n2);
            if (n1.Trim().Length == 0 || n2.Trim().Length == 0) return;
        }
        onClickSetupStartBtn();
    }
}
