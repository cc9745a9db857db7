/*
 * Turns the inventory data into JSON text and back, keeping no state between calls. Reading goes
 * down one level per method: Read checks the root and hands each list element to ReadInventory,
 * which hands each of its records to ReadRecord. A null from either helper means that one element
 * is dropped and the caller's loop goes on. All three append to the caller's problem list, so data
 * returned together with a non-empty list means a partial read, which the preferences provider
 * takes as its cue to back up the stored text.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Orvel.InventoryModule.Models;

namespace Orvel.InventoryModule.Runtime;

/// <summary>
/// The stored inventory document. The writer's form is fixed: compact, keys in the order inventories, id, records,
/// id, quantity. The reader takes in whatever of a document it can and names every part it had to leave out, so a
/// damaged document costs the player only the damaged part.
/// </summary>
internal static class InventoryJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,

        // The text lives in the preference store, never in a page: keep ids readable instead of \u-escaping them.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Writes both lists in their own order and checks nothing. Ids must be unique within their
    /// list and quantities must not be negative, or Read will leave those entries out again.
    /// </summary>
    public static string Write(ModuleData data)
    {
        using var buffer = new MemoryStream();
        // The writer holds output in its own buffer until it is disposed, so this inner block has
        // to end before the stream's bytes are taken; otherwise the end of the text would be
        // missing.
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteStartArray("inventories");
            foreach (InventoryData inventory in data.Inventories)
            {
                json.WriteStartObject();
                json.WriteString("id", inventory.Id);
                json.WriteStartArray("records");
                foreach (ItemRecord record in inventory.Records)
                {
                    json.WriteStartObject();
                    json.WriteString("id", record.Id);
                    json.WriteNumber("quantity", record.Quantity);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads <paramref name="text"/>. Null when nothing of it is a document of this layout; otherwise the readable
    /// part. Every part left out adds a line to <paramref name="problems"/>.
    /// </summary>
    public static ModuleData? Read(string text, List<string> problems)
    {
        JsonDocument document;
        try
        {
            // A syntax error anywhere fails the whole parse, so the part-by-part recovery below
            // works only on text that is well-formed JSON.
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problems.Add($"not JSON: {e.Message}");
            return null;
        }

        // Elements are views into the document's memory and become invalid once it is disposed.
        // Everything returned must therefore be copied out as strings and integers inside this
        // block.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"the document is a JSON {Kind(root)}, not an object");
                return null;
            }

            JsonElement? inventories = null;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                // The first "inventories" key wins whatever its kind: with
                // {"inventories":5,"inventories":[]} the second is reported and the read then
                // fails on the number. A JSON null also counts as present.
                if (property.NameEquals("inventories") && inventories is null)
                {
                    inventories = property.Value;
                }
                else
                {
                    problems.Add($"key \"{property.Name}\" of the document left out");
                }
            }

            if (inventories is not { ValueKind: JsonValueKind.Array } list)
            {
                problems.Add(inventories is null
                    ? "the document has no \"inventories\""
                    : $"\"inventories\" is a JSON {Kind(inventories.Value)}, not an array");
                return null;
            }

            var data = new ModuleData();
            // Ids are compared ordinally, so "Bag" and "bag" are two inventories. The provider
            // adds each id to an ordinal dictionary whose Add throws on a repeat, so uniqueness
            // must be settled here.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (JsonElement element in list.EnumerateArray())
            {
                // Counted before reading, so positions start at 1 and include dropped elements,
                // matching the place in the stored list.
                index++;
                InventoryData? inventory = ReadInventory(element, index, problems);
                if (inventory is null)
                {
                    continue;
                }

                // The earlier inventory stays as it is; the records of the later one are not
                // merged into it.
                if (!seen.Add(inventory.Id))
                {
                    problems.Add($"inventory {index} left out: \"{inventory.Id}\" appears earlier in the list");
                    continue;
                }

                data.Inventories.Add(inventory);
            }

            return data;
        }
    }

    private static InventoryData? ReadInventory(JsonElement element, int index, List<string> problems)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"inventory {index} left out: a JSON {Kind(element)}, not an object");
            return null;
        }

        string? id = null;
        JsonElement? records = null;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // Unlike "records", an "id" is taken only if it is a string, so a bad one does not
            // block a later good one: {"id":7,"id":"bag"} yields "bag" and one problem line.
            if (property.NameEquals("id") && id is null && property.Value.ValueKind == JsonValueKind.String)
            {
                id = property.Value.GetString();
            }
            else if (property.NameEquals("records") && records is null)
            {
                records = property.Value;
            }
            else
            {
                problems.Add($"key \"{property.Name}\" of inventory {index} left out");
            }
        }

        if (id is null)
        {
            problems.Add($"inventory {index} left out: it has no text \"id\"");
            return null;
        }

        var inventory = new InventoryData { Id = id };
        // Missing or wrongly typed records still give an inventory, only an empty one, so its id
        // survives the load.
        if (records is not { ValueKind: JsonValueKind.Array } list)
        {
            problems.Add(records is null
                ? $"inventory \"{id}\" has no \"records\""
                : $"records of inventory \"{id}\" left out: a JSON {Kind(records.Value)}, not an array");
            return inventory;
        }

        // A fresh set for each inventory: the same item may appear in several inventories, but
        // once in each.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int number = 0;
        foreach (JsonElement recordElement in list.EnumerateArray())
        {
            number++;
            ItemRecord? record = ReadRecord(recordElement, id, number, problems);
            if (record is null)
            {
                continue;
            }

            // Only records that were read reach this set. If "gem" comes first with quantity -1
            // and then with 4, the first is dropped in ReadRecord and the second is kept.
            if (!seen.Add(record.Id))
            {
                problems.Add($"record {number} of inventory \"{id}\" left out: item \"{record.Id}\" appears earlier in the inventory");
                continue;
            }

            inventory.Records.Add(record);
        }

        return inventory;
    }

    private static ItemRecord? ReadRecord(JsonElement element, string inventoryId, int number, List<string> problems)
    {
        string where = $"record {number} of inventory \"{inventoryId}\"";
        if (element.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where} left out: a JSON {Kind(element)}, not an object");
            return null;
        }

        string? id = null;
        JsonElement? quantity = null;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (property.NameEquals("id") && id is null && property.Value.ValueKind == JsonValueKind.String)
            {
                id = property.Value.GetString();
            }
            else if (property.NameEquals("quantity") && quantity is null)
            {
                quantity = property.Value;
            }
            else
            {
                problems.Add($"key \"{property.Name}\" of {where} left out");
            }
        }

        if (id is null)
        {
            problems.Add($"{where} left out: it has no text \"id\"");
            return null;
        }

        // The kind must be tested first, because TryGetInt32 throws on anything but a number. It
        // returns false for 1.5 or 2147483648, and the last test refuses -1; 0 passes.
        if (quantity is not { ValueKind: JsonValueKind.Number } number32 || !number32.TryGetInt32(out int value) || value < 0)
        {
            // The raw text shows the value as it was written, so a quantity stored as a string
            // appears with its quotes.
            string shown = quantity is null ? "none" : Clip(quantity.Value.GetRawText());
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where} (item \"{id}\") left out: quantity {shown} is not a whole number from 0 to {int.MaxValue}"));
            return null;
        }

        return new ItemRecord { Id = id, Quantity = value };
    }

    // A damaged document can hold anything; keep the log line readable.
    private static string Clip(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");

    /// <summary>
    /// Supplies the wording for problem lines only; no decision depends on it.
    /// </summary>
    private static string Kind(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Array => "array",
        JsonValueKind.Object => "object",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.Null => "null",
        _ => "value",
    };
}
