using System.Globalization;
using App;
using App.Hosting;

// The event inspector reads the data directory and starts nothing of the game.
if (args is ["events", .. var eventsArguments])
{
    return App.Events.EventsCommand.Run(eventsArguments);
}

// The balancing report only starts workers; the game runs in them, never in this process.
if (args is ["balance", .. var balanceArguments])
{
    return App.Balance.BalanceCommand.Run(balanceArguments);
}

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

(RunOptions? options, string? error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"app: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Help)
{
    Console.Out.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
    return options.Headless ? HeadlessRunner.Run(options) : WindowRunner.Run(options);
}
catch (RunFailureException e)
{
    Console.Error.WriteLine($"app: {e.Message}");
    return 1;
}
catch (Exception e) when (e is Game.Scripts.Data.ContentException
    or Corvane.Veyra.Scripts.SdkContentException
    or Platform.Services.ServiceSettingsException
    or Platform.Services.Ads.Local.MediationSettingsException)
{
    // A broken content or settings file: its message names the file and the field.
    Console.Error.WriteLine($"app: {e.Message}");
    return 1;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"app: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
catch (Exception e)
{
    Console.Error.WriteLine($"app: {e.Message}");
    Console.Error.WriteLine(e);
    return 1;
}
