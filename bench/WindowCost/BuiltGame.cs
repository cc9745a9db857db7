namespace Bench.WindowCost;

/// <summary>The game as this checkout last built it, in the same configuration as this program.</summary>
internal static class BuiltGame
{
    public static string Locate()
    {
        string configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "OxygenDash.slnx")))
            {
                string dll = Path.Combine(d.FullName, "app", "bin", configuration, "net10.0", "app.dll");
                return File.Exists(dll) ? dll : throw new ArgumentException($"the game is not built at {dll}");
            }
        }

        throw new ArgumentException($"no repository above {AppContext.BaseDirectory}");
    }
}
