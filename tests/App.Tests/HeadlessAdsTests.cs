using System.Globalization;
using System.Text.Json;
using Harness;

namespace App.Tests;

/// <summary>
/// Ads over a whole autoplayed headless run: what the event store holds is what the show gap and the races' lengths
/// imply, counted from the run's own race lines and the configuration it applied.
/// </summary>
public sealed class HeadlessAdsTests
{
    private const int Races = 20;
    private const string InterstitialUnit = "int-7c1e5a90";

    [Fact]
    public void Twenty_autoplayed_races_record_one_opportunity_after_each_race_and_a_shown_interstitial_with_its_revenue_wherever_the_gap_has_passed()
    {
        string dir = AppProcess.TempDirectory();
        AppProcess.Result run = AppProcess.Run(["--headless", "--autoplay", "--races", Races.ToString(CultureInfo.InvariantCulture), "--seed", "7", "--data-dir", dir]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        double[] raceSeconds = [.. run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).SkipLast(1)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("simSeconds").GetDouble())];
        AppProcess.Result listing = AppProcess.Run(["events", "--json", "--data-dir", dir]);
        Assert.Equal(0, listing.ExitCode);
        List<Record> records = [.. listing.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Record.Parse)];

        // The interstitial is asked for as the level cycle fades to the next level; the run stops as its last race
        // ends, before that fade. A request is shown when the gap has passed since the last close (or the start),
        // and a race lies wholly between a close and the next request, so every race at least as long as the gap
        // ends in a shown interstitial; a shorter one does when the screens around it made up the rest.
        int gap = ShowGapInForce(records);
        int requests = Races - 1;
        Assert.Equal(Races, raceSeconds.Length);
        DateTime[] requestedAt = [.. records.Where(r => r.Is("firebase", "AD_INT_OPP")).Select(r => r.At)];
        DateTime[] closedAt = [.. records.Where(r => r.Is("mediation", "closed") && r.Text("ad_unit") == InterstitialUnit).Select(r => r.At)];
        DateTime start = records[0].At;
        bool[] gapPassed = [.. requestedAt.Select(at => (at - closedAt.Where(c => c < at).DefaultIfEmpty(start).Max()).TotalSeconds >= gap)];
        int shows = gapPassed.Count(passed => passed);
        Assert.All(Enumerable.Range(0, requests).Where(k => raceSeconds[k] >= gap), k => Assert.True(gapPassed[k], $"race {k + 1} outlasted the gap"));

        Assert.Equal(requests, Count(records, "firebase", "AD_INT_OPP"));
        Assert.Equal(shows, Count(records, "firebase", "AD_INT_EOPP"));
        Assert.Equal(requests - shows, records.Count(r => r.Is("attribution", "intopp") && r.Text("status") == "gapNotReached"));
        Assert.Equal(shows, Count(records, "firebase", "AD_INT_START_AppLovin"));
        Assert.Equal(gapPassed.Select(passed => passed ? "showed" : "gapNotReached"), records.Where(r => r.Is("attribution", "intopp")).Select(r => r.Text("status")));
        Assert.Equal(shows, Count(records, "attribution", "intshw"));
        Assert.All(records.Where(r => r.Is("attribution", "intopp")).Skip(1),
            r => Assert.InRange(double.Parse(r.Text("gap")!, CultureInfo.InvariantCulture), 0d, double.MaxValue));
        Assert.Equal(shows, records.Count(r => r is { Client: "attribution", Kind: "ad_revenue" } && r.Text("unit") == InterstitialUnit));
        Assert.Equal(2 * shows, records.Count(r => r.Is("firebase", "ad_impression") && r.Text("ad_format") == "interstitial"));
        Assert.Equal(shows, records.Count(r => r.Is("mediation", "shown") && r.Text("ad_unit") == InterstitialUnit));
        Assert.Equal(shows, records.Count(r => r.Is("mediation", "closed") && r.Text("ad_unit") == InterstitialUnit));
        Assert.Equal(1, Count(records, "mediation", "consent"));
        Assert.Equal(shows.ToString(CultureInfo.InvariantCulture), LastProperty(records, "VY_count_INT"));

        // The banner's impressions are reported as they are paid.
        int bannerImpressions = records.Count(r => r.Is("mediation", "revenue") && r.Text("ad_unit") == "ban-a4d3e81f");
        Assert.True(bannerImpressions > 0);
        Assert.Equal(bannerImpressions, Count(records, "firebase", "AD_BANNER_REQ_FILLED"));

        // One threshold event per point of the lifetime-value grid, in order, up to the lifetime value reached.
        double ltv = double.Parse(LastProperty(records, "VY_estLTV_ALL")!, CultureInfo.InvariantCulture);
        double[] thresholds = [.. records.Where(r => r is { Client: "firebase", Kind: "event" } && r.Name.StartsWith("VY_conv_est_", StringComparison.Ordinal))
            .Select(r => double.Parse(r.Name["VY_conv_est_".Length..].Replace('f', '.'), CultureInfo.InvariantCulture))];
        Assert.NotEmpty(thresholds);
        Assert.Equal(GridPointsFrom(0.001, thresholds.Length), thresholds);
        Assert.InRange(ltv, thresholds[^1], NextGridPoint(thresholds[^1]));
    }

    /// <summary>The applied configuration's "InterstitialShowGap" from the shipped server document, or the shipped default.</summary>
    private static int ShowGapInForce(List<Record> records)
    {
        string applied = records.Single(r => r.Is("firebase", "ConfigTag")).Text("AppliedConfig")!;
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using JsonDocument server = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "remote_config", "server.json")), options);
        foreach (JsonElement group in server.RootElement.GetProperty("groups").EnumerateArray())
        {
            JsonElement values = group.GetProperty("values");
            if (values.GetProperty("ConfigID").GetString() == applied)
            {
                return values.GetProperty("InterstitialShowGap").GetInt32();
            }
        }

        using JsonDocument defaults = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "RCDefault", "RCDefaultValues.json")), options);
        return defaults.RootElement.GetProperty("InterstitialShowGap").GetInt32();
    }

    private static int Count(List<Record> records, string client, string name) => records.Count(r => r.Is(client, name));

    private static string? LastProperty(List<Record> records, string name) =>
        records.Last(r => r is { Client: "firebase", Kind: "user_property" } && r.Name == name).Text("value");

    /// <summary>The grid is 0.001 apart below 0.05, 0.002 below 0.1, 0.005 below 0.6, then 0.01.</summary>
    private static double NextGridPoint(double v) => Math.Round(v + (v < 0.05 ? 0.001 : v < 0.1 ? 0.002 : v < 0.6 ? 0.005 : 0.01), 3);

    private static IEnumerable<double> GridPointsFrom(double first, int count)
    {
        double v = first;
        for (int i = 0; i < count; i++, v = NextGridPoint(v))
        {
            yield return v;
        }
    }

    /// <summary>One line of "app events --json": when, who took it, what it is, and its parameters (callback ones too) as text.</summary>
    private sealed record Record(DateTime At, string Client, string Kind, string Name, Dictionary<string, string> Parameters)
    {
        public static Record Parse(string line)
        {
            JsonElement e = JsonDocument.Parse(line).RootElement;
            // Attribution events keep their callback parameters in a list of their own; the keys do not clash here.
            var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string list in new[] { "parameters", "callback" })
            {
                if (!e.TryGetProperty(list, out JsonElement entries))
                {
                    continue;
                }

                foreach (JsonElement p in entries.EnumerateArray())
                {
                    JsonElement v = p.GetProperty("value");
                    parameters[p.GetProperty("key").GetString()!] = v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();
                }
            }

            DateTime at = DateTime.Parse(e.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            return new Record(at, e.GetProperty("client").GetString()!, e.GetProperty("kind").GetString()!, e.GetProperty("name").GetString()!, parameters);
        }

        public bool Is(string client, string name) => Client == client && Name == name;

        public string? Text(string key) => Parameters.GetValueOrDefault(key);
    }
}
