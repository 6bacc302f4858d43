using System.Runtime.InteropServices;

namespace Kestrin.Chess.Desktop.Bench;

/// <summary>
/// Sets variables in the process's native environment, where the graphics driver reads them.
/// .NET keeps its own copy on Unix, so <see cref="Environment.SetEnvironmentVariable(string, string)"/>
/// does not reach a driver loaded later.
/// </summary>
internal static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    public static bool Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        return !OperatingSystem.IsWindows() && SetEnv(name, value, 1) == 0;
    }
}
