using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built program as its own process, the way a player or CI would.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "app.dll");

    /// <param name="keepFilePermissions">
    /// Run so that file permissions hold for the program even when the tests run as root (who may write anywhere):
    /// the program then starts without the capabilities that override them.
    /// </param>
    /// <param name="dll">Another copy of the program than this build's.</param>
    public static Result Run(IEnumerable<string> args, bool underVirtualDisplay = false, int timeoutSeconds = 180, bool keepFilePermissions = false,
        string? dll = null, bool withoutDisplay = false)
    {
        using Process process = Start(args, underVirtualDisplay, keepFilePermissions, dll, withoutDisplay);
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not exit within {timeoutSeconds} s");
        }

        return new Result(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Starts the program with its output streams read by the caller, for a test that talks to it while it runs.</summary>
    public static Process Start(IEnumerable<string> args, bool underVirtualDisplay = false, bool keepFilePermissions = false, string? dll = null,
        bool withoutDisplay = false)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        if (keepFilePermissions && IsRoot)
        {
            info.FileName = "setpriv";
            info.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search");
            info.ArgumentList.Add("dotnet");
        }
        else if (underVirtualDisplay)
        {
            info.FileName = "xvfb-run";
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x1024x24");
            info.ArgumentList.Add("dotnet");
        }
        else
        {
            info.FileName = "dotnet";
        }

        info.ArgumentList.Add(dll ?? AppDll);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("could not start the program");
    }

    /// <summary>Whether file permissions can be made to bind the program here (not as root without setpriv).</summary>
    public static bool CanKeepFilePermissions => !IsRoot || File.Exists("/usr/bin/setpriv") || File.Exists("/bin/setpriv");

    private static bool IsRoot => File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal))
        ?.Split((char[])['\t', ' '], StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasVirtualDisplay => File.Exists("/usr/bin/xvfb-run") || File.Exists("/usr/local/bin/xvfb-run");

    public static string TempDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "app-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
