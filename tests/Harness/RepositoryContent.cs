namespace Harness;

/// <summary>
/// The repository's content folder, found above the running build: the top of the checkout holds OxygenDash.slnx
/// beside it. Tests and benchmarks read the designers' files from here rather than from a copy.
/// </summary>
public static class RepositoryContent
{
    private const string RepositoryMarker = "OxygenDash.slnx";

    public static string Folder { get; } = Find();

    public static string File(string relativePath) => Path.Combine(Folder, relativePath);

    private static string Find()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(d.FullName, RepositoryMarker)))
            {
                return Path.Combine(d.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException($"No repository checkout ({RepositoryMarker}) above {AppContext.BaseDirectory}");
    }
}
