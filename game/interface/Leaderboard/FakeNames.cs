namespace Game.Scripts.UI.FakeLeaderboard;

/// <summary>
/// The invented players of the leaderboard: ten nicknames for each of fifteen countries, in table order (the order
/// the board is filled in, so changing it changes the board). Ireland has none. A name may stand under two
/// countries. Names are at most <see cref="LongestName"/> characters, which the cells are laid out for.
/// </summary>
public static class FakeNames
{
    public const int LongestName = 15;

    public static IReadOnlyDictionary<Countries, List<string>> Pairs { get; } = Build();

    // Ordered, so the table order is guaranteed rather than an accident of hashing.
    private static OrderedDictionary<Countries, List<string>> Build() => new()
    {
        [Countries.Canada] = ["Daggers", "Red Light", "Sasquatch", "Maple Storm", "Moose Tracks", "Frostbite", "Puck Hunter", "Lumberjack", "Northern Owl", "Snow Ghost"],
        [Countries.France] = ["Madman", "Cosmo", "Baguette Bolt", "Le Renard", "Papillon", "Mistral", "Croissant", "Voyageur", "Petit Tonnerre", "Chevalier"],
        [Countries.Italy] = ["Espresso", "Vespa Rider", "Gelato King", "Tornado Rosso", "Il Lupo", "Pizzaiolo", "Gondolier", "Fulmine", "Bella Notte", "Stallone"],
        [Countries.Japan] = ["Kitsune", "Sakura Blade", "Tanuki", "Ninja Sprint", "Ramen Rush", "Kaminari", "Shogun", "Origami", "Mochi Monster", "Sumo Storm"],
        [Countries.Mexico] = ["El Toro", "Chili Pepper", "Luchador", "Taco Thunder", "Mariachi", "Sombra", "Cactus Jack", "Jaguar", "El Rayo", "Nopal"],
        [Countries.Russia] = ["Iron Bear", "Matryoshka", "Blizzard", "Cosmonaut", "Red Comet", "Snow Leopard", "Borscht", "Siberian Wolf", "Troika", "Polar Fox"],
        [Countries.Switzerland] = ["Yodel King", "Alpenhorn", "Cheese Wheel", "Edelweiss", "Avalanche", "Chocolatier", "Swiss Army", "Glacier", "Cuckoo Clock", "Matterhorn"],
        [Countries.UnitedKingdom] = ["Blitz", "Gargoyle", "Teacup", "Double Decker", "Bulldog", "Foggy Bottom", "Crumpet", "Big Ben", "Nessie", "Dragonheart"],
        [Countries.USA] = ["Pancake", "Grizzly", "Maverick", "Cowboy", "Eagle Eye", "Hot Dog", "Rocket Man", "Jackpot", "Tumbleweed", "Buffalo"],
        [Countries.Turkiye] = ["Sultan", "Kebab King", "Bosphorus", "Tulip", "Lokum", "Anatolian", "Dervish", "Baklava", "Kilim", "Simit Runner"],
        [Countries.Brazil] = ["Corazon", "Galactic Banana", "Samba", "Capoeira", "Toucan", "Carnival", "Piranha", "Copacabana", "Feijoada", "Amazonas"],
        [Countries.China] = ["Dragon", "Panda", "Jade Tiger", "Dim Sum", "Kung Pao", "Lantern", "Red Phoenix", "Great Wall", "Bamboo", "Silk Road"],
        [Countries.Germany] = ["Pretzel", "Autobahn", "Kaiser", "Bratwurst", "Lederhosen", "Zeppelin", "Black Forest", "Donner", "Oktoberfest", "Wunderkind"],
        [Countries.Spain] = ["Madman", "Cosmo", "Matador", "Flamenco", "Paella", "El Cid", "Siesta", "Tapas", "Toreador", "Castanet"],
        [Countries.SouthKorea] = ["Kimchi", "K-Pop Star", "Taekwondo", "Bibimbap", "Seoul Spark", "Hanbok", "Magpie", "Bulgogi", "Hallyu", "Tiger Lily"],
    };
}
