namespace Platform.Services.ClientLibrary;

/// <summary>
/// The hosted services' client library as a whole: its start (the dependency check) and its log level. Remote config,
/// the analytics client of the same family and the crash reporter sit behind it.
/// <para>
/// Contract: <see cref="CheckAndFixDependenciesAsync"/> never completes inside the call; it completes on the main
/// thread, in the queued-work phase of a later frame, so an <c>await</c> or a continuation on the main thread's context
/// runs right there. Its outcome and delay are settings; it can be set never to answer. Every call is one check.
/// </para>
/// </summary>
public interface IClientLibrary
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The outcome of the last check that has ended; null while none has.</summary>
    DependencyStatus? Status { get; }

    /// <summary>How much the library writes to the engine log; lines below this level are not written.</summary>
    ClientLogLevel LogLevel { get; set; }
}
