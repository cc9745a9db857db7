/*
 * Keeps one State object that the accessors read and the setters change. A setter assigns its
 * State field first, then passes the value to Send, which hands it to VY_AnalyticsUtility;
 * counters and sums go by way of SetCount, SetRevenue or SetUndisclosed, which write to
 * Preferences before sending. The two totals are summed from State at each read, so a field must
 * hold its new value before a helper sends a total. The Increase methods add to the State value
 * and call the matching setter. Load fills State on first use, and Reset drops it so that the next
 * use loads again.
 */
using System.Globalization;
using Platform.Preferences;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// The SDK's per-player facts: ads served per format, the revenue they are estimated to have earned (the lifetime
/// value), how many came with undisclosed revenue, and identity and configuration facts. Every change is sent at once
/// as a user property; counters and sums persist (without a flush). Persisted values load on first use.
/// </summary>
public static class UserProperties
{
    /// <summary>
    /// For the counts, sums and the config flag, one constant is both the preference key and the
    /// user property's name. Changing its text therefore renames the property and also leaves the
    /// value already stored on a device unread.
    /// </summary>
    public const string PUSH_NOTIFICATION_PERMISSION = "VY_PNPermission";
    public const string SHOWED_INT_COUNT = "VY_count_INT";
    public const string SHOWED_RV_COUNT = "VY_count_RV";
    public const string SHOWED_BANNER_COUNT = "VY_count_Banner";
    public const string ESTLTV_INT = "VY_estLTV_INT";
    public const string ESTLTV_RV = "VY_estLTV_RV";
    public const string ESTLTV_BANNER = "VY_estLTV_Banner";
    public const string CONFIG_NOT_CHANGED = "VY_ConfigNotChanged";
    public const string UNDISCLOSED_INT_COUNT = "VY_undisclosed_INT";
    public const string UNDISCLOSED_RV_COUNT = "VY_undisclosed_RV";
    public const string UNDISCLOSED_BANNER_COUNT = "VY_undisclosed_Banner";

    /// <summary>
    /// Names for sending only: the totals are not stored under them, because each is summed from
    /// its three stored parts.
    /// </summary>
    private const string ESTLTV_ALL = "VY_estLTV_ALL";
    private const string UNDISCLOSED_ALL = "VY_undisclosed_ALL";

    private static State? _state;

    /// <summary>Raised with the new total after every change of a revenue sum; nothing in this game listens.</summary>
    public static event Action<double>? UserLTVChanged;

    /// <summary>
    /// Loads once and then answers from memory, so a preference changed elsewhere after the first
    /// use is not seen until Reset.
    /// </summary>
    private static State S => _state ??= State.Load();

    /// <summary>
    /// Any value other than 0 and 1, negative ones included, reads as "Allowed".
    /// </summary>
    public static string VY_PNPermission => S.PNPermission switch
    {
        0 => "Not-Set",
        1 => "Denied",
        _ => "Allowed",
    };

    public static string? VY_Tracker => S.Tracker;

    public static string? VY_TrackerName => S.TrackerName;

    public static string? VY_ConfigApplied => S.ConfigApplied;

    public static string? VY_ConfigInCache => S.ConfigInCache;

    public static string? VY_UID => S.UID;

    public static string VY_ConfigNotChanged => S.ConfigNotChanged ? "True" : "False";

    public static string VY_count_INT => Integer(S.CountINT);

    public static string VY_count_RV => Integer(S.CountRV);

    public static string VY_count_Banner => Integer(S.CountBanner);

    public static string VY_CGI => Integer(S.CGI);

    public static string VY_ConversionValue => Integer(S.ConversionValue);

    public static string VY_estLTV_INT => Revenue(S.EstLTVINT);

    public static string VY_estLTV_RV => Revenue(S.EstLTVRV);

    public static string VY_estLTV_Banner => Revenue(S.EstLTVBanner);

    public static string VY_estLTV_ALL => Revenue(VY_estLTV_ALL_DOUBLE);

    /// <summary>
    /// Summed afresh from the three formats, so it cannot drift from them: 0.5, 0.25 and 0 give
    /// 0.75, which VY_estLTV_ALL shows as "0.750000".
    /// </summary>
    public static double VY_estLTV_ALL_DOUBLE => S.EstLTVINT + S.EstLTVRV + S.EstLTVBanner;

