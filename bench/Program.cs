using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench -- --filter '*'      (all suites)
// dotnet run -c Release --project bench -- --filter '*Frame*' (one suite)
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
