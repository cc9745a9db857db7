using Bench.WindowCost;

// dotnet run -c Release --project bench/WindowCost                     (the comparison: 5 rounds)
// dotnet run -c Release --project bench/WindowCost -- --repeat 9 --frames 2400 --warmup 300 --seed 1
// WindowCost replay FILE [--warmup W] [--culled]                         (the bare program alone, in a window)
// xvfb-run -a dotnet run -c Release --project bench/WindowCost -- startup [--repeat N] [--app PATH/app.dll]
try
{
    return args switch
    {
        ["replay", ..] => BareReplay.Run(args[1..]),
        ["startup", ..] => StartupTime.Run(args[1..]),
        _ => CostComparison.Run(args),
    };
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"WindowCost: {e.Message}");
    return 2;
}
catch (Exception e) when (e is InvalidOperationException or TimeoutException)
{
    Console.Error.WriteLine($"WindowCost: {e.Message}");
    return 1;
}
