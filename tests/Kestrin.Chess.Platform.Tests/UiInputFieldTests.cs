/*
 * Runs a UiInputField through frames of a test Harness, the way pointer and keyboard input reach
 * it in use. FieldWith builds a canvas with one field and a list that collects its change events.
 * Press and Type then each turn a user action into frames, and the tests read text, focus and
 * selection afterwards. The field carries its state from frame to frame, so the order of presses
 * and keys in a test is part of what it checks.
 */
using System.Numerics;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Platform.Tests;

/// <summary>Editing a single-line field as a desktop user does: a press selects the whole text.</summary>
public class UiInputFieldTests
{
    private static readonly Vector2 FieldCentre = new(640f, 360f);
    private static readonly Vector2 Elsewhere = new(20f, 20f);

    private static (Harness h, UiInputField field, List<string> changes) FieldWith(string text, int limit = 0)
    {
        var h = new Harness();
        var canvas = h.Scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>();
        var o = h.Scene.CreateObject("Name", canvas);
        o.AddComponent<UiRect>().SizeDelta = new Vector2(300f, 60f);
        o.AddComponent<UiImage>();
        var field = o.AddComponent<UiInputField>();
        field.CharacterLimit = limit;
        // Set before the handler is attached and without notifying, so the list holds only changes
        // made by the test's own input.
        field.SetTextWithoutNotify(text);
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        h.Frame();
        return (h, field, changes);
    }

    private static void Press(Harness h, Vector2 at)
    {
        // A click takes two frames: pressed is true only in the first, and the second reports the
        // release with held already false.
        h.Frame(fill: i => i.SetPointer(at, held: true, pressed: true, released: false));
        h.Frame(fill: i => i.SetPointer(at, held: false, pressed: false, released: true));
    }

    private static void Type(Harness h, string text, bool backspace = false) =>
        h.Frame(fill: i => { i.TypedText = text; i.Backspace = backspace; });

    [Theory]
    [InlineData("Will", "Bob", false, "Bob")]     // typing replaces the selected default
    [InlineData("Will", "", true, "")]            // backspace removes all of it
    [InlineData("Will", "B", true, "B")]          // backspace and a character in one frame
    [InlineData("", "Bob", false, "Bob")]         // nothing to select in an empty field
    [InlineData("Will", "Robertsonian", false, "Robert")] // the limit holds for the replacement
    public void APressSelectsAllSoTheFirstKeyReplacesIt(string start, string typed, bool backspace, string expected)
    {
        var (h, field, changes) = FieldWith(start, limit: 6);
        Press(h, FieldCentre);
        Assert.True(field.IsFocused);
        Assert.Equal(start.Length > 0, field.IsAllSelected);

        // Backspace must act before the typed text: "Will" with "B" and backspace gives "B", while
        // the other order would end empty.
        Type(h, typed, backspace);

        Assert.Equal(expected, field.Text);
        Assert.False(field.IsAllSelected);
        // One frame gives one event with the final text, even when it both deletes and types.
        Assert.Equal(new[] { expected }, changes);
    }

    [Fact]
    public void AfterTheFirstKeyTypingAppendsAndBackspaceTakesOneCharacter()
    {
        var (h, field, _) = FieldWith("Will");
        Press(h, FieldCentre);
        Type(h, "Bo");
        Type(h, "b");
        Type(h, "", backspace: true);
        Assert.Equal("Bo", field.Text);
    }

    [Fact]
    public void ASecondPressOnTheFocusedFieldDropsTheSelectionToExtendTheText()
    {
        var (h, field, _) = FieldWith("Will");
        Press(h, FieldCentre);
        // This press finds the field focused, so it clears the selection and "y" lands after
        // "Will".
        Press(h, FieldCentre);
        Assert.True(field.IsFocused);
        Assert.False(field.IsAllSelected);
        Type(h, "y");
        Assert.Equal("Willy", field.Text);
    }

    [Fact]
    public void LeavingAndRefocusingSelectsAgain()
    {
        var (h, field, _) = FieldWith("Will");
        string? ended = null;
        field.EndEdit += s => ended = s;
        Press(h, FieldCentre);
        Type(h, "Bob");
        Press(h, Elsewhere);
        Assert.Equal("Bob", ended);
        Assert.False(field.IsFocused);
        Assert.False(field.IsAllSelected);

        // Focus from code selects too, with no frame in between, so "Ann" replaces "Bob" instead
        // of making "BobAnn".
        field.Focus();
        Assert.True(field.IsAllSelected);
        Type(h, "Ann");
        Assert.Equal("Ann", field.Text);
    }
}
