/*
 * Lays out the opponent settings and hands the two input fields and two text lines to
 * OpponentChoice, which reads and fills them from then on. Build has to run before
 * OpponentChoice.Load, because Load skips widgets that are still null and the stored path would
 * not appear.
 */
using Kestrin.Chess.Platform;
using static Kestrin.Chess.Game.Shell.UiKit;

namespace Kestrin.Chess.Game.Opponents;

/// <summary>The settings page where the player names an engine program as the opponent, or goes back to the built-in one.</summary>
public static class OpponentPage
{
    public const string PathFieldName = "EnginePathField";
    public const string ArgumentsFieldName = "EngineArgsField";

    public static void Build(SceneObject page, OpponentChoice choice)
    {
        Label(page, "CurrentLabel", "PLAYING AGAINST", 0f, 0f, 170f, 26f, Small, Muted, TextAlign.MiddleLeft, true);
        choice.CurrentText = fitted(Label(page, "Current", "", 170f, 0f, 430f, 26f, Small, Accent, TextAlign.MiddleLeft, true));
        // Rows are placed by hand: a field is 40 high, so this one ends at 72 and the next starts
        // at 78; changing a height means moving everything below.
        choice.PathField = field(page, PathFieldName, "Engine program, such as /usr/games/stockfish", 32f);
        choice.ArgumentsField = field(page, ArgumentsFieldName, "Its arguments, if it needs any", 78f);
        Button(page, "UseEngineBtn", "CHECK AND USE", 0f, 126f, 290f, 40f, Style.Primary, choice.onClickUseEngineProgram, Small);
        Button(page, "BuiltInEngineBtn", "BUILT-IN ENGINE", 310f, 126f, 290f, 40f, Style.Secondary, choice.onClickUseBuiltInEngine, Small);
        choice.StatusText = Label(page, "Status", "", 0f, 170f, 600f, 44f, Small, Muted, TextAlign.UpperLeft, false, true);
    }

    static UiInputField field(SceneObject page, string name, string placeholder, float y)
    {
        var f = InputField(Box(Node(page, name), 0f, y, 600f, 40f), placeholder, 400);
        // Paths are long: the text shrinks to stay inside the field.
        if (f.TextComponent != null) fitted(f.TextComponent);
        return f;
    }

    /// <summary>
    /// Changes the given text and returns the same object, so a call can wrap the creation of a
    /// label.
    /// </summary>
    static UiText fitted(UiText text)
    {
        text.Wrap = false;
        text.AutoSize = true;
        text.MinFontSize = 11f;
        return text;
    }
}
