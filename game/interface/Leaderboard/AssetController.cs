using Game.Scripts.UI.FakeLeaderboard;
using Platform.Assets;

namespace Game.Scripts.Controllers;

/// <summary>The scene's registry of country flags; a country without a flag gives none.</summary>
public sealed class AssetController : Singleton<AssetController>
{
    /// <summary>Filled when the scene is built (<see cref="CountryFlagSprites.All"/> holds the game's).</summary>
    public Dictionary<Countries, Sprite> CountryFlags { get; set; } = [];

    public Sprite? GetCountryFlag(Countries country) => CountryFlags.GetValueOrDefault(country);
}
