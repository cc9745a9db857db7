/*
 * Plays the game as a separate headless process and checks that what it prints agrees with what it
 * leaves on disk. Each test gives the process a temporary data directory, parses its standard
 * output as one JSON object per line, and after the exit opens the preference store in that
 * directory through Stored. One test lets ten races finish and reconciles wins, winnings and
 * purchases; the other interrupts a long run with SIGTERM and compares the summary with the store.
 * The store must be read after the process has ended, because the final figures are the ones
 * compared.
 */
using System.Diagnostics;
using System.Text.Json;
using Game.Scripts.Controllers;
using Platform.Preferences;

namespace App.Tests;

/// <summary>The real level cycle played by the autopilot in its own process, and what reaches the disk.</summary>
public sealed class HeadlessLoopTests
{
    private static readonly string[] UpgradeTitles = ["Earning", "Speed", "Oxygen"];

    [Fact]
    public void Ten_autoplayed_races_count_the_wins_pay_them_through_collect_and_keep_count_money_and_purchases_on_disk()
    {
        string dir = AppProcess.TempDirectory();
        AppProcess.Result r = AppProcess.Run(["--headless", "--autoplay", "--races", "10", "--seed", "7", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StandardError);

        // The summary line is told apart by its "summary" property, so what remains is one element
        // per race, in the order played.
        List<JsonElement> races = [.. JsonLines(r.StandardOutput).Where(l => !l.TryGetProperty("summary", out _))];
        Assert.Equal(10, races.Count);
        int wins = 0;
        foreach (JsonElement race in races)
        {
            bool success = race.GetProperty("success").GetBoolean();
            wins += success ? 1 : 0;
            int earned = race.GetProperty("earnedMoney").GetInt32();
            Assert.True(success ? earned > 0 : earned == 0, $"paid {earned} for a race won: {success}");
            // The printed count is cumulative: a win raises it by one and a loss repeats the
            // previous value.
            Assert.Equal(wins, race.GetProperty("completedLevels").GetInt32());
        }

        Stored stored = Stored.Read(dir);
        JsonElement last = races[^1];
        Assert.Equal(wins, stored.CompletedLevels);
        Assert.Equal(last.GetProperty("money").GetInt32(), stored.Money);

        // The autopilot bought levels with its winnings: what they cost is what the winnings and pick-ups lack.
        int spent = UpgradeTitles.Sum(t => Enumerable.Range(1, stored.UpgradeLevels[t] - 1).Sum(UpgradeController.PriceFunction));
        // Level n has cost the prices of levels 1 to n - 1: level 3 adds PriceFunction(1) and
        // PriceFunction(2), while level 1 sums an empty range and adds nothing.
        Assert.True(spent > 0, "nothing was bought");
        int earnedTotal = races.Sum(x => x.GetProperty("earnedMoney").GetInt32());
        // Money left plus money spent, less the winnings, is what came from elsewhere. It may not
        // be negative, and ten races allow at most 2000.
        Assert.InRange(stored.Money + spent - earnedTotal, 0, races.Count * 200);
    }

    [Fact]
    public async Task A_SIGTERM_mid_run_saves_count_and_money_before_the_process_ends()
    {
        string dir = AppProcess.TempDirectory();
        using Process process = AppProcess.Start(["--headless", "--autoplay", "--races", "1000", "--seed", "7", "--data-dir", dir]);
        // Standard error is drained in the background, since a full pipe would block the program
        // while the test waits on its other stream.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        // Two printed lines prove that the run is under way before the signal goes out; a null
        // line means the output closed early and also ends the loop.
        while (lines.Count < 2 && await process.StandardOutput.ReadLineAsync() is { } line)
        {
            lines.Add(line);
        }

        // The kill command is used because Process.Kill sends SIGKILL on Unix, which gives a
        // program no chance to save.
        using (Process kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
        {
            await kill.WaitForExitAsync();
        }

        string rest = await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end after SIGTERM");
        // A process ended by a signal conventionally reports 128 plus its number, so SIGTERM (15)
        // gives 143.
        Assert.True(process.ExitCode == 128 + 15, await stderr);

        JsonElement summary = JsonLines(rest).Single(l => l.TryGetProperty("summary", out _));
        Stored stored = Stored.Read(dir);
        Assert.True(stored.CompletedLevels >= 1, "no won race was kept");
        Assert.Equal(summary.GetProperty("completedLevels").GetInt32(), stored.CompletedLevels);
        Assert.Equal(summary.GetProperty("money").GetInt32(), stored.Money);
        Assert.True(stored.Money > 0);
    }

    /// <summary>
    /// Evaluated lazily, so each enumeration parses again; the documents stay undisposed because
    /// their elements are used afterwards.
    /// </summary>
    private static IEnumerable<JsonElement> JsonLines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement);

    /// <summary>What a run left in its preference store, read the way the next run would.</summary>
    private sealed record Stored(int CompletedLevels, int Money, Dictionary<string, int> UpgradeLevels)
    {
        public static Stored Read(string dataDirectory)
        {
            using var store = new SqlitePreferenceStore(Path.Combine(dataDirectory, "preferences.db"));
            int money = 0;
            string inventory = store.GetString("orvel_inventory", string.Empty);
            // With no inventory stored there is nothing to parse, and money stays 0.
            if (inventory.Length > 0)
            {
                foreach (JsonElement i in JsonDocument.Parse(inventory).RootElement.GetProperty("inventories").EnumerateArray())
                {
                    foreach (JsonElement record in i.GetProperty("records").EnumerateArray())
                    {
                        if (i.GetProperty("id").GetString() == "account" && record.GetProperty("id").GetString() == "money")
                        {
                            money = record.GetProperty("quantity").GetInt32();
                        }
                    }
                }
            }

            // A level never stored is the upgrade's start level, 1.
            return new Stored(
                store.GetInt("CompletedLevelCount", 0),
                money,
                UpgradeTitles.ToDictionary(t => t, t => Math.Max(1, store.GetInt("upgrade_" + t, 0))));
        }
    }
}
