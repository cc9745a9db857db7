using System.Numerics;
using Platform.Core;
using Platform.Tweening;

namespace Game.Scripts.UI.FakeLeaderboard;

/// <summary>The player's own row, laid over the list; its body grows and shrinks during the leaderboard's show.</summary>
public sealed class PlayerCellElement : Component
{
    /// <summary>The scalable body.</summary>
    public Transform? _container { get; set; }

    /// <summary>The row drawn inside the body, in the player's colours.</summary>
    public FakeLBCellView? cellView { get; set; }

    public void ChangeCellSize(Vector3 newScale, float duration) => _container?.TweenLocalScale(newScale, duration).WithEase(Ease.Linear);

    public void Show(FakeLBData player)
    {
        if (cellView is null)
        {
            return;
        }

        cellView.SetData(player);
        cellView.SetBGColors(true);
    }
}
