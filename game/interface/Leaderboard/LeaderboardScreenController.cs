using Game.Scripts.UI.Views.Popups;
using Orvel.UIModule.Controllers;

namespace Game.Scripts.UI.Controllers;

/// <summary>The leaderboard screen; its view does the work and the board inside it builds itself when first shown.</summary>
public sealed class LeaderboardScreenController : UiController<LeaderboardScreenView>
{
}
