/*
 * Validates a whole settings object and throws a MediationSettingsException at the first broken
 * rule, so a normal return means each check passed. Check tests the single values first, then the
 * networks, the waterfalls and the ad units. That order matters: waterfalls are matched against
 * networks already checked, and ad units rely on waterfalls whose network names all resolve.
 * Nothing is changed or kept between calls, and MediationSettingsReader.Parse runs it before
 * handing the settings out.
 */
using System.Globalization;

namespace Platform.Services.Ads.Local;

/// <summary>The rules a settings object must keep; the first one broken is reported with its field.</summary>
internal static class MediationSettingsCheck
{
    public static void Check(MediationSettings s)
    {
        // The pattern matches only a non-null string of length 0; null passes and means that any
        // non-empty key is accepted.
        if (s.AccountKey is { Length: 0 })
        {
            throw Fault("accountKey", "must not be empty (leave it out to accept any key)");
        }

        AtLeast("startLatencyMs", s.StartLatencyMs, 0);
        AtLeast("loadTimeoutMs", s.LoadTimeoutMs, 1);
        // The length is tested before the two characters are indexed. "US" and the empty string
        // pass; "us" and "USA" do not.
        if (s.CountryCode.Length != 0 && !(s.CountryCode.Length == 2 && char.IsAsciiLetterUpper(s.CountryCode[0]) && char.IsAsciiLetterUpper(s.CountryCode[1])))
        {
            throw Fault("countryCode", $"must be two capital letters or empty, not \"{s.CountryCode}\"");
        }

        Seconds("interstitial.countdownSeconds", s.Interstitial.CountdownSeconds);
        Seconds("rewarded.countdownSeconds", s.Rewarded.CountdownSeconds);
        Seconds("banner.refreshSeconds", s.Banner.RefreshSeconds);
        if (string.IsNullOrWhiteSpace(s.Rewarded.Reward.Label))
        {
            throw Fault("rewarded.reward.label", "must not be empty");
        }

        AtLeast("rewarded.reward.amount", s.Rewarded.Reward.Amount, 1);
        CheckNetworks(s);
        CheckWaterfalls(s);
        CheckAdUnits(s);
    }

    private static void CheckNetworks(MediationSettings s)
    {
        if (s.Networks.Count == 0)
        {
            throw Fault("networks", "must name at least one network");
        }

        // Ordinal, as in FindNetwork, so names differing only in case are two networks.
        // FindNetwork returns the first match, so a repeated name would leave the later network
        // unreachable.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < s.Networks.Count; i++)
        {
            NetworkSettings n = s.Networks[i];
            string at = Index("networks", i);
            if (string.IsNullOrWhiteSpace(n.Name))
            {
                throw Fault(at + ".name", "must not be empty");
            }

            if (!names.Add(n.Name))
            {
                throw Fault(at + ".name", $"\"{n.Name}\" is already the name of an earlier network");
            }

            // The getter is called only to make it parse the text; a FormatException becomes a
            // fault that names the field and keeps the parser's message.
            try
            {
                _ = n.ParsedColor;
            }
            catch (FormatException e)
            {
                throw Fault(at + ".color", e.Message);
            }

            Chance(at + ".fillRate", n.FillRate);
            Chance(at + ".errorRate", n.ErrorRate);
            Range(at + ".latencyMs", n.LatencyMs);
            if (string.IsNullOrWhiteSpace(n.RevenuePrecision))
            {
                throw Fault(at + ".revenuePrecision", "must not be empty");
            }

            // A null entry means the network does not serve that format, which is allowed as long
            // as at least one other entry is present.
            bool any = false;
            foreach (AdFormat format in Enum.GetValues<AdFormat>())
            {
                if (n.Formats.For(format) is not { } f)
                {
                    continue;
                }

                any = true;
                string fat = $"{at}.formats.{format.ToText()}";
                if (string.IsNullOrWhiteSpace(f.Placement))
                {
                    throw Fault(fat + ".placement", "must not be empty");
                }

                // Revenue and UndisclosedRevenue must agree: an undisclosed network may carry no
                // range, and any other network needs one for each format it serves.
                if (n.UndisclosedRevenue && f.Revenue is not null)
                {
                    throw Fault(fat + ".revenue", "must be left out: the network does not disclose its revenue");
                }

                if (!n.UndisclosedRevenue)
                {
                    if (f.Revenue is null)
                    {
                        throw Fault(fat + ".revenue", "is missing (USD per impression, as {\"min\": …, \"max\": …})");
                    }

                    Range(fat + ".revenue", f.Revenue);
                }
            }

            if (!any)
            {
                throw Fault(at + ".formats", "must name at least one format the network serves");
            }
        }
    }