    public static string VY_undisclosed_INT => Integer(S.UndisclosedINT);

    public static string VY_undisclosed_RV => Integer(S.UndisclosedRV);

    public static string VY_undisclosed_Banner => Integer(S.UndisclosedBanner);

    public static string VY_undisclosed_ALL => Integer(S.UndisclosedINT + S.UndisclosedRV + S.UndisclosedBanner);

    public static int VY_BuildNumber => S.BuildNumber;

    /// <summary>
    /// The assignment is itself the argument, so State and the property get the same value, null
    /// included. It is held in memory only and is null again after a restart or Reset.
    /// </summary>
    public static void SetVY_Tracker(string? tracker) => Send("VY_Tracker", S.Tracker = tracker);

    public static void SetVY_TrackerName(string? trackerName) => Send("VY_TrackerName", S.TrackerName = trackerName);

    public static void SetVY_UID(string? uID) => Send("VY_UID", S.UID = uID);

    public static void SetVY_PNPermission(int permission)
    {
        S.PNPermission = permission;
        Send(PUSH_NOTIFICATION_PERMISSION, VY_PNPermission);
    }

    public static void SetVY_ConfigInCache(string? configInCache) => Send("VY_ConfigInCache", S.ConfigInCache = configInCache);

    /// <summary>
    /// Sends the applied id; from the second application in a launch on, records once and for good whether it differed
    /// from the one before.
    /// </summary>
    public static void SetVY_ConfigApplied(string? configApplied)
    {
        // Must be read before the next line overwrites it, or the comparison below would be
        // between the new id and itself.
        string? previous = S.ConfigApplied;
        Send("VY_ConfigApplied", S.ConfigApplied = configApplied);
        // A one-way latch. ConfigApplied is not persisted, so the first call in a launch finds no
        // previous id and compares nothing. With "a", "a", "b" the second call keeps the flag true
        // and the third turns it false; from then on this block is skipped, in later launches too,
        // since the stored 0 is loaded back.
        if (S.ConfigNotChanged && !string.IsNullOrEmpty(previous))
        {
            S.ConfigNotChanged = string.Equals(previous, configApplied, StringComparison.Ordinal);
            Preferences.SetInt(CONFIG_NOT_CHANGED, S.ConfigNotChanged ? 1 : 0);
            Send(CONFIG_NOT_CHANGED, VY_ConfigNotChanged);
        }
    }

    public static void SetVY_BuildNumber(int buildNumber)
    {
        S.BuildNumber = buildNumber;
        // Padded with zeros to at least four digits, never cut: 42 goes out as "0042" and 12345 as
        // "12345".
        Send("VY_BuildNumber", buildNumber.ToString("0000", CultureInfo.InvariantCulture));
    }

    public static void SetVY_CGI(bool cgi)
    {
        // Kept as 1 or 0, so the property is a digit; before any call the accessor gives "0".
        S.CGI = cgi ? 1 : 0;
        Send("VY_CGI", VY_CGI);
    }

    public static void SetVY_ConversionValue(int conversionValue)
    {
        S.ConversionValue = conversionValue;
        Send("VY_ConversionValue", VY_ConversionValue);
    }

    /// <summary>
    /// C# evaluates the assignment before it calls SetCount, so State already holds the new count
    /// when it is stored and sent. The revenue and undisclosed setters lean on the same order for
    /// their totals.
    /// </summary>
    public static void SetVY_count_INT(int intCount) => SetCount(SHOWED_INT_COUNT, S.CountINT = intCount);

    public static void SetVY_count_RV(int rvCount) => SetCount(SHOWED_RV_COUNT, S.CountRV = rvCount);

    public static void SetVY_count_Banner(int bannerCount) => SetCount(SHOWED_BANNER_COUNT, S.CountBanner = bannerCount);

    /// <summary>
    /// Adds to the value in State, which the first use loads from the store: a stored 7 increased
    /// by 1 is kept and sent as 8. A negative amount lowers the count, unlike in the revenue
    /// versions.
    /// </summary>
    public static void Increase_VY_count_INT(int incAmount) => SetVY_count_INT(S.CountINT + incAmount);

    public static void Increase_VY_count_RV(int incAmount) => SetVY_count_RV(S.CountRV + incAmount);

    public static void Increase_VY_count_Banner(int incAmount) => SetVY_count_Banner(S.CountBanner + incAmount);

