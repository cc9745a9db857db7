namespace Game.Scripts.UI.FakeLeaderboard;

/// <summary>One row of the leaderboard: a place, a country and a player's name.</summary>
public sealed class FakeLBData
{
    public FakeLBData(int rank, Countries country, string name)
    {
        Rank = rank;
        Country = country;
        Name = name;
    }

    public int Rank { get; set; }

    public Countries Country { get; set; }

    public string Name { get; set; }

    public override string ToString() => $"#{Rank} {Name} ({Country})";
}
