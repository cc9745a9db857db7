using Corvane.Veyra.Services;
using Harness;

namespace Sdk.Tests.Services;

/// <summary>The deep link's parameters: the format, malformed links, and the one link per run.</summary>
public sealed class DeepLinkTests
{
    [Theory]
    // the single segment of the format
    [InlineData("oxygendash://open?{source},{promo}", "source=promo", 0)]
    // two segments
    [InlineData("oxygendash://open?{level},{12}/{mode},{hard}", "level=12;mode=hard", 0)]
    // the braces are optional
    [InlineData("oxygendash://open?level,12/mode,hard", "level=12;mode=hard", 0)]
    // only the part up to the next "?" counts
    [InlineData("oxygendash://open?{level},{12}?{mode},{hard}", "level=12", 0)]
    // a third piece of a segment is ignored
    [InlineData("oxygendash://open?{level},{12},{13}", "level=12", 0)]
    // a segment without "," is skipped; the ones before and after it stay
    [InlineData("oxygendash://open?{a},{1}/broken/{b},{2}", "a=1;b=2", 1)]
    // an empty key is skipped
    [InlineData("oxygendash://open?,{1}/{b},{2}", "b=2", 1)]
    // a repeated key keeps its first value
    [InlineData("oxygendash://open?{a},{1}/{a},{2}", "a=1", 1)]
    // empty segments (a trailing "/") are no fault
    [InlineData("oxygendash://open?{a},{1}/", "a=1", 0)]
    // percent escapes are decoded after splitting, so an encoded comma stays in its value
    [InlineData("oxygendash://open?%7Bsource%7D,%7Bspring%20sale%7D/{pair},{a%2Cb}", "source=spring sale;pair=a,b", 0)]
    // a broken escape is kept as it is
    [InlineData("oxygendash://open?{x},{100%}", "x=100%", 0)]
    // no "?": no parameters
    [InlineData("oxygendash://open", "", 1)]
    // an empty link
    [InlineData("", "", 1)]
    public void A_link_gives_its_pairs_and_a_malformed_part_loses_nothing_before_it(string link, string pairs, int warnings)
    {
        using TestWorld w = SdkWorld.Create();
        PlayerClients.Install(w);
        _ = new DeepLinkManager();

        DeepLinkManager.OnDeepLinkActivated(link);

        foreach (string pair in pairs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=');
            Assert.Equal(kv[1], DeepLinkManager.GetDeepLinkParameter(kv[0]));
        }

        Assert.Equal(string.Empty, DeepLinkManager.GetDeepLinkParameter("missing"));
        Assert.Equal(warnings, w.LogCapture.Warnings.Count());
        Assert.DoesNotContain(w.LogCapture.Warnings, l => l.Contains("promo", StringComparison.Ordinal) || l.Contains("sale", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_any_link_every_query_answers_empty()
    {
        using TestWorld w = SdkWorld.Create();

        Assert.Equal(string.Empty, DeepLinkManager.GetDeepLinkParameter("source"));
        PlayerClients.Install(w);
        _ = new DeepLinkManager();
        Assert.Equal(string.Empty, DeepLinkManager.GetDeepLinkParameter("source"));
    }

    [Fact]
    public void The_launch_link_is_read_at_the_first_construction_only()
    {
        using TestWorld w = SdkWorld.Create();
        PlayerClients clients = PlayerClients.Install(w, launchDeepLink: "oxygendash://open?{source},{promo}");

        _ = new DeepLinkManager();
        _ = new DeepLinkManager();
        clients.DeepLinks.Activate("oxygendash://open?{source},{other}/{extra},{1}");
        w.Step(2);

        Assert.Equal("promo", DeepLinkManager.GetDeepLinkParameter("source"));
        Assert.Equal(string.Empty, DeepLinkManager.GetDeepLinkParameter("extra"));
    }

    [Fact]
    public void Without_a_launch_link_the_first_link_that_reaches_the_running_app_is_read_and_later_ones_are_not()
    {
        using TestWorld w = SdkWorld.Create();
        PlayerClients clients = PlayerClients.Install(w);
        _ = new DeepLinkManager();

        clients.DeepLinks.Activate("oxygendash://open?{source},{promo}");
        Assert.Equal(string.Empty, DeepLinkManager.GetDeepLinkParameter("source"));
        w.Step();
        clients.DeepLinks.Activate("oxygendash://open?{source},{later}/{extra},{1}");
        w.Step(2);

        Assert.Equal("promo", DeepLinkManager.GetDeepLinkParameter("source"));
        Assert.Equal(string.Empty, DeepLinkManager.GetDeepLinkParameter("extra"));
    }
}
