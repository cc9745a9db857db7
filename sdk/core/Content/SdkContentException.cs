namespace Corvane.Veyra.Scripts;

/// <summary>An SDK content file that cannot be used. The message names the file, and the field when known.</summary>
public sealed class SdkContentException : Exception
{
    public SdkContentException(string file, string? field, string problem, Exception? inner = null)
        : base(field is null ? $"Content file \"{file}\": {problem}" : $"Content file \"{file}\", field \"{field}\": {problem}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }

    public string? Field { get; }
}
