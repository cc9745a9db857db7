namespace Game.Scripts.Data;

/// <summary>
/// Paths that content names, kept inside the content folder: a name may not climb out ("..") or start from the root,
/// and no link on the way may lead out, so the content folder is all that content can make the game read.
/// </summary>
internal sealed partial class ContentFile
{
    // More links on one path than any honest folder holds: a loop.
    private const int MaxLinks = 40;

    /// <summary>
    /// The full path of <paramref name="relative"/> (a path under <paramref name="folder"/>, itself under the content
    /// folder), or a fault naming <paramref name="field"/> when it would lead anywhere else. It need not exist.
    /// </summary>
    public string PathInside(string field, string folder, string relative)
    {
        if (Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains(".."))
        {
            throw Error(field, $"\"{relative}\" must be a path inside the content folder, without \"..\"");
        }

        string full = Path.GetFullPath(Path.Combine(ContentRoot, folder, relative));
        return LeadsOutside(ContentRoot, full)
            ? throw Error(field, $"\"{relative}\" leads out of the content folder")
            : full;
    }

    /// <summary>Whether <paramref name="fullPath"/>, with every link on it followed, lies outside <paramref name="contentRoot"/>.</summary>
    private static bool LeadsOutside(string contentRoot, string fullPath)
    {
        if (RealPath(contentRoot) is not { } root || RealPath(fullPath) is not { } real)
        {
            return true;
        }

        return !real.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The path with every link on it followed; null for a loop of links.</summary>
    private static string? RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full) ?? string.Empty;
        var parts = new LinkedList<string>(Parts(full[current.Length..]));
        int links = 0;
        while (parts.First is { } first)
        {
            parts.RemoveFirst();
            if (first.Value == "..")
            {
                // What came before is already real, so its parent is the real parent.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Combine(current, first.Value);
            if (LinkTarget(next) is not { } target)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                return null;
            }

            // The link's target takes its place and is walked in turn, from the root when it is absolute.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? string.Empty;
                target = target[current.Length..];
            }

            foreach (string part in Parts(target).Reverse())
            {
                parts.AddFirst(part);
            }
        }

        return current;
    }

    private static IEnumerable<string> Parts(string path) =>
        path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Where(p => p != ".");

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
