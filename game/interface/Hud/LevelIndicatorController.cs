using System.Globalization;
using System.Text;
using Game.Scripts.Data;
using Orvel.UIModule.Controllers;
using Platform.UI;

namespace Game.Scripts.UI.Controllers;

/// <summary>The level pill of the top bar: "Level n" for the level being played, the completed count plus one.</summary>
public sealed class LevelIndicatorController : UiController
{
    public const string LevelPattern = "Level {0}";

    private static readonly CompositeFormat LevelFormat = CompositeFormat.Parse(LevelPattern);

    private readonly Action<int> _onCountChanged;
    private bool _listening;

    public LevelIndicatorController()
    {
        _onCountChanged = Write;
    }

    public Text? levelText { get; set; }

    public override void Initialize() => Write(PlayerData.CompletedLevelCount);

    /// <summary>Follows the stored count while open; shows it again first, in case it changed while closed.</summary>
    public override void Open()
    {
        Write(PlayerData.CompletedLevelCount);
        if (!_listening)
        {
            _listening = true;
            PlayerData.CompletedLevelCountChanged += _onCountChanged;
        }
    }

    public override void Close() => StopListening();

    protected override void OnDestroyed() => StopListening();

    private void StopListening()
    {
        if (_listening)
        {
            _listening = false;
            PlayerData.CompletedLevelCountChanged -= _onCountChanged;
        }
    }

    private void Write(int completedLevelCount)
    {
        if (levelText is not null)
        {
            // In 64 bits: the count at the top of the int range still has a next level.
            levelText.Value = string.Format(CultureInfo.InvariantCulture, LevelFormat, completedLevelCount + 1L);
        }
    }
}
