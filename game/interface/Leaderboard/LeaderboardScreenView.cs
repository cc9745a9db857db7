using Game.Scripts.UI.Controllers;

namespace Game.Scripts.UI.Views.Popups;

/// <summary>The leaderboard screen: scales in over the warm-up screen; its close button scales it out and unmounts it.</summary>
public sealed class LeaderboardScreenView : DismissablePopupView<LeaderboardScreenController>
{
    public UI.FakeLeaderboard.FakeLeaderboard? board { get; set; }

    // The board builds and fills itself; nothing here follows a model.
    protected override void Bind()
    {
    }

    protected override void Unbind()
    {
    }
}
