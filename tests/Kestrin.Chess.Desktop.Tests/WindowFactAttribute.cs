namespace Kestrin.Chess.Desktop.Tests;

/// <summary>
/// A test that opens the program's window. Where no window can be opened it is reported as skipped, with
/// the reason and what to install, rather than failing on the missing display or passing unseen.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (ProgramRun.WhyNoWindow is { } why) Skip = why;
    }
}
