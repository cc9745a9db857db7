namespace Platform.Services.Web;

/// <summary>content/services/web.json: the bounds every web request keeps.</summary>
public sealed class WebRequestSettings : ICheckedSettings
{
    /// <summary>Wall-clock seconds a request may take, redirects and the whole body included.</summary>
    public double TimeoutSeconds { get; init; } = 5;

    /// <summary>The largest body taken; a larger one fails as soon as it is known to be larger.</summary>
    public int MaxResponseBytes { get; init; } = 1024 * 1024;

    /// <summary>Redirects followed before a request fails; a redirect loop stops here.</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>Whether hosts off this machine may be asked at all. The shipped configuration keeps to this machine.</summary>
    public bool AllowRemoteHosts { get; init; }

    internal TimeSpan Timeout => TimeSpan.FromSeconds(TimeoutSeconds);

    string? ICheckedSettings.Problem()
    {
        if (!(double.IsFinite(TimeoutSeconds) && TimeoutSeconds > 0 && TimeoutSeconds <= 300))
        {
            return "timeoutSeconds must be a number of seconds above 0 and at most 300";
        }

        if (MaxResponseBytes is < 1 or > 256 * 1024 * 1024)
        {
            return "maxResponseBytes must be a whole number from 1 to 268435456";
        }

        return MaxRedirects is >= 0 and <= 50 ? null : "maxRedirects must be a whole number from 0 to 50";
    }
}
