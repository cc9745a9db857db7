/*
 * Checks the two ways DeepLinkSource gives out an address: the launch address, readable at once
 * from the constructor's argument, and later links, raised through Activated during a frame's
 * dispatch phase. TestWorld supplies the main thread the source posts to, so a link is not heard
 * until the world steps.
 */
using Harness;
using Platform.Core;
using Platform.Services.DeepLinks;

namespace Platform.Tests.Services.DeepLinks;

public sealed class DeepLinkSourceTests
{
    [Theory]
    // opened with a link
    [InlineData("game://open?{source},{promo}", "game://open?{source},{promo}")]
    // opened without one
    [InlineData(null, "")]
    public void The_launch_address_is_the_one_given_or_empty(string? given, string expected)
    {
        using var world = new TestWorld();

        Assert.Equal(expected, new DeepLinkSource(world.Engine.MainThread, given).LaunchAddress);
    }

    [Fact]
    public void An_activated_link_is_heard_in_the_next_frame_by_every_listener_even_when_one_leaves_or_throws()
    {
        using var world = new TestWorld();
        var source = new DeepLinkSource(world.Engine.MainThread, null);
        var heard = new List<(string Listener, string Address, FramePhase Phase)>();
        void First(string a)
        {
            heard.Add(("first", a, world.Engine.Phase));
            // The listener leaves during its own call and then throws. The second listener must
            // still get this link, and it alone gets the next one.
            source.Activated -= First;
            throw new InvalidOperationException("a listener that fails");
        }

        source.Activated += First;
        source.Activated += a => heard.Add(("second", a, world.Engine.Phase));

        source.Activate("game://open?{level},{3}");
        Assert.Empty(heard);
        world.Step();
        source.Activate("game://open?{level},{4}");
        world.Step();

        Assert.Equal(
            [("first", "game://open?{level},{3}", FramePhase.Dispatch), ("second", "game://open?{level},{3}", FramePhase.Dispatch), ("second", "game://open?{level},{4}", FramePhase.Dispatch)],
            heard);
        // The listener's exception ends up in the error log instead of stopping the dispatch.
        Assert.Contains(world.Errors, e => e.Contains("a listener that fails", StringComparison.Ordinal));
        // Links activated later leave the launch address as it was.
        Assert.Equal(string.Empty, source.LaunchAddress);
    }
}
