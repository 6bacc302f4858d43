using System.Text;
using Kestrin.Chess.Game.Content.Pictures;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Host;

/// <summary>
/// --install-desktop-entry: the menu entry (kestrin-chess.desktop) and the generated icon, installed for
/// this user in the XDG data folder, as the desktop's menus look for them. The entry starts this very
/// program, as it was started now.
/// </summary>
internal static class DesktopEntry
{
    public const string FileName = AppIcon.Name + ".desktop";

    /// <summary>Where the entry and the icon go: $XDG_DATA_HOME, or ~/.local/share.</summary>
    public static string DataFolder() => UserFolders.Xdg("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>Installs both files and says where; false (and why) when one could not be written.</summary>
    public static bool Install(TextWriter output, TextWriter errors)
    {
        string data = DataFolder();
        string entry = Path.Combine(data, "applications", FileName);
        string icon = Path.Combine(data, "icons", "hicolor", $"{IconImage.Size}x{IconImage.Size}", "apps", AppIcon.Name + ".png");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
            if (!IconImage.WritePng(IconImage.Build(), icon)) throw new IOException("the picture could not be written");
            Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
            File.WriteAllText(entry, Text(CommandLine()), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"kestrin-chess: cannot install the desktop entry in {data}: {e.Message}");
            return false;
        }
        output.WriteLine($"installed {entry}");
        output.WriteLine($"installed {icon}");
        return true;
    }

    /// <summary>The entry's text for the command that starts the game.</summary>
    public static string Text(IReadOnlyList<string> command) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=Kestrin Chess\n" +
        "GenericName=Chess\n" +
        "Comment=Play chess on a 3D board against the computer, an engine or a friend\n" +
        "Exec=" + string.Join(' ', command.Select(Quoted)) + "\n" +
        "Icon=" + AppIcon.Name + "\n" +
        "Terminal=false\n" +
        "Categories=Game;BoardGame;\n" +
        "Keywords=chess;board;\n";

    /// <summary>This program as started now: its own executable, or the .NET host and the program's file.</summary>
    private static string[] CommandLine()
    {
        string process = Environment.ProcessPath ?? "kestrin-chess";
        string program = Path.Combine(AppContext.BaseDirectory, "kestrin-chess.dll");
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, program] : [process];
    }

    /// <summary>
    /// An Exec argument: quoted when it holds a space or a character the desktop entry reserves, with ", `, $
    /// and \ escaped inside the quotes, and % doubled everywhere.
    /// </summary>
    public static string Quoted(string argument)
    {
        string text = argument.Replace("%", "%%");
        if (!text.Any(c => c is ' ' or '\t' or '\n' or '"' or '\'' or '\\' or '>' or '<' or '~' or '|' or '&' or ';' or '$' or '*' or '?' or '#' or '(' or ')' or '`'))
            return text;
        var quoted = new StringBuilder("\"");
        foreach (char c in text)
        {
            if (c is '"' or '`' or '$' or '\\') quoted.Append('\\');
            quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }
}
