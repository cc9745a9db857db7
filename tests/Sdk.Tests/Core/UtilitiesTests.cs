/*
 * Pins down the edge cases of the SDK's helper functions for versions, dictionaries, arrays,
 * shared values and delayed actions. Most tests are plain calls on small inputs and need no world.
 * Only the delayed actions run inside one, because they are routines on a host component and move
 * on with the world's frames.
 */
using Corvane.Veyra.Scripts.Utilities;
using Corvane.Veyra.Scripts.Utilities.StructureUtilities;
using Harness;

namespace Sdk.Tests.Core;

/// <summary>The SDK's toolbox: version order, map merges and prints, distinct merges, deferred actions.</summary>
public sealed class UtilitiesTests
{
    /// <summary>
    /// Components are compared from the left until two differ. "1.10" beats "1.9" because 10 is
    /// more than 9. In "1.2" against "1.2.0" the first two tie and the longer version wins.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", false, true)] // a missing component counts as smaller, not as 0
    [InlineData("1.10", "1.9", true, false)] // components compare as numbers, not as text
    [InlineData("2.0.1", "2.0.1", true, true)] // equal
    [InlineData("1.2.0", "1.2", true, false)] // the longer of two equal prefixes is the greater
    [InlineData("3", "2.9.9", true, false)] // the first component decides
    public void Versions_compare_component_by_component(string thisVersion, string fromVersion, bool greaterOrEqual, bool lessOrEqual)
    {
        Assert.Equal(greaterOrEqual, StringUtilities.IsVersionGreaterThanOrEqual(thisVersion, fromVersion));
        Assert.Equal(lessOrEqual, StringUtilities.IsVersionLessThanOrEqual(thisVersion, fromVersion));
    }

    [Fact]
    public void A_version_component_that_is_not_a_number_is_an_error_for_the_caller()
    {
        // The first components tie, so the result depends on "x", and the parse error reaches the
        // caller instead of becoming false.
        Assert.Throws<FormatException>(() => StringUtilities.IsVersionGreaterThanOrEqual("1.x", "1.2"));
    }

    [Fact]
    public void Add_range_keeps_the_destination_on_skip_and_takes_the_source_on_overwrite()
    {
        var source = new Dictionary<string, int> { ["a"] = 10, ["c"] = 30 };

        var skipped = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        DictionaryUtilities.AddRange(skipped, source, DictionaryUtilities.ConflictMode.SKIP);
        var overwritten = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        DictionaryUtilities.AddRange(overwritten, source, DictionaryUtilities.ConflictMode.OVERWRITE);
        var unknown = new Dictionary<string, int> { ["a"] = 1 };
        // The undefined mode 7 adds nothing at all, not even "c", which has no conflict.
        DictionaryUtilities.AddRange(unknown, source, (DictionaryUtilities.ConflictMode)7);

        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 30 }, skipped);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 10, ["b"] = 2, ["c"] = 30 }, overwritten);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, unknown);
    }

    [Fact]
    public void Merging_into_a_new_map_hands_the_second_maps_value_first_and_leaves_both_maps_alone()
    {
        var first = new Dictionary<string, string> { ["k"] = "one", ["only1"] = "x" };
        var second = new Dictionary<string, string> { ["k"] = "two", ["only2"] = "y" };

        // For the shared key "k" the callback gets "two" from the second map and then "one" from
        // the first, giving "two+one".
        Dictionary<string, string> merged = DictionaryUtilities.MergeDictionariesIntoNewOne(first, second, (string incoming, string present) => incoming + "+" + present);
        Dictionary<string, string> keyed = DictionaryUtilities.MergeDictionariesIntoNewOne(first, second, (key, incoming, present) => key + ":" + incoming);

        Assert.Equal("two+one", merged["k"]);
        // Keys of the first map come first, followed by those found only in the second.
        Assert.Equal(["k", "only1", "only2"], merged.Keys);
        Assert.Equal("k:two", keyed["k"]);
        Assert.Equal("one", first["k"]);
    }

    [Fact]
    public void A_sub_map_follows_the_key_list_once_per_key_and_skips_missing_keys()
    {
        var map = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        // The order comes from the requested keys, not from the map. The second "c" adds nothing,
        // and the absent key does not throw.
        Dictionary<string, int> sub = DictionaryUtilities.GetSubDictionary(map, "c", "missing", "a", "c");

        Assert.Equal([new("c", 3), new("a", 1)], sub.ToList());
    }

    [Fact]
    public void Maps_print_as_paired_lines_and_comma_joined_keys()
    {
        var map = new Dictionary<string, double> { ["x"] = 1.5, ["y"] = 2 };

        // Lines are joined by a newline with none after the last, so an empty map gives an empty
        // text.
        Assert.Equal("x : 1.5\ny : 2", DictionaryUtilities.ToPairedString(map));
        Assert.Equal("x,y", DictionaryUtilities.LogKeys(map));
        Assert.Equal(string.Empty, DictionaryUtilities.ToPairedString(new Dictionary<string, int>()));
        Assert.Equal(string.Empty, DictionaryUtilities.LogKeys(new Dictionary<string, int>()));
    }

    [Fact]
    public void Distinct_merges_keep_first_occurrences_in_order_also_when_written_back()
    {
        string[] array = ["a", "b", "a"];

        // Duplicates inside the first array go as well: a, b, a merged with b, c gives a, b, c.
        Assert.Equal(["a", "b", "c"], ArrayUtilities.MergeDistinctAsNew(array, ["b", "c"]));
        // An array cannot change its length, so the variable is passed by reference to receive the
        // merged result.
        ArrayUtilities.MergeDistinct(ref array, ["b", "c"]);
        Assert.Equal(["a", "b", "c"], array);
    }

    [Fact]
    public void A_wrapped_value_is_shared_by_every_holder()
    {
        // The conversion from int creates the wrapper; the next line copies only the reference, so
        // both names lead to one value.
        AsRefWrapped<int> box = 3;
        AsRefWrapped<int> sameBox = box;

        sameBox.Set(5);

        Assert.Equal(5, (int)box);
    }

    [Fact]
    public void Deferred_actions_wait_their_own_clock_and_an_empty_action_simply_ends()
    {
        using TestWorld w = SdkWorld.Create();
        RoutineHost host = w.Add<RoutineHost>("host");
        var ran = new List<string>();
        // Queued first but finished last, which shows that the order follows each action's own
        // wait and not the order of the calls.
        RoutineUtilities.DoAfterSecondsRealtime(host, 0.5f, () => ran.Add("real"));
        RoutineUtilities.DoAfterSeconds(host, 0f, () => ran.Add("scaled"));
        bool ready = true;
        RoutineUtilities.DoAfterCondition(host, () => ready, () => ran.Add("condition"));
        // A null action must neither log an error nor leave its routine waiting; both are checked
        // at the end.
        RoutineUtilities.DoAfterSeconds(host, 0f, null);

        // Even a zero delay and a condition that already holds wait for the next frame, so nothing
        // runs inside the call.
        Assert.Empty(ran);
        w.Step();
        Assert.Equal(["scaled", "condition"], ran);
        w.RunFor(0.5f);
        Assert.Equal(["scaled", "condition", "real"], ran);
        Assert.Equal(0, w.Engine.Routines.WaitingCount);
        Assert.Empty(w.Errors);
    }
}
