using Game.Scripts.UI.FakeLeaderboard;
using Platform.Assets;

namespace Game.Scripts.Controllers;

/// <summary>The flag picture of every country, under "flags/countries/" in the content folder.</summary>
public static class CountryFlagSprites
{
    public const string Folder = "flags/countries/";
    public const float Aspect = 1.6f;

    /// <summary>A fresh map, one flag per country.</summary>
    public static Dictionary<Countries, Sprite> All() =>
        Enum.GetValues<Countries>().ToDictionary(c => c, c => new Sprite(c.ToString(), PathOf(c)) { Aspect = Aspect });

    public static string PathOf(Countries country) => Folder + country.ToString().ToLowerInvariant() + ".png";
}
