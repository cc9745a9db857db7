namespace Corvane.Veyra.Production;

public enum FirebaseInitializeStatus
{
    None = 0,
    Initializing = 1,
    Initialized = 2,
    InitializeError = 3,
}

/// <summary>The client library's log levels, with the library's own numbering.</summary>
public enum FirebaseLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Assert = 5,
}
