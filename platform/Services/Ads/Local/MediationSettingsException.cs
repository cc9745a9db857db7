namespace Platform.Services.Ads.Local;

/// <summary>A mediation settings file the service cannot use. The message names the file, and the field when known.</summary>
public sealed class MediationSettingsException : Exception
{
    public MediationSettingsException(string file, string? field, string problem, Exception? inner = null)
        : base(field is null ? $"Content file \"{file}\": {problem}" : $"Content file \"{file}\", field \"{field}\": {problem}", inner)
    {
        File = file;
        Field = field;
    }

    /// <summary>The file's path under the content folder, with forward slashes.</summary>
    public string File { get; }

    /// <summary>The field at fault in dotted form ("networks[1].fillRate"), when one is.</summary>
    public string? Field { get; }
}
