namespace Platform.Tests.Services;

public sealed class ServiceTimersTests
{
    [Theory]
    [InlineData(0.0)] // no delay
    [InlineData(-3.0)] // a delay in the past
    [InlineData(double.NaN)] // a delay read from a broken setting
    [InlineData(double.PositiveInfinity)] // never: would wait for ever
    public void A_delay_that_is_no_positive_number_completes_at_once_on_the_next_delivery(double seconds)
    {
        using var w = new ServiceWorld();
        bool done = false;

        // Asked between frames: due in the first frame's late steps, delivered in the next one's queued work.
        w.Timers.After(seconds, () => done = true);
        w.World.Step();
        Assert.False(done);
        w.World.Step();

        Assert.True(done);
    }
}
