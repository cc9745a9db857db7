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
    return RunExit.BadArguments;
}

if (options.Help)
{
    Console.Out.WriteLine(CommandLine.Usage);
    return 0;
}

try
{
    using IRunHost host = options.Headless ? new HeadlessHost(options) : new WindowHost(options);
    return GameRunner.Run(options, host);
}
catch (Exception e)
{
    return RunExit.Report(e, Console.Error);
}
