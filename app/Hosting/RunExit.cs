namespace App.Hosting;

/// <summary>
/// How a run that threw ends: exit 2 with the usage text only for a bad argument, exit 1 for every other failure. A
/// failure outside the program (a folder that cannot be written) or a broken content file is one line naming what
/// and where; anything else, an argument exception from inside the game included, is a fault of the run and also
/// gives where it came from.
/// </summary>
internal static class RunExit
{
    public const int Failure = 1;
    public const int BadArguments = 2;

    public static int Report(Exception exception, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(error);
        error.WriteLine($"app: {exception.Message}");
        switch (exception)
        {
            case BadArgumentException:
                error.WriteLine(CommandLine.Usage);
                return BadArguments;
            case RunFailureException:
            case Game.Scripts.Data.ContentException:
            case Corvane.Veyra.Scripts.SdkContentException:
            case Platform.Services.ServiceSettingsException:
            case Platform.Services.Ads.Local.MediationSettingsException:
                return Failure;
            default:
                error.WriteLine(exception);
                return Failure;
        }
    }
}
