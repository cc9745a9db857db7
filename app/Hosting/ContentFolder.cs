namespace App.Hosting;

/// <summary>
/// Finds the designers' content. Every build and publish output carries a copy beside the program, which is what a
/// player's copy uses wherever it is put; only when that copy is missing, as in an output that was not built with
/// it, is the content of the repository checkout the program sits in taken instead.
/// </summary>
internal static class ContentFolder
{
    public const string Name = "content";

    // Marks the top of a checkout, so a stray folder that happens to be called content above a copied program is never taken.
    private const string RepositoryMarker = "OxygenDash.slnx";

    public static string Find(string programDirectory)
    {
        string program = Path.TrimEndingDirectorySeparator(Path.GetFullPath(programDirectory));
        string beside = Path.Combine(program, Name);
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (DirectoryInfo? d = new DirectoryInfo(program).Parent; d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, Name);
            if (File.Exists(Path.Combine(d.FullName, RepositoryMarker)) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new RunFailureException(
            $"no content folder: looked for {beside} beside the program, then for a repository checkout ({RepositoryMarker}) above {program}");
    }
}
