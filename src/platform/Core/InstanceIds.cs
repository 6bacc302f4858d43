namespace Kestrin.Chess.Platform;

/// <summary>Process-wide source of ids for objects and components (unique for the life of the process).</summary>
internal static class InstanceIds
{
    private static int _next;
    public static int Next() => Interlocked.Increment(ref _next);
}
