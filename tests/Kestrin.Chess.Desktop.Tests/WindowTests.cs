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
    public void TheGameSceneIsDrawnLitTexturedAndSmooth()
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            string shot = Path.Combine(work, "scene.png");
            // A script starts once the game scene has taken over from the logo.
            string script = ProgramRun.Script(work, "wait 1", "expect screen MainMenu", "screenshot " + shot, "quit");
            var r = ProgramRun.Run(work, window: true, "--fixed-step", "--script", script);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
            var picture = Picture.Load(shot);
            // The room, the table and the board under the key light: thousands of shades across nearly every
            // row; a missing light, texture or scene leaves a few flat colours and plain rows.
            Assert.True(picture.DistinctColours() > 1000, $"only {picture.DistinctColours()} colours");
            Assert.True(picture.LargestFlatShare() < 0.15, $"one colour covers {picture.LargestFlatShare():P0} of the picture");
            Assert.True(picture.DetailedRowShare() > 0.8, $"only {picture.DetailedRowShare():P0} of the rows show detail");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