    private static void CheckWaterfalls(MediationSettings s)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < s.Waterfalls.Count; i++)
        {
            WaterfallSettings w = s.Waterfalls[i];
            string at = Index("waterfalls", i);
            if (string.IsNullOrWhiteSpace(w.Name))
            {
                throw Fault(at + ".name", "must not be empty");
            }

            if (!names.Add(w.Name))
            {
                throw Fault(at + ".name", $"\"{w.Name}\" is already the name of an earlier waterfall");
            }

            if (w.Networks.Count == 0)
            {
                throw Fault(at + ".networks", "must name at least one network");
            }

            // Created anew for each waterfall, so a network may appear in several waterfalls but
            // only once within each.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int j = 0; j < w.Networks.Count; j++)
            {
                string name = w.Networks[j];
                if (s.FindNetwork(name) is null)
                {
                    throw Fault(Index(at + ".networks", j), $"\"{name}\" is not one of the networks");
                }

                if (!seen.Add(name))
                {
                    throw Fault(Index(at + ".networks", j), $"\"{name}\" is asked twice");
                }
            }
        }
    }

    private static void CheckAdUnits(MediationSettings s)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < s.AdUnits.Count; i++)
        {
            AdUnitSettings u = s.AdUnits[i];
            string at = Index("adUnits", i);
            if (string.IsNullOrWhiteSpace(u.Id))
            {
                throw Fault(at + ".id", "must not be empty");
            }

            if (!ids.Add(u.Id))
            {
                throw Fault(at + ".id", $"\"{u.Id}\" is already the id of an earlier ad unit");
            }

            // With an empty waterfall list this fails for any ad unit, while a settings object
            // with neither passes.
            if (s.FindWaterfall(u.Waterfall) is not { } waterfall)
            {
                throw Fault(at + ".waterfall", $"\"{u.Waterfall}\" is not one of the waterfalls");
            }

            // One network serving the unit's format is enough; the others may lack it. The
            // null-forgiving operator holds because CheckWaterfalls has already resolved each name
            // in this list, so it must run first.
            if (!waterfall.Networks.Any(n => s.FindNetwork(n)!.Formats.For(u.Format) is not null))
            {
                throw Fault(at + ".waterfall", $"no network of \"{u.Waterfall}\" serves {u.Format.ToText()} ads");
            }
        }
    }

    private static void AtLeast(string field, int value, int min)
    {
        if (value < min)
        {
            throw Fault(field, string.Create(CultureInfo.InvariantCulture, $"must be at least {min}, not {value}"));
        }
    }

    private static void Seconds(string field, float value)
    {
        // Written as a negated condition so that NaN, for which every comparison is false, is
        // rejected too; a plain "value < 0" would let it through. Zero passes.
        if (!(value >= 0f && float.IsFinite(value)))
        {
            throw Fault(field, string.Create(CultureInfo.InvariantCulture, $"must be zero or more seconds, not {value}"));
        }
    }

    private static void Chance(string field, double value)
    {
        // Both ends are allowed, and the negation rejects NaN here as well.
        if (!(value >= 0d && value <= 1d))
        {
            throw Fault(field, string.Create(CultureInfo.InvariantCulture, $"must lie between 0 and 1, not {value}"));
        }
    }

    private static void Range(string field, RangeSettings range)
    {
        // Equal ends are valid, so 100 to 100 gives a fixed value. An infinite minimum fails too,
        // since no finite maximum can reach it.
        if (!(range.Min >= 0d && double.IsFinite(range.Max) && range.Max >= range.Min))
        {
            throw Fault(field, string.Create(CultureInfo.InvariantCulture, $"must run from zero or more up to at least its minimum, not {range.Min} to {range.Max}"));
        }
    }

    /// <summary>
    /// Calls can be nested through the list argument: "waterfalls[0].networks" with 2 gives
    /// "waterfalls[0].networks[2]".
    /// </summary>
    private static string Index(string list, int i) => string.Create(CultureInfo.InvariantCulture, $"{list}[{i}]");

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw stays at the call site and the
    /// compiler knows that the code after it is not reached.
    /// </summary>
    private static MediationSettingsException Fault(string field, string problem) => new(MediationSettings.FileName, field, problem);
}
