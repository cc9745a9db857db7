using System.Globalization;
using Game.Scripts.Analytics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Enums;
using Game.Scripts.Utilities.Tutorials;
using Platform.Core;
using Platform.Diagnostics;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The base of every level: opens with the tutorial the level asks for (announcing <see cref="Started"/> when it is
/// done, or at once without one), times the race from the first touch, reports that touch to analytics and reports
/// the race's completion after an optional delay.
/// </summary>
public abstract class LevelBehaviour : Component
{
    private bool _firstTouchFlag;
    private double? _timerStart;
    private double _elapsedWhenStopped;
    private bool _disposed;
    private bool _completionReported;

    public static event Action? Started;

    public static event Action<bool>? Completed;

    public virtual TutorialType TutorialType => TutorialType.None;

    /// <summary>Seconds on the level's timer: from the first touch until completion.</summary>
    public double LevelDuration => _timerStart is { } start ? Engine.Time.RealNow - start : _elapsedWhenStopped;

    /// <summary>True once this level has been disposed; nothing it scheduled may reach a later race.</summary>
    public bool IsDisposed => _disposed;

    public virtual void Initialize(Action? onInitialized)
    {
        _firstTouchFlag = false;
        _timerStart = null;
        _elapsedWhenStopped = 0;
        _completionReported = false;
        if (TutorialType == TutorialType.None)
        {
            Started?.Invoke();
        }
        else
        {
            TutorialController.Instance?.Play(new TutorialParams(TutorialType, OnTutorialCompleted, string.Empty, 1f));
        }

        onInitialized?.Invoke();
    }

    public virtual void GameStart()
    {
    }

    public virtual void Dispose() => _disposed = true;

    public void CompleteLevel(bool isSuccess) => Complete(isSuccess, 0f);

    public virtual void Complete(bool isSuccess, float delayTime)
    {
        if (_timerStart is { } start)
        {
            _elapsedWhenStopped = Engine.Time.RealNow - start;
            _timerStart = null;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level completed! Duration in seconds: {_elapsedWhenStopped}"));
        if (isSuccess)
        {
            ConfettiBehaviour.Instance?.LaunchConfettis();
        }

        // The delayed report lives on the run-long routine host, which outlives this level. It is dropped if the
        // level has been disposed or destroyed by then, so a stale result never ends a later race.
        RoutineController.DoAfterGivenTime(delayTime, () =>
        {
            if (_disposed || !IsAlive)
            {
                Log.Info($"Completion of level {Name} ({isSuccess}) dropped: the level is gone");
                return;
            }

            // One result per race: a player who finishes and then dies before the success is due has lost, and
            // the success must not follow the failure.
            if (_completionReported)
            {
                Log.Info($"Completion of level {Name} ({isSuccess}) dropped: the race already ended");
                return;
            }

            _completionReported = true;
            Completed?.Invoke(isSuccess);
        });
    }

    private void OnTutorialCompleted()
    {
        // A level gone before its tutorial was done has nothing left to start.
        if (_disposed || !IsAlive)
        {
            return;
        }

        Started?.Invoke();
    }

    internal static void ResetListeners()
    {
        Started = null;
        Completed = null;
    }

    protected override void OnFrame()
    {
        if (_firstTouchFlag || !Engine.Pointer.WentDown)
        {
            return;
        }

        _firstTouchFlag = true;
        _timerStart = Engine.Time.RealNow;
        Log.Info("First touch received, timer started.");
        AnalyticsEvents.SendEventWithParameters(
            "GD_LevelFirstTouch",
            new Dictionary<string, object>
            {
                ["LevelIndex"] = PlayerData.CompletedLevelCount,
                ["LevelTag"] = SceneController.CurrentLevelTag,
            },
            withGameProgressTracing: true);
    }
}
