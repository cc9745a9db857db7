using System.Globalization;
using Platform.Diagnostics;
using Platform.Services.DeepLinks;
using Platform.Services.Player;

namespace Corvane.Veyra.Services;

/// <summary>
/// The key-value parameters of the deep link that opened the app: the part between the first "?" and the next (or
/// the end), segments split at "/", each segment "key,value" with optional braces, as in
/// <c>app://open?{level},{12}/{mode},{hard}</c>. One link per process is read; the map lives for the process.
/// <para>
/// A link is outside input, so a malformed part never throws and never loses what came before it: a link without "?"
/// gives no parameters; a segment without "," or with an empty key is skipped and the segments after it still count;
/// a key that repeats keeps its first value. Keys and values are percent-decoded after splitting (so an encoded ","
/// or "/" stays inside its value), then stripped of their braces. Only positions are logged, never what a link carries.
/// </para>
/// </summary>
public sealed class DeepLinkManager
{
    private const string Label = nameof(DeepLinkManager);

    private static Dictionary<string, string>? _deepLinkParameters;
    private static bool _inited;
    private static IDeepLinkSource? _listenedTo;

    /// <summary>Only the first construction in a process does anything: it reads the launch link, or waits for one.</summary>
    public DeepLinkManager()
    {
        if (_inited)
        {
            return;
        }

        _inited = true;
        _deepLinkParameters = new Dictionary<string, string>(StringComparer.Ordinal);
        IDeepLinkSource source = PlayerServiceClients.DeepLinks;
        if (!string.IsNullOrEmpty(source.LaunchAddress))
        {
            OnDeepLinkActivated(source.LaunchAddress);
        }
        else
        {
            _listenedTo = source;
            source.Activated += OnDeepLinkActivated;
        }
    }

    /// <summary>Reads <paramref name="url"/>'s parameters; after it, no later link is listened to.</summary>
    public static void OnDeepLinkActivated(string? url)
    {
        if (_listenedTo is not null)
        {
            _listenedTo.Activated -= OnDeepLinkActivated;
            _listenedTo = null;
        }

        Dictionary<string, string> parameters = _deepLinkParameters ??= new Dictionary<string, string>(StringComparer.Ordinal);
        int start = url?.IndexOf('?', StringComparison.Ordinal) ?? -1;
        if (url is null || start < 0)
        {
            Log.Warning($"{Label}: the deep link carries no parameters (it has no \"?\")");
            return;
        }

        int end = url.IndexOf('?', start + 1);
        string query = end < 0 ? url[(start + 1)..] : url[(start + 1)..end];
        string[] segments = query.Split('/');
        for (int i = 0; i < segments.Length; i++)
        {
            if (segments[i].Length == 0)
            {
                continue;
            }

            string[] pieces = segments[i].Split(',');
            string key = pieces.Length < 2 ? string.Empty : Clean(pieces[0]);
            if (key.Length == 0)
            {
                Warn(i, pieces.Length < 2 ? "has no \",\" between key and value" : "has an empty key");
            }
            else if (!parameters.TryAdd(key, Clean(pieces[1])))
            {
                Warn(i, "repeats an earlier key; the first value is kept");
            }
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{Label}: {parameters.Count} parameters read from the deep link"));
    }

    /// <summary>The parameter's value; "" when the link had no such parameter or no link was read.</summary>
    public static string GetDeepLinkParameter(string key) =>
        key is not null && _deepLinkParameters is not null && _deepLinkParameters.TryGetValue(key, out string? value) ? value : string.Empty;

    internal static void Reset()
    {
        if (_listenedTo is not null)
        {
            _listenedTo.Activated -= OnDeepLinkActivated;
        }

        _listenedTo = null;
        _deepLinkParameters = null;
        _inited = false;
    }

    private static string Clean(string piece) => Uri.UnescapeDataString(piece).Trim('{', '}');

    private static void Warn(int segment, string problem) =>
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{Label}: segment {segment + 1} of the deep link {problem}"));
}
