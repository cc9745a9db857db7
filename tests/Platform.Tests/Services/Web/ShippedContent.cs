using System.Runtime.CompilerServices;

namespace Platform.Tests.Services.Web;

/// <summary>Files of the repository's content folder, found from this file's own place in the tree.</summary>
internal static class ShippedContent
{
    public static string Folder { get; } = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Here())!, "..", "..", "..", "..", "content"));

    public static string File(string relativePath) => Path.Combine(Folder, relativePath);

    private static string Here([CallerFilePath] string path = "") => path;
}
