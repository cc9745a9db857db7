/*
 * Answers the dependency check from the settings: each call starts its own timer, which sets
 * Status and then completes that call's task.
 */
using Platform.Diagnostics;

namespace Platform.Services.ClientLibrary;

/// <summary>The client library's start, answered by its settings.</summary>
public sealed class LocalClientLibrary(ClientLibrarySettings settings, ServiceTimers timers) : IClientLibrary
{
    public DependencyStatus? Status { get; private set; }

    public ClientLogLevel LogLevel { get; set; } = ClientLogLevel.Info;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var answer = new TaskCompletionSource<DependencyStatus>();
        // The returned task stays pending for good and Status is left as it was.
        if (settings.NeverAnswers)
        {
            Log.Warning("Client library: the dependency check is set never to answer.");
            return answer.Task;
        }

        // Status is set before SetResult because continuations may run inside that call, and they
        // should already see the new status.
        timers.After(settings.DelaySeconds, () =>
        {
            Status = settings.Result;
            if (LogLevel <= ClientLogLevel.Info)
            {
                Log.Info($"Client library: dependency check answered {settings.Result}.");
            }

            answer.SetResult(settings.Result);
        });
        return answer.Task;
    }
}
