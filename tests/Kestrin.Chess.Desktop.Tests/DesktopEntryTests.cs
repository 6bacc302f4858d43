/*
 * Checks how the program registers itself with a Linux desktop. One test calls DesktopEntry.Quoted
 * directly; the other runs the program with --install-desktop-entry and inspects the entry and
 * icon it leaves in a temporary data folder.
 */
using Kestrin.Chess.Desktop.Host;

namespace Kestrin.Chess.Desktop.Tests;

public class DesktopEntryTests
{
    /// <summary>
    /// A space brings on the surrounding quotes, inside which $, the quote and the backslash each
    /// get a backslash. A percent sign is doubled and needs no quotes, since it otherwise starts a
    /// field code.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/kestrin-chess", "/usr/bin/kestrin-chess")]
    [InlineData("/home/ann/My Games/kestrin-chess", "\"/home/ann/My Games/kestrin-chess\"")]
    [InlineData("/opt/100%/kestrin-chess", "/opt/100%%/kestrin-chess")]
    [InlineData("/opt/$HOME \"x\"/a\\b", "\"/opt/\\$HOME \\\"x\\\"/a\\\\b\"")]
    public void An_Exec_argument_is_quoted_and_escaped_as_desktop_entries_want(string argument, string written) =>
        Assert.Equal(written, DesktopEntry.Quoted(argument));

    [Fact]
    public void The_entry_and_the_generated_icon_are_installed_in_the_XDG_data_folder()
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            string data = Path.Combine(work, "data");
            // XDG_DATA_HOME points into the work folder, so the run leaves the user's own menu
            // entries and icons alone.
            var r = ProgramRun.Run(work, false, new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data }, "--install-desktop-entry");
            Assert.True(r.ExitCode == 0, r.Errors);

            string entry = Path.Combine(data, "applications", "kestrin-chess.desktop");
            var lines = File.ReadAllLines(entry);
            Assert.Equal("[Desktop Entry]", lines[0]);
            Assert.Contains("Icon=kestrin-chess", lines);
            Assert.Contains("Type=Application", lines);
            // the entry starts the program that installed it: the .NET host and the program's file here
            string[] exec = lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..].Split(' ');
            // Splitting at spaces works only while neither path contains one; a quoted path would
            // fall apart here and fail the check.
            Assert.All(exec, part => Assert.True(File.Exists(part), $"{part} does not exist"));
            Assert.EndsWith("kestrin-chess.dll", exec[^1]);

            var icon = Picture.Load(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "kestrin-chess.png"));
            Assert.Equal((256, 256), (icon.Width, icon.Height));
            Assert.Equal(0, icon.Pixels[0].A);                       // a round icon on a clear ground
            // Pixels are stored row by row, 256 to a row, so this is column 13 of the middle row,
            // 128.
            var ring = icon.Pixels[128 * 256 + 13];                   // the brass ring at the left edge
            Assert.True(ring.A == 255 && ring.R > ring.B + 80, $"no brass at the ring: {ring.R} {ring.G} {ring.B} {ring.A}");
            Assert.Contains(r.Output.Split('\n'), l => l == "installed " + entry);
        }
        finally
        {
            // A failed clean-up is ignored, so that it cannot replace the test's own result.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}
