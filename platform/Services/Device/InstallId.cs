using System.Globalization;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Services.Device;

/// <summary>
/// The install's id: made once, at random, and kept in the data directory's "install-id" file. A seeded run makes it
/// from the seed, so a seeded run in a fresh data directory repeats (same A/B group, same ids). A file that does not
/// hold an id is moved aside and replaced.
/// </summary>
public static class InstallId
{
    public const string FileName = "install-id";

    /// <param name="dataDirectory">Where the file lives; null keeps the id in memory only.</param>
    /// <param name="seeded">The run's seeded source, or null for an unseeded run.</param>
    /// <param name="utcNow">Clock for naming a damaged file.</param>
    public static string Load(string? dataDirectory, RandomSource? seeded, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(utcNow);
        if (dataDirectory is null)
        {
            return Make(seeded);
        }

        string path = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "D", out Guid id))
                {
                    return id.ToString("D");
                }

                string aside = DamagedFile.MoveAside(path, utcNow());
                Log.Error($"Install id: {path} does not hold an id; moved it to {aside} and made a new one.");
            }

            string made = Make(seeded);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, made + "\n");
            return made;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string made = Make(seeded);
            Log.Error($"Install id: cannot keep it in {path} ({DamagedFile.Reason(ex)}); this run uses {made}.");
            return made;
        }
    }

    private static string Make(RandomSource? seeded)
    {
        if (seeded is null)
        {
            return Guid.NewGuid().ToString("D");
        }

        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)seeded.Next(256);
        }

        // Version 4, variant 1, like any random id.
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D", CultureInfo.InvariantCulture);
    }
}
