using Platform.Services.Web;

namespace Platform.Services.WebView;

/// <summary>
/// Where a page address points on disk, and the folder its scripts may be read from: the read-only assets location
/// for app-asset addresses, the page's own folder for a file. Nothing outside that folder is read, however the
/// address or a script's src is written.
/// </summary>
internal readonly record struct PageAddress(string File, string Root)
{
    /// <summary>The page's place, or null with <paramref name="problem"/> saying why it cannot be loaded here.</summary>
    public static PageAddress? Resolve(string address, string assetsRoot, out string problem)
    {
        problem = string.Empty;
        if (address.StartsWith(WebViewAddress.AssetScheme + ":", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrEmpty(assetsRoot))
            {
                problem = "no read-only assets location is set";
                return null;
            }

            string root = Path.GetFullPath(assetsRoot);
            string relative = Uri.UnescapeDataString(address[(WebViewAddress.AssetScheme.Length + 1)..]).TrimStart('/');
            string file = Path.GetFullPath(Path.Combine(root, relative));
            if (!IsInside(file, root))
            {
                problem = $"{address} points outside the read-only assets location";
                return null;
            }

            return new PageAddress(file, root);
        }

        if (WebRequests.LocalPath(address) is { } path)
        {
            string file = Path.GetFullPath(path);
            return new PageAddress(file, Path.GetDirectoryName(file) ?? file);
        }

        problem = $"the desktop web view loads local pages only, not {address}";
        return null;
    }

    /// <summary>The file a script's src names, or null with <paramref name="problem"/> saying why it is not read.</summary>
    public string? Script(string source, out string problem)
    {
        problem = string.Empty;
        if (source.StartsWith("//", StringComparison.Ordinal) || (Uri.TryCreate(source, UriKind.Absolute, out Uri? uri) && !uri.IsFile))
        {
            problem = $"the script {source} is not on this machine, and pages here load local scripts only";
            return null;
        }

        string file = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(File) ?? Root, Uri.UnescapeDataString(source)));
        if (!IsInside(file, Root))
        {
            problem = $"the script {source} lies outside the page's folder";
            return null;
        }

        return file;
    }

    private static bool IsInside(string file, string root) =>
        file.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
