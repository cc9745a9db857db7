/*
 * Checks that the crash report manager forwards its calls to the crash reporter client, and that
 * FatalErrorReporter reports an exception thrown by a frame. Both tests read the result from the
 * recording client in ClientDoubles.
 */
using Corvane.Veyra;
using Corvane.Veyra.Production;
using Harness;
using Sdk.Tests.Doubles;

namespace Sdk.Tests.RemoteConfig;

/// <summary>The crash reporter adapter passes calls through; an exception escaping a frame leaves a fatal report.</summary>
public sealed class CrashReportingTests
{
    [Fact]
    public void Calls_pass_straight_to_the_crash_reporter()
    {
        using TestWorld w = SdkWorld.Create();
        var clients = new ClientDoubles();
        CrashReportManager crashes = Veyra.CrashReportManager;
        var error = new InvalidOperationException("handled");

        crashes.IsCrashReportCollectionEnabled = false;
        crashes.Log("line");
        crashes.LogException(error);
        crashes.SetCustomKey("level", "3");
        crashes.SetUserId("user-1");

        Assert.False(clients.Crashes.IsCollectionEnabled);
        Assert.Equal(["line"], clients.Crashes.Lines);
        // The second value of a report is its fatal flag: an exception logged by hand is recorded
        // as not fatal, with the same exception object.
        Assert.Equal([(error, false)], clients.Crashes.Reports);
        Assert.Equal("3", clients.Crashes.CustomKeys["level"]);
        Assert.Equal("user-1", clients.Crashes.UserId);
    }

    [Fact]
    public void An_exception_escaping_a_frame_is_reported_as_fatal_and_passed_on()
    {
        using TestWorld w = SdkWorld.Create();
        var clients = new ClientDoubles();
        // Disposing the engine first is what makes the next frame throw, which gives the test a
        // real exception escaping from RunFrame.
        w.Engine.Dispose();

        // The exception must still reach the caller after it is reported; swallowing it would fail
        // here even with the report in place.
        Assert.Throws<ObjectDisposedException>(() => FatalErrorReporter.RunFrame(w.Engine));

        (Exception reported, bool fatal) = Assert.Single(clients.Crashes.Reports);
        Assert.IsType<ObjectDisposedException>(reported);
        Assert.True(fatal);
    }
}
