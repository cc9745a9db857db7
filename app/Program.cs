using System.Globalization;
using App;
using App.Hosting;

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
catch (Game.Scripts.Data.ContentException e)
{
    Console.Error.WriteLine($"app: {e.Message}");
    return 1;
}
catch (ContentFolderNotFoundException e)
{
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
