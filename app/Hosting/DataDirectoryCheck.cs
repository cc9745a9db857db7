using System.Globalization;

namespace App.Hosting;

/// <summary>
/// Makes sure the data directory can hold what the run keeps before anything starts: a game that could not save
/// would otherwise be played to the end and lost. Every problem is one <see cref="RunFailureException"/> line naming the path.
/// </summary>
public static class DataDirectoryCheck
{
    public const string PreferencesFile = "preferences.db";
    public const string LogFile = "logs/game.log";

    /// <summary>Creates the folder (and its log folder) when missing and proves that both can be written.</summary>
    /// <exception cref="RunFailureException">The folder or a file the run keeps cannot be created or written.</exception>
    public static void Prepare(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        EnsureWritableFolder(directory, "data directory");
        EnsureWritableFolder(Path.GetDirectoryName(Path.Combine(directory, LogFile))!, "log folder");
        EnsureWritableFile(Path.Combine(directory, PreferencesFile), "preference store");
        EnsureWritableFile(Path.Combine(directory, LogFile), "log file");
    }

    /// <summary>Checks, before a window opens, that a screenshot can be saved at <paramref name="file"/>.</summary>
    /// <exception cref="RunFailureException">Its folder cannot be created or written, or a folder stands where the file should go.</exception>
    public static void EnsureScreenshotCanBeSaved(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        string full = Path.GetFullPath(file);
        if (Directory.Exists(full))
        {
            throw new RunFailureException($"cannot save the screenshot to {full}: it is a folder");
        }

        EnsureWritableFolder(Path.GetDirectoryName(full)!, "screenshot folder");
        EnsureWritableFile(full, "screenshot");
    }

    private static void EnsureWritableFolder(string directory, string what)
    {
        string full = Path.GetFullPath(directory);
        if (File.Exists(full))
        {
            throw new RunFailureException($"the {what} {full} is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFailureException($"cannot create the {what} {full} ({BlockingPart(full) ?? RunFailureException.Reason(e)})", e);
        }

        // Permissions alone do not tell (a read-only mount, an ACL): only a real write does.
        string probe = Path.Combine(full, string.Create(CultureInfo.InvariantCulture, $".write-test-{Environment.ProcessId}"));
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFailureException($"cannot write in the {what} {full} ({RunFailureException.Reason(e)}); nothing could be saved", e);
        }
    }

    private static void EnsureWritableFile(string file, string what)
    {
        if (Directory.Exists(file))
        {
            throw new RunFailureException($"the {what} {file} is a folder, not a file");
        }

        if (!File.Exists(file))
        {
            return;
        }

        try
        {
            using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFailureException($"cannot write the {what} {file} ({RunFailureException.Reason(e)}); nothing could be saved", e);
        }
    }

    /// <summary>The first part of <paramref name="path"/> that exists as a file, so a folder cannot be made under it.</summary>
    private static string? BlockingPart(string path)
    {
        for (string? p = Path.GetDirectoryName(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
            {
                return $"{p} is a file";
            }
        }

        return null;
    }
}
