namespace Corvane.Veyra.Production;

/// <summary>
/// Loads with back-off: the first attempt since the last successful load goes at once, every further one waits
/// 2, 4, 8, 16, 32 and then 64 seconds of real time, however long the failures go on. At most one retry waits at a
/// time, so a failing network costs one request a minute and never holds a frame.
/// </summary>
public sealed partial class AdManager
{
    private void LoadInterstitial()
    {
        string unit = _interstitialAdUnitId;
        Load(ref _intReqAttempt, () => Client.LoadInterstitial(unit));
    }

    private void LoadRewardedAd()
    {
        string unit = _rewardedAdUnitId;
        Load(ref _rvReqAttempt, () => Client.LoadRewarded(unit));
    }

    /// <summary>The first attempt since the last fill loads at once, later ones after their wait.</summary>
    private void Load(ref int attempts, Action load)
    {
        int attempt = attempts++;
        if (attempt == 0)
        {
            load();
        }
        else
        {
            Veyra.DoAfterSecondsRealtime(RetryDelay(attempt), load);
        }
    }

    /// <summary>Seconds before load attempt <paramref name="attempt"/> (1 or more); the table's first entry is never used.</summary>
    private float RetryDelay(int attempt) => _requestGaps[Math.Min(attempt, _requestGaps.Length - 1)];
}
