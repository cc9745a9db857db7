namespace Platform.Services.ClientLibrary;

/// <summary>The client library's log levels, with the library's own numbering.</summary>
public enum ClientLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Assert = 5,
}
