namespace Kestrin.Chess.Platform;

/// <summary>
/// What the scripted driver needs from the game: the screen shown, a state dump by field names, and the
/// legal moves of the side to move. Operations are run by name through <see cref="OperationTable.TryCall(object, string, IReadOnlyList{string}, out string?)"/>.
/// </summary>
public interface IAutomationTarget
{
    string CurrentScreen { get; }

    /// <summary>Adds the game's fields under their own names (enumerations as their names).</summary>
    void WriteState(IDictionary<string, object?> state);

    /// <summary>Moves of the person to move as "e2e4"; a promotion appears once.</summary>
    IReadOnlyList<string> LegalMovesForAutomation();
}
