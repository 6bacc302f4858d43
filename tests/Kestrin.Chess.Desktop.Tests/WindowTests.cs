using System.Text.Json;

namespace Kestrin.Chess.Desktop.Tests;

/// <summary>The real window (under Xvfb without a display): frames are drawn and written to pictures.</summary>
public class WindowTests
{
    [Fact]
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
            // Two seconds in, the logo shows on its dark ground: anti-aliased lettering and the bar, not one flat colour.
            Assert.True(picture.DistinctColours() > 64, $"only {picture.DistinctColours()} colours");
            Assert.True(picture.LargestFlatShare() < 0.985, $"one colour covers {picture.LargestFlatShare():P1} of the picture");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    [Fact]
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
