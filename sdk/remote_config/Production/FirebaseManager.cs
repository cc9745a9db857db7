using System.Globalization;
using Corvane.Veyra.Scripts.Utilities;
using Platform.Core;
using Platform.Services;
using Platform.Services.ClientLibrary;

namespace Corvane.Veyra.Production;

/// <summary>
/// Starts the hosted services' client library once per process (its dependency check) and publishes the outcome.
/// The analytics handler, the remote-config adapter and the crash reporter wait for it.
/// <para>
/// A check that does not answer within <see cref="DependencyCheckTimeoutSeconds"/> of real time ends as
/// <see cref="FirebaseInitializeStatus.InitializeError"/>: everything waiting for the library (deferred analytics calls,
/// remote-config fetches) then stops waiting instead of polling for the rest of the run.
/// </para>
/// </summary>
public static class FirebaseManager
{
    public const float DependencyCheckTimeoutSeconds = 10f;

    private static FirebaseInitializeStatus initializeStatus;

    /// <summary>Raised once, when the dependency check has ended. A listener added afterwards is not called.</summary>
    public static event Action<FirebaseInitializeStatus>? OnInitializeFinish;

    public static FirebaseLogLevel LogLevel
    {
        get => (FirebaseLogLevel)ServiceClients.Library.LogLevel;
        set => ServiceClients.Library.LogLevel = (ClientLogLevel)value;
    }

    public static FirebaseInitializeStatus InitializeStatus => initializeStatus;

    public static void Initialize()
    {
        if (initializeStatus != FirebaseInitializeStatus.None)
        {
            return;
        }

        initializeStatus = FirebaseInitializeStatus.Initializing;
        ServiceClients.Library.CheckAndFixDependenciesAsync().Then(OnCheckEnded);
        Veyra.DoAfterSecondsRealtime(DependencyCheckTimeoutSeconds, () =>
        {
            if (initializeStatus == FirebaseInitializeStatus.Initializing)
            {
                Finish(string.Create(CultureInfo.InvariantCulture, $"no answer within {DependencyCheckTimeoutSeconds} s"));
            }
        });
    }

    public static void Log(string message)
    {
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the first frame, from the next one on, on which the library is started, or
    /// <paramref name="onError"/> on the first frame on which its start has failed.
    /// </summary>
    internal static Routine? DoAfterInit(Action action, Action? onError = null) =>
        Veyra.DoAfterCondition(
            () => initializeStatus is FirebaseInitializeStatus.Initialized or FirebaseInitializeStatus.InitializeError,
            () =>
            {
                if (initializeStatus == FirebaseInitializeStatus.Initialized)
                {
                    action();
                }
                else
                {
                    onError?.Invoke();
                }
            });

    internal static void Reset()
    {
        initializeStatus = FirebaseInitializeStatus.None;
        OnInitializeFinish = null;
    }

    private static void OnCheckEnded(TaskOutcome<DependencyStatus> check)
    {
        if (initializeStatus != FirebaseInitializeStatus.Initializing)
        {
            // Already given up on: a late answer changes nothing.
            return;
        }

        if (check is { Succeeded: true, Value: DependencyStatus.Available })
        {
            initializeStatus = FirebaseInitializeStatus.Initialized;
            OnInitializeFinish?.Invoke(initializeStatus);
            return;
        }

        Finish(check.Succeeded ? check.Value.ToString() : check.FailureText);
    }

    private static void Finish(string reason)
    {
        Platform.Diagnostics.Log.Warning(string.Format(CultureInfo.InvariantCulture, "FirebaseManager -> Could not resolve all Firebase dependencies: {0}", reason));
        initializeStatus = FirebaseInitializeStatus.InitializeError;
        OnInitializeFinish?.Invoke(initializeStatus);
    }
}
