namespace Game.Scripts.UI.Models;

/// <summary>What the result panel reports, filled by the race flow before the panel opens.</summary>
public sealed class GameOverPanelModel
{
    /// <summary>Whether the player won the race.</summary>
    public bool IsSuccess { get; set; }

    /// <summary>The money a won race pays.</summary>
    public int EarnedMoney { get; set; }

    /// <summary>Called once the player has dismissed the panel.</summary>
    public Action? OnGameOverFinished { get; set; }
}
