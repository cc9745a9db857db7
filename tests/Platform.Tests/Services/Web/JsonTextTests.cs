using Platform.Services.Web;

namespace Platform.Tests.Services.Web;

public sealed class JsonTextTests
{
    [Theory]
    // the field's string value
    [InlineData("{\"country_code\":\"FR\",\"ip\":\"1.2.3.4\"}", "FR")]
    // an empty string is a value; the caller decides it is no code
    [InlineData("{\"country_code\":\"\"}", "")]
    // not JSON at all
    [InlineData("<html>rate limited</html>", null)]
    // a JSON array where an object is expected
    [InlineData("[{\"country_code\":\"FR\"}]", null)]
    // the field is missing
    [InlineData("{\"country\":\"FR\"}", null)]
    // the field is not a string
    [InlineData("{\"country_code\":250}", null)]
    // the field is null
    [InlineData("{\"country_code\":null}", null)]
    // only top-level fields count
    [InlineData("{\"location\":{\"country_code\":\"FR\"}}", null)]
    // a cut-off object
    [InlineData("{\"country_code\":\"FR\"", null)]
    // nothing
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_top_level_string_field_or_no_value(string? text, string? expected) =>
        Assert.Equal(expected, JsonText.TopLevelString(text, "country_code"));
}
