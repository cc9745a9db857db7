namespace Game.Scripts.UI.FakeLeaderboard;

/// <summary>The countries of the leaderboard's players; 0 is no country.</summary>
public enum Countries
{
    Brazil = 1,
    Canada = 2,
    China = 3,
    Germany = 4,
    France = 5,
    Ireland = 6,
    Italy = 7,
    Japan = 8,
    Mexico = 9,
    Russia = 10,
    SouthKorea = 11,
    Spain = 12,
    Switzerland = 13,
    Turkiye = 14,
    UnitedKingdom = 15,
    USA = 16,
}
