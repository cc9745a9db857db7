/*
 * Sends the figures of one starting ad to two receivers: analytics gets typed values, attribution
 * gets text. ReportStart calls the analytics method first and the attribution method second,
 * before the revenue event and the show itself. Neither method keeps state, so the caller must
 * have raised the show count already. Each has its own try block, so a failure in the first still
 * lets the second run.
 */
using System.Globalization;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Scripts.Utilities;
using Platform.Services.Ads;

namespace Corvane.Veyra.Production;

/// <summary>
/// The two show-start reports. Their parameter names and order are the format the analysts read; a failure while
/// building or sending either is logged and never stops the show.
/// </summary>
public sealed partial class AdManager
{
    /// <summary>"{eventName}_AppLovin" with the fill record's figures; "from" only for a rewarded show that names its feature.</summary>
    public static void SendAdStartAnalyticEvent(string eventName, string? from, float responseTime, string waterfallName, string wfTestName, string networkName,
        string networkPlacement, string valueType, double estValue, int undisclosed, int formatIssue, int showCount)
    {
        try
        {
            // Numbers stay numbers here. With no fill record the initial values go out, such as
            // "na" for NetworkName and -1 for EstValue.
            var parameters = new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["responseTime"] = responseTime,
                ["NetworkName"] = networkName,
                ["NetworkPlacement"] = networkPlacement,
                ["ValueType"] = valueType,
                ["EstValue"] = estValue,
                ["Undisclosed"] = undisclosed,
                ["FormatIssue"] = formatIssue,
                ["ShowOrder"] = showCount,
                ["WfName"] = waterfallName,
                ["WfTestName"] = wfTestName,
            };
            // Interstitials pass null and a rewarded show without a feature passes an empty
            // string; both leave the key out.
            if (!string.IsNullOrEmpty(from))
            {
                parameters["from"] = from;
            }

            // "AD_INT_START" goes out as "AD_INT_START_AppLovin".
            VY_AnalyticsUtility.SendEventWithParameters(eventName + "_" + MediationPlatform, parameters, true);
        }
        catch (Exception e)
        {
            VeyraLogger.LogError("AdManager Send Analytic exception\n|-" + e.Message + "\n |-" + e.StackTrace);
        }
    }

    /// <summary>The attribution event of a show start with its 17 callback parameters, then the impression's ad revenue.</summary>
    public static void SendAppTrackingAnalyticEvent(string eventName, string adUnitId, string networkPlacement, float responseTime, string waterfallName,
        string wfTestName, float networkResponseTime, int precisionType, int revenue, int conversionValue, double estValue, int undisclosed, int formatIssue,
        int showCount, MediationAdInfo? adInfo)
    {
        try
        {
            // The name passed in by ReportStart is the token from AppTrackingManager, not the
            // readable analytics name.
            var record = new AppTrackingEvent(eventName);
            record.addCallbackParameter("med", "applovin");
            record.addCallbackParameter("adUnit", adUnitId);
            record.addCallbackParameter("item", "na");
            record.addCallbackParameter("netPlace", networkPlacement);
            record.addCallbackParameter("WfName", waterfallName);
            record.addCallbackParameter("WfTestName", wfTestName);
            // The invariant culture keeps a decimal point on every device: 1234.5 becomes
            // "1234.50", an unset -1 becomes "-1.00".
            record.addCallbackParameter("respT", responseTime.ToString("0.00", CultureInfo.InvariantCulture));
            record.addCallbackParameter("netRespT", networkResponseTime.ToString("0.00", CultureInfo.InvariantCulture));
            record.addCallbackParameter("precType", Integer(precisionType));
            // Already in units of 0.00001 USD: 0.0123 USD arrives as 1230, an undisclosed -1 as
            // -100000.
            record.addCallbackParameter("rev", Integer(revenue));
            record.addCallbackParameter("conValue", Integer(conversionValue));
            record.addCallbackParameter("EstValue", TextForm.Of(estValue));
            record.addCallbackParameter("Undisclosed", Integer(undisclosed));
            record.addCallbackParameter("FormatIssue", Integer(formatIssue));
            record.addCallbackParameter("ShowOrder", Integer(showCount));
            record.addCallbackParameter("InFirstDay", IOSATTConversionManager.IsInFirstDay ? "True" : "False");
            // Read at this moment, after AddLifetimeValue has run for the same show; reporting
            // earlier would send the value from before it.
            record.addCallbackParameter("UserLTV", UserProperties.VY_estLTV_ALL);
            Veyra.AppTrackingManager.TrackEvent(record, true);
            // Reached only if the event above did not throw; the record is null when the show had
            // no fill data.
            Veyra.AppTrackingManager.TrackRevenue(adInfo);
        }
        catch (Exception e)
        {
            VeyraLogger.LogError("AdManager Send App Tracking Analytic Exception \n|-" + e.Message + "\n |-" + e.StackTrace);
        }
    }

    /// <summary>
    /// Invariant, so a negative such as -1 has the same minus sign in every device culture.
    /// </summary>
    private static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);
}
