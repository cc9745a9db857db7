/*
 * Starts the app as a separate process and judges it from outside, by its exit code, its standard
 * error and the screenshot it leaves on disk. A test skips itself where the machine cannot provide
 * the conditions it needs.
 */
namespace App.Tests;

public sealed class WindowTests
{
    [SkippableFact]
    public void A_screenshot_of_the_window_is_a_portrait_picture_with_something_in_it()
    {
        Skip.IfNot(AppProcess.HasDisplay || AppProcess.HasVirtualDisplay, "no display and no virtual X server here");
        string dir = AppProcess.TempDirectory();
        string shot = Path.Combine(dir, "shot.png");

        // The virtual display is used just when there is no real one; the skip above has made sure
        // that one of the two exists.
        AppProcess.Result r = AppProcess.Run(
            ["--screenshot", shot, "--frames", "30", "--data-dir", Path.Combine(dir, "data")],
            underVirtualDisplay: !AppProcess.HasDisplay);

        Assert.True(r.ExitCode == 0, r.StandardError);
        PngImage png = PngImage.Read(shot);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        Assert.True(png.DistinctColours() > 50, "the picture is (nearly) one flat colour");
    }

    [SkippableFact]
    public void Without_a_display_the_window_stops_with_one_line_and_exit_1_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is read from the environment on Linux");

        AppProcess.Result r = AppProcess.Run(["--frames", "5", "--data-dir", AppProcess.TempDirectory()], withoutDisplay: true);

        Assert.Equal(1, r.ExitCode);
        // Taking the last non-empty line lets other output come before the message.
        string last = r.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Equal("app: no display to open the window on (DISPLAY is not set); use --headless, or run under xvfb-run", last);
    }
}
