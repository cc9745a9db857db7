/*
 * Fills one leaderboard row from a data record and sets its look. The list's data source calls
 * SetData for each cell it hands out, which writes the texts and flag and then picks the
 * backgrounds through SetBGColors. Parts left null are skipped.
 */
using System.Globalization;
using System.Numerics;
using Game.Scripts.Controllers;
using Platform.Mathematics;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.UI.FakeLeaderboard;

/// <summary>One row of the leaderboard: "#" and the place, the country's flag and the name, over two backgrounds.</summary>
public sealed class FakeLBCellView : RecyclingListCell
{
    public Text? _rank { get; set; }

    public Image? _rankBG { get; set; }

    public Image? _flagImage { get; set; }

    public Text? _playerName { get; set; }

    public Image? _nameBG { get; set; }

    public Color _playerRankBGColor { get; set; }

    public Color _othersRankBGColor { get; set; }

    public Color _playerNameBGColor { get; set; }

    public Color _othersNameBGColor { get; set; }

    public void SetData(FakeLBData lbData)
    {
        ArgumentNullException.ThrowIfNull(lbData);
        if (_rank is not null)
        {
            _rank.Value = "#" + lbData.Rank.ToString(CultureInfo.InvariantCulture);
        }

        if (_flagImage is not null)
        {
            // No flag leaves the place empty rather than showing a blank picture.
            _flagImage.Sprite = AssetController.Instance?.GetCountryFlag(lbData.Country);
            // Set on both outcomes, so a reused cell that was hidden for a missing flag shows its
            // next one.
            _flagImage.Enabled = _flagImage.Sprite is not null;
        }

        if (_playerName is not null)
        {
            _playerName.Value = lbData.Name;
        }

        // Resets to the others' colours, so SetBGColors(true) must come after SetData to last.
        SetBGColors(false);
    }

    public void SetBGColors(bool isPlayer)
    {
        if (_rankBG is not null)
        {
            _rankBG.Color = isPlayer ? _playerRankBGColor : _othersRankBGColor;
        }

        if (_nameBG is not null)
        {
            _nameBG.Color = isPlayer ? _playerNameBGColor : _othersNameBGColor;
        }
    }

    /// <summary>
    /// The multiplier is the target local scale, not a factor on the current one: 1.15 enlarges,
    /// and Vector3.One restores normal size.
    /// </summary>
    public void ChangeCellSize(Vector3 multiplier, float duration) => Transform.TweenLocalScale(multiplier, duration);
}
