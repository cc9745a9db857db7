namespace Game.Scripts.UI.Controllers;

/// <summary>The warm-up screen's leaderboard button: each press mounts and opens the leaderboard screen.</summary>
public sealed class LeaderboardButtonController : MountingButtonController<LeaderboardScreenController>
{
}
