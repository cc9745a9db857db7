using Bench.WindowCost;

// dotnet run -c Release --project bench/WindowCost                     (the comparison: 5 rounds)
// dotnet run -c Release --project bench/WindowCost -- --repeat 9 --frames 2400 --warmup 300 --seed 1
// WindowCost replay FILE [--warmup W] [--culled]                         (the bare program alone, in a window)
try
{
    return args is ["replay", ..] ? BareReplay.Run(args[1..]) : CostComparison.Run(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"WindowCost: {e.Message}");
    return 2;
}
