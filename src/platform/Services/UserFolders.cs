namespace Kestrin.Chess.Platform;

/// <summary>The user's base folders on Linux and other XDG desktops.</summary>
public static class UserFolders
{
    /// <summary>
    /// The XDG base folder named by <paramref name="variable"/> when it holds an absolute path (the standard
    /// ignores a relative one), otherwise <paramref name="fallback"/> under the home folder.
    /// </summary>
    public static string Xdg(string variable, string fallback)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
