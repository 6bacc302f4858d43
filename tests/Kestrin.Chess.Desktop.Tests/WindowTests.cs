namespace Kestrin.Chess.Desktop.Tests;

/// <summary>The real window (under Xvfb without a display): the scene is drawn and written to a picture.</summary>
public class WindowTests
{
    [Fact]
    public void AFixedStepRunWritesAPictureOfTheScene()
    {
        string work = ProgramRun.NewWorkFolder();
        try
        {
            string shot = Path.Combine(work, "shots", "shot.png");
            // The logo scene hands over to the game after about 6 s (360 frames).
            var r = ProgramRun.Run(work, window: true, "--fixed-step", "--frames", "480", "--screenshot", shot);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
            var picture = Picture.Load(shot);
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            // A lit, anti-aliased scene has hundreds of shades across most rows; a blank frame, a clear or a
            // background gradient has one colour per row.
            Assert.True(picture.DistinctColours() > 300, $"only {picture.DistinctColours()} colours");
            Assert.True(picture.DetailedRowShare() > 0.5, $"only {picture.DetailedRowShare():P0} of the rows show any detail");
            Assert.True(picture.LargestFlatShare() < 0.3, $"one colour covers {picture.LargestFlatShare():P0} of the picture");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }
}
