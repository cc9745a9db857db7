namespace Game.Scripts.Data;

/// <summary>A designers' data file that the game cannot use. The message names the file, and the field when known.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string problem, Exception? inner = null)
        : base(field is null ? $"Content file \"{file}\": {problem}" : $"Content file \"{file}\", field \"{field}\": {problem}", inner)
    {
        File = file;
        Field = field;
    }

    /// <summary>The file's path under the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>The field at fault, in dotted form ("icon.image"), when one is.</summary>
    public string? Field { get; }
}