    public static void SetVY_estLTV_INT(double estLTV_Int) => SetRevenue(ESTLTV_INT, S.EstLTVINT = estLTV_Int);

    public static void SetVY_estLTV_RV(double estLTV_RV) => SetRevenue(ESTLTV_RV, S.EstLTVRV = estLTV_RV);

    public static void SetVY_estLTV_Banner(double estLTV_Banner) => SetRevenue(ESTLTV_BANNER, S.EstLTVBanner = estLTV_Banner);

    /// <summary>A negative amount is ignored.</summary>
    public static void Increase_VY_estLTV_INT(double incAmount)
    {
        // NaN fails this comparison as well, so it cannot spoil the sum. Zero passes: the sum is
        // unchanged but is stored and sent again, and UserLTVChanged is raised.
        if (incAmount >= 0)
        {
            SetVY_estLTV_INT(S.EstLTVINT + incAmount);
        }
    }

    public static void Increase_VY_estLTV_RV(double incAmount)
    {
        if (incAmount >= 0)
        {
            SetVY_estLTV_RV(S.EstLTVRV + incAmount);
        }
    }

    public static void Increase_VY_estLTV_Banner(double incAmount)
    {
        if (incAmount >= 0)
        {
            SetVY_estLTV_Banner(S.EstLTVBanner + incAmount);
        }
    }

    public static void SetVY_undisclosed_INT(int undisclosed_Int) => SetUndisclosed(UNDISCLOSED_INT_COUNT, S.UndisclosedINT = undisclosed_Int);

    public static void SetVY_undisclosed_RV(int undisclosed_RV) => SetUndisclosed(UNDISCLOSED_RV_COUNT, S.UndisclosedRV = undisclosed_RV);

    public static void SetVY_undisclosed_Banner(int undisclosed_Banner) => SetUndisclosed(UNDISCLOSED_BANNER_COUNT, S.UndisclosedBanner = undisclosed_Banner);

    public static void Increase_VY_undisclosed_INT(int incAmount) => SetVY_undisclosed_INT(S.UndisclosedINT + incAmount);

    public static void Increase_VY_undisclosed_RV(int incAmount) => SetVY_undisclosed_RV(S.UndisclosedRV + incAmount);

    public static void Increase_VY_undisclosed_Banner(int incAmount) => SetVY_undisclosed_Banner(S.UndisclosedBanner + incAmount);

    /// <summary>
    /// Sends every text accessor again, in declaration order, each as the user property of its own name. The two
    /// numeric accessors (the lifetime value as a number and the build number) have no text form of their own and
    /// are left out; their text forms go out as "VY_estLTV_ALL" and with the build number's own setter. No caller.
    /// </summary>
    public static void ForceSetAllAgain()
    {
        (string Name, string? Value)[] all =
        [
            (nameof(VY_PNPermission), VY_PNPermission),
            (nameof(VY_Tracker), VY_Tracker),
            (nameof(VY_TrackerName), VY_TrackerName),
            (nameof(VY_ConfigApplied), VY_ConfigApplied),
            (nameof(VY_ConfigInCache), VY_ConfigInCache),
            (nameof(VY_UID), VY_UID),
            (nameof(VY_ConfigNotChanged), VY_ConfigNotChanged),
            (nameof(VY_count_INT), VY_count_INT),
            (nameof(VY_count_RV), VY_count_RV),
            (nameof(VY_count_Banner), VY_count_Banner),
            (nameof(VY_CGI), VY_CGI),
            (nameof(VY_ConversionValue), VY_ConversionValue),
            (nameof(VY_estLTV_INT), VY_estLTV_INT),
            (nameof(VY_estLTV_RV), VY_estLTV_RV),
            (nameof(VY_estLTV_Banner), VY_estLTV_Banner),
            (nameof(VY_estLTV_ALL), VY_estLTV_ALL),
            (nameof(VY_undisclosed_INT), VY_undisclosed_INT),
            (nameof(VY_undisclosed_RV), VY_undisclosed_RV),
            (nameof(VY_undisclosed_Banner), VY_undisclosed_Banner),
            (nameof(VY_undisclosed_ALL), VY_undisclosed_ALL),
        ];
        // The array was filled before the first send, so the loop sends values read together. Its
        // names come from nameof, while the setters use constants or literals: renaming an
        // accessor would make this method send under a different name from its setter.
        foreach ((string name, string? value) in all)
        {
            Send(name, value);
        }
    }

