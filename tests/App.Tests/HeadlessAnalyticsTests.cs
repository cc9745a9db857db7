/*
 * Runs the app headless with autoplay, then runs its events command on the same data directory and
 * compares the stored analytics with the race lines the run printed. Races turns a run's output
 * into one JSON element per race, and Events turns the listing into Event records in printed
 * order. One test matches the nth race with the nth level event of each client and checks that a
 * later run only adds to the store. The other kills a run partway and reads what is left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace App.Tests;

/// <summary>
/// The game's level events as the analytics clients keep them: what `app events` reads back after whole autoplayed
/// runs, checked against the runs' own race lines.
/// </summary>
public sealed class HeadlessAnalyticsTests
{
    private static readonly string[] Clients = ["gameanalytics", "firebase", "facebook"];

    [Fact]
    public void Each_race_leaves_one_first_touch_and_one_level_complete_at_every_client_and_a_second_run_appends()
    {
        string dir = AppProcess.TempDirectory();
        List<JsonElement> first = Races(AppProcess.Run(["--headless", "--autoplay", "--races", "5", "--seed", "11", "--data-dir", dir]));
        List<Event> afterFirst = Events(dir);

        // LevelIndex is expected to be the number of levels completed before the race, so this
        // value lags one race behind: race 1 is checked against 0, race 2 against the
        // completedLevels that race 1 reported.
        int completedBefore = 0;
        for (int race = 0; race < first.Count; race++)
        {
            string tag = first[race].GetProperty("levelTag").GetString()!;
            bool success = first[race].GetProperty("success").GetBoolean();
            foreach (string client in Clients)
            {
                // Events are paired with races by position. ElementAt throws when a client kept
                // too few, so a missing event fails here, while surplus ones are caught by the
                // counts after the loop.
                Event touch = afterFirst.Where(e => e.Is(client, "GD_LevelFirstTouch")).ElementAt(race);
                Event complete = afterFirst.Where(e => e.Is(client, "GD_LevelComplete")).ElementAt(race);
                // The times are compared as text, which matches time order only while the listing
                // prints them in one fixed-width format. Equal times pass.
                Assert.True(string.CompareOrdinal(touch.At, complete.At) <= 0, $"race {race + 1} at {client}: first touch after its completion");
                if (client == "gameanalytics")
                {
                    // Design events carry no parameters.
                    continue;
                }

                // The keys are compared in sequence, so a changed order fails just as a missing
                // key does.
                Assert.Equal(["LevelIndex", "LevelTag", "TriggerAction", "PrevOppLevelIndex"], touch.Keys);
                Assert.Equal(["LevelIndex", "LevelTag", "m_LevelDuration", "IsSuccess", "TriggerAction", "PrevOppLevelIndex"], complete.Keys);
                Assert.Equal(completedBefore.ToString(CultureInfo.InvariantCulture), complete.Text("LevelIndex"));
                Assert.Equal(tag, complete.Text("LevelTag"));
                Assert.Equal(success ? "1" : "0", complete.Text("IsSuccess"));
                Assert.Equal(tag, touch.Text("LevelTag"));
                Assert.InRange(double.Parse(complete.Text("m_LevelDuration")!, CultureInfo.InvariantCulture), 1d, 600d);
            }

            // Updated only after every client has been checked against the earlier count.
            completedBefore = first[race].GetProperty("completedLevels").GetInt32();
        }

        Assert.All(Clients, c => Assert.Equal(first.Count, afterFirst.Count(e => e.Is(c, "GD_LevelComplete"))));
        Assert.All(Clients, c => Assert.Equal(first.Count, afterFirst.Count(e => e.Is(c, "GD_LevelFirstTouch"))));

        List<JsonElement> second = Races(AppProcess.Run(["--headless", "--autoplay", "--races", "2", "--seed", "12", "--data-dir", dir]));
        List<Event> afterSecond = Events(dir);
        // Event is a record of strings, so this compares by value: the earlier events must come
        // back with the same order, times and raw parameter text.
        Assert.Equal(afterFirst, afterSecond.Take(afterFirst.Count));
        Assert.All(Clients, c => Assert.Equal(first.Count + second.Count, afterSecond.Count(e => e.Is(c, "GD_LevelComplete"))));
        // ElementAt(first.Count) is the second run's first completion, index 5 after five races.
        // Its LevelIndex must equal the first run's final completedLevels, which shows that
        // progress carries over through the data directory.
        Assert.Equal(
            first[^1].GetProperty("completedLevels").GetInt32().ToString(CultureInfo.InvariantCulture),
            afterSecond.Where(e => e.Is("firebase", "GD_LevelComplete")).ElementAt(first.Count).Text("LevelIndex"));
    }

    [Fact]
    public void A_run_killed_mid_race_leaves_a_store_that_opens_with_what_it_had_recorded()
    {
        string dir = AppProcess.TempDirectory();
        using (Process run = AppProcess.Start(["--headless", "--autoplay", "--races", "50", "--seed", "13", "--data-dir", dir]))
        {
            // Standard error is drained in the background, so a full pipe cannot block the child
            // while the test waits on standard output.
            _ = run.StandardError.ReadToEndAsync();
            // Killed without warning once the first race has been reported, while the second is on.
            string? line = run.StandardOutput.ReadLine();
            // ReadLine returns null when the process closes its output without printing a line,
            // for example after a failed start.
            Assert.NotNull(line);
            run.Kill();
            // Kill does not wait for the process to end; the store is read only once it has, when
            // its file handles are closed.
            run.WaitForExit();
        }

        List<Event> kept = Events(dir);
        // At least one completion per client is enough, since how far the run got beyond its first
        // race varies.
        Assert.All(Clients, c => Assert.True(kept.Any(e => e.Is(c, "GD_LevelComplete")), c));
        Assert.Contains(kept, e => e.Is("firebase", "ConfigTag"));
    }

    /// <summary>
    /// Fails with the run's standard error unless it exited 0. The line with a summary property is
    /// dropped, leaving the race lines. The returned elements read from their JsonDocument, so
    /// disposing it here would make them unusable.
    /// </summary>
    private static List<JsonElement> Races(AppProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, run.StandardError);
        return [.. run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => !e.TryGetProperty("summary", out _))];
    }

    /// <summary>
    /// Reads the store through the program's own events command, in a second process, so these
    /// tests also depend on its JSON format.
    /// </summary>
    private static List<Event> Events(string dir)
    {
        AppProcess.Result listing = AppProcess.Run(["events", "--json", "--data-dir", dir]);
        Assert.True(listing.ExitCode == 0, listing.StandardError);
        return [.. listing.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Event.Parse)];
    }

    /// <summary>One line of "app events --json": when, which client, the event's name and its parameters in order.</summary>
    private sealed record Event(string At, string Client, string Name, string Parameters)
    {
        /// <summary>The keys the game and the facade sent, in order; the Facebook-like client adds the advertiser id it collects.</summary>
        public IReadOnlyList<string> Keys => [.. JsonDocument.Parse(Parameters).RootElement.EnumerateArray()
            .Select(p => p.GetProperty("key").GetString()!)
            .Where(k => k != "advertiser_id")];

        public static Event Parse(string line)
        {
            JsonElement e = JsonDocument.Parse(line).RootElement;
            // The parameters are kept as raw JSON text so that the record's equality covers them,
            // order included. A line without the property is treated as an empty list, so Keys and
            // Text still work on it.
            string parameters = e.TryGetProperty("parameters", out JsonElement p) ? p.GetRawText() : "[]";
            return new Event(e.GetProperty("time").GetString()!, e.GetProperty("client").GetString()!, e.GetProperty("name").GetString()!, parameters);
        }

        public bool Is(string client, string name) => Client == client && Name == name;

        /// <summary>
        /// Returns the first entry with this key, or null if there is none. Strings come back
        /// without quotes and other kinds as their JSON text, so the number 5 and the string "5"
        /// both give 5.
        /// </summary>
        public string? Text(string key)
        {
            foreach (JsonElement p in JsonDocument.Parse(Parameters).RootElement.EnumerateArray())
            {
                if (p.GetProperty("key").GetString() == key)
                {
                    JsonElement v = p.GetProperty("value");
                    return v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
                }
            }

            return null;
        }
    }
}
