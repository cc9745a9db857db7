using System.Text.Json;

namespace App.Tests;

/// <summary>The player services in a real run: the country, the pixel page's launches and the deep link.</summary>
public sealed class PlayerServicesRunTests
{
    private static readonly string[] Launches = ["FirstTimePlaying", "CUSTOM_EVENT_1", "NotFirstTimePlaying", "CUSTOM_EVENT_2"];

    /// <summary>The records <c>app events --json</c> shows under <paramref name="names"/>, as "client name" and, when asked, " key=value" each.</summary>
    private static List<string> Events(string dir, string[] names, bool withParameters = true)
    {
        AppProcess.Result r = AppProcess.Run(["events", "--json", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StandardError);
        var lines = new List<string>();
        foreach (string line in r.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using JsonDocument record = JsonDocument.Parse(line);
            JsonElement root = record.RootElement;
            string name = root.GetProperty("name").GetString()!;
            if (names.Contains(name))
            {
                string parameters = !withParameters ? string.Empty : string.Concat(root.GetProperty("parameters").EnumerateArray()
                    .Select(p => $" {p.GetProperty("key").GetString()}={p.GetProperty("value")}"));
                lines.Add($"{root.GetProperty("client").GetString()} {name}{parameters}");
            }
        }

        return lines;
    }

    [Fact]
    public void The_first_run_reports_a_first_launch_and_the_looked_up_country_and_the_next_run_a_later_launch()
    {
        // Frames are simulated and the look-up and the page are real, so the runs last a few thousand frames: a
        // headless run would otherwise end before a loaded machine has answered. Whether "ConfigTag" already has the
        // country depends on which comes first in wall time, so the SDK's own tests check that one.
        string dir = AppProcess.TempDirectory();
        string[] run = ["--headless", "--frames", "3000", "--seed", "3", "--data-dir", dir, "--deep-link", "oxygendash://open?{source},{promo}/{level},{2}"];

        AppProcess.Result first = AppProcess.Run(run);
        Assert.True(first.ExitCode == 0, first.StandardError);
        Assert.Contains("DeepLinkManager: 2 parameters read from the deep link", first.StandardError);
        Assert.Equal(["facebook-pixel FirstTimePlaying", "snap-pixel CUSTOM_EVENT_1"], Events(dir, Launches, withParameters: false));
        Assert.Contains("firebase CountryObtained CountryCode=TR", Events(dir, ["CountryObtained"]));

        AppProcess.Result second = AppProcess.Run(run[..^2]);
        Assert.True(second.ExitCode == 0, second.StandardError);
        Assert.Equal(
            ["facebook-pixel FirstTimePlaying", "snap-pixel CUSTOM_EVENT_1", "facebook-pixel NotFirstTimePlaying", "snap-pixel CUSTOM_EVENT_2"],
            Events(dir, Launches, withParameters: false));
    }

    [Fact]
    public void The_deep_link_option_is_read()
    {
        (RunOptions? options, string? error) = CommandLine.Parse(["--deep-link", "oxygendash://open?{source},{promo}"]);

        Assert.Null(error);
        Assert.Equal("oxygendash://open?{source},{promo}", options!.DeepLink);
    }
}