    /// <summary>Forgets what was loaded and every listener. Only the SDK's reset path calls it.</summary>
    internal static void Reset()
    {
        // Persisted counts, sums and the config flag come back from Preferences at the next use;
        // values held only in memory, such as the tracker, the UID and the build number, are gone
        // until they are set again.
        _state = null;
        UserLTVChanged = null;
    }

    private static void SetCount(string key, int count)
    {
        Preferences.SetInt(key, count);
        Send(key, Integer(count));
    }

    /// <summary>
    /// Expects the caller to have put the sum in State, as the total is read from there and not
    /// from the argument. With 0.5 already held for rewarded, setting the interstitial sum to 0.25
    /// sends "0.250000" for the format and "0.750000" for the total.
    /// </summary>
    private static void SetRevenue(string key, double sum)
    {
        // "R" gives text that parses back to the same double, so small amounts add up across
        // launches without rounding. It may use an exponent, as in "4E-07", which
        // StoredNumber.Read accepts.
        Preferences.SetString(key, sum.ToString("R", CultureInfo.InvariantCulture));
        Send(key, Revenue(sum));
        Send(ESTLTV_ALL, VY_estLTV_ALL);
        // Raised last, so a listener that reads the accessors finds the new sum already in State,
        // stored and sent.
        UserLTVChanged?.Invoke(VY_estLTV_ALL_DOUBLE);
    }

    /// <summary>
    /// Like SetRevenue, needs State to be updated first because the total is read from it, but
    /// raises no event.
    /// </summary>
    private static void SetUndisclosed(string key, int count)
    {
        Preferences.SetInt(key, count);
        Send(key, Integer(count));
        Send(UNDISCLOSED_ALL, VY_undisclosed_ALL);
    }

    private static void Send(string property, string? text) => VY_AnalyticsUtility.SetUserProperty(property, text);

    private static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Six fixed decimals are for sending only. A sum of 0.0000004 goes out as "0.000000" while
    /// State and the store keep the full value.
    /// </summary>
    private static string Revenue(double value) => value.ToString("F6", CultureInfo.InvariantCulture);

    /// <summary>
    /// Holds all loaded and set values in one object, so that clearing a single reference forgets
    /// them together.
    /// </summary>
    private sealed class State
    {
        public string? Tracker;
        public string? TrackerName;
        public string? ConfigApplied;
        public string? ConfigInCache;
        public string? UID;
        public int PNPermission;
        public int CountINT;
        public int CountRV;
        public int CountBanner;
        public int CGI;
        public double EstLTVINT;
        public double EstLTVRV;
        public double EstLTVBanner;
        public int UndisclosedINT;
        public int UndisclosedRV;
        public int UndisclosedBanner;
        public int ConversionValue;
        public int BuildNumber;
        public bool ConfigNotChanged;

        /// <summary>
        /// Fields not listed start as null or 0; ConfigApplied has to, since SetVY_ConfigApplied
        /// takes an empty previous id to mean the first application in this launch. A missing
        /// config flag counts as 1, unchanged, and any stored number but 1 reads as changed.
        /// Revenue text that is not a finite number reads as 0.
        /// </summary>
        public static State Load() => new()
        {
            PNPermission = Preferences.GetInt(PUSH_NOTIFICATION_PERMISSION, 0),
            CountINT = Preferences.GetInt(SHOWED_INT_COUNT, 0),
            CountRV = Preferences.GetInt(SHOWED_RV_COUNT, 0),
            CountBanner = Preferences.GetInt(SHOWED_BANNER_COUNT, 0),
            EstLTVINT = StoredNumber.Read(ESTLTV_INT, "0"),
            EstLTVRV = StoredNumber.Read(ESTLTV_RV, "0"),
            EstLTVBanner = StoredNumber.Read(ESTLTV_BANNER, "0"),
            UndisclosedINT = Preferences.GetInt(UNDISCLOSED_INT_COUNT, 0),
            UndisclosedRV = Preferences.GetInt(UNDISCLOSED_RV_COUNT, 0),
            UndisclosedBanner = Preferences.GetInt(UNDISCLOSED_BANNER_COUNT, 0),
            ConfigNotChanged = Preferences.GetInt(CONFIG_NOT_CHANGED, 1) == 1,
        };
    }
}
