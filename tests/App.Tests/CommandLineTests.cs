/*
 * Checks command-line handling at two levels: CommandLine.Parse is called in-process for the
 * options or error it returns, and the whole program is launched through AppProcess for its exit
 * code, output and files. Parse returns a pair, and a refused line must give null options together
 * with a non-blank error. The process tests point --data-dir into a temporary directory, so the
 * files a run creates, or must not create, can be checked there.
 */
namespace App.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--deep-link")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--headless", "--screenshot", "x.png", "--frames", "2")]
    public void Bad_arguments_are_refused_with_the_usage(params string[] args)
    {
        (RunOptions? options, string? error) = CommandLine.Parse(args);
        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Good_arguments_are_read()
    {
        (RunOptions? options, _) = CommandLine.Parse(["--headless", "--seed", "-7", "--frames", "600", "--data-dir", "/tmp/x"]);
        Assert.NotNull(options);
        Assert.True(options.Headless);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(600, options.Frames);
        Assert.Equal("/tmp/x", options.DataDirectory);
    }

    [Fact]
    public void The_program_exits_2_on_a_bad_argument_and_starts_nothing()
    {
        string dir = AppProcess.TempDirectory();
        // The valid --data-dir comes before the bad argument, so the folder check below shows that
        // nothing was created even though its path had already been given.
        AppProcess.Result r = AppProcess.Run(["--data-dir", Path.Combine(dir, "data"), "--nonsense"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage:", r.StandardError);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")));
    }

    [Fact]
    public void A_headless_run_of_600_frames_exits_0_with_its_summary_and_keeps_its_files_in_the_data_directory()
    {
        string dir = AppProcess.TempDirectory();
        AppProcess.Result r = AppProcess.Run(["--headless", "--frames", "600", "--seed", "3", "--data-dir", dir]);
        // The condition form of the assert lets a failing run show its standard error as the
        // message.
        Assert.True(r.ExitCode == 0, r.StandardError);
        Assert.Contains("\"frames\":600", r.StandardOutput);
        Assert.True(File.Exists(Path.Combine(dir, "preferences.db")));
        Assert.True(File.Exists(Path.Combine(dir, "logs", "game.log")));
    }
}
