using System.Text.Json;
using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>The real window (under Xvfb without a display): frames are drawn and written to pictures.</summary>
public class WindowTests
{
    [WindowFact]
    public void AFixedStepRunWritesAPictureOfItsLastFrame()
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            string shot = Path.Combine(work, "shots", "shot.png");
            var r = ProgramRun.Run(work, window: true, "--fixed-step", "--frames", "120", "--screenshot", shot);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
            var picture = Picture.Load(shot);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            // Two seconds in, the logo shows on its dark ground: down the middle of the picture the brass ring,
            // its dark inside, the ivory knight, the inside and the ring again, then the ground.
            var ground = picture.Pixels[0];
            var groundColour = new Color(ground.R / 255f, ground.G / 255f, ground.B / 255f);
            Assert.True(ground.R < 40 && ground.G < 40 && ground.B < 40, $"the ground is not dark: {groundColour}");
            var column = picture.RunsDownColumn(picture.Width / 2, groundColour, UiKit.Accent, UiKit.AccentDark, UiKit.Ivory);
            Assert.Equal(new[] { groundColour, UiKit.Accent, UiKit.AccentDark, UiKit.Ivory, UiKit.AccentDark, UiKit.Accent, groundColour },
                column.Take(7).Select(r => r.Colour).ToArray());
            // The medallion is centred: its ring reaches as far to the left as to the right across its middle row.
            int middle = (column[1].First + column[5].Last) / 2;
            var ring = picture.RunsAlongRow(middle, groundColour, UiKit.Accent).Where(r => r.Colour == UiKit.Accent).ToArray();
            Assert.True(ring.Length == 2, $"the ring crosses its middle row {ring.Length} times");
            Assert.InRange(ring[0].First + ring[1].Last - (picture.Width - 1), -4, 4);
            // Under it the name in ivory, centred, then the brass subtitle.
            var name = picture.Extent(column[6].First, picture.Height, UiKit.Ivory);
            Assert.True(name.Count > 500, $"only {name.Count} ivory pixels of the name under the medallion");
            Assert.InRange(name.MinX + name.MaxX - (picture.Width - 1), -8, 8);
            var sub = picture.Extent(name.MaxY + 1, picture.Height, UiKit.Accent);
            Assert.True(sub.Count > 100, $"only {sub.Count} brass pixels of the subtitle under the name");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [WindowFact]
    public void TheGameSceneShowsTheLitBoardAndPiecesWhereTheCameraPutsThem()
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            string shot = Path.Combine(work, "scene.png"), state = Path.Combine(work, "scene.json");
            // A script starts once the game scene has taken over from the logo.
            string script = ProgramRun.Script(work, "wait 1", "expect screen MainMenu", "screenshot " + shot, "state " + state, "quit");
            var r = ProgramRun.Run(work, window: true, "--fixed-step", "--script", script);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
            using var dump = JsonDocument.Parse(File.ReadAllBytes(state));
            // The start position on the board behind the main menu, in the places the camera maths give, with
            // the menu's buttons over it.
            var view = new DrawnView(Picture.Load(shot), dump.RootElement);
            view.AssertBoardMatchesThePosition(minimumSquaresSeen: 16, minimumPiecesSeen: 4);
            view.AssertButtonDrawn("NEW GAME");
            view.AssertButtonDrawn("QUIT");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
