/*
 * Checks the parsers that turn comma-separated text into typed arrays, and the printing of arrays.
 * The numeric and bool parsers keep the position of each part, putting 0 or false where one cannot
 * be read and logging an error for it. The string parser splits only between quoted entries.
 */
using ABTRConfig;
using Harness;

namespace Sdk.Tests.RemoteConfig;

/// <summary>Comma-separated remote values: bad parts become the default with one logged entry each.</summary>
public sealed class CsvParserTests
{
    [Fact]
    public void Integer_lists_keep_good_parts_and_log_each_bad_one()
    {
        using TestWorld w = SdkWorld.Create();

        Assert.Equal([6, 16, 0], Utilities.CSVToIntegerArray("6, 16,x"));
        Assert.Equal([0], Utilities.CSVToIntegerArray(string.Empty));
        Assert.Equal([-3, 4], Utilities.CSVToIntegerArray(" -3 ,+4"));

        // The two entries come from "x" and from the empty text, which counts as one bad part and
        // not as an empty list. Spaces and a leading plus or minus sign are accepted without a log
        // entry.
        Assert.Equal(2, w.Errors.Count(e => e.Contains("[CSVToIntegerArray] Comma Separated Values are not in a valid format!", StringComparison.Ordinal)));
    }

    [Fact]
    public void Float_bool_and_long_lists_follow_the_same_rule_with_their_own_message()
    {
        using TestWorld w = SdkWorld.Create();

        Assert.Equal([1.5f, 0f], Utilities.CSVToFloatArray("1.5,oops"));
        Assert.Equal([true, false, false], Utilities.CSVToBoolArray("TRUE,false,maybe"));
        // The first value is beyond the 32-bit range and must survive whole, while a fraction is
        // not a valid long and becomes 0.
        Assert.Equal([5_000_000_000L, 0L], Utilities.CSVToLongArray("5000000000,1.5"));

        Assert.Single(w.Errors, e => e.Contains("[CSVToFloatArray]", StringComparison.Ordinal));
        // One entry for three parts: "TRUE" is read regardless of case and "false" is a valid
        // value, so only "maybe" is logged.
        Assert.Single(w.Errors, e => e.Contains("[CSVToBoolArray]", StringComparison.Ordinal));
        Assert.Single(w.Errors, e => e.Contains("[CSVToLongArray]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("\"a\",\"b\",\"c\"", new[] { "a", "b", "c" })] // quoted list
    [InlineData("\"a\",\"\",\"c\"", new[] { "a", "", "c" })] // empty entries stay
    [InlineData("a,b", new[] { "a,b" })] // unquoted commas do not split
    public void Quoted_string_lists_split_between_quotes(string text, string[] expected)
    {
        Assert.Equal(expected, Utilities.CSVToStringArray(text));
    }

    [Fact]
    public void Elements_print_in_brackets()
    {
        Assert.Equal("[1, 2, 3]", Utilities.ElementsToString(new[] { 1, 2, 3 }));
        Assert.Equal("[]", Utilities.ElementsToString(Array.Empty<int>()));
        Assert.Equal("[0.5]", Utilities.ElementsToString(new[] { 0.5f }));
    }
}
