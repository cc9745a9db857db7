using Platform.Assets;

namespace Orvel.ItemDatabaseModule.Models;

/// <summary>Every item definition of the game by item id, in authored order.</summary>
public sealed class ItemDatabase : DataAsset
{
    private readonly OrderedDictionary<string, ItemDefinition> _definitions = new(StringComparer.Ordinal);

    public ItemDatabase()
    {
    }

    /// <param name="definitions">Item id to definition, in the order the database lists them.</param>
    public ItemDatabase(IEnumerable<KeyValuePair<string, ItemDefinition>> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        foreach ((string id, ItemDefinition definition) in definitions)
        {
            ArgumentNullException.ThrowIfNull(definition);
            if (!_definitions.TryAdd(id, definition))
            {
                throw new ArgumentException($"Item id \"{id}\" is listed twice", nameof(definitions));
            }
        }
    }

    /// <summary>Item id to definition, enumerated in authored order.</summary>
    public IReadOnlyDictionary<string, ItemDefinition> Definitions => _definitions;
}
