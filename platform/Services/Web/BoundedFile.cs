using System.Buffers;
using System.Globalization;
using System.Text;

namespace Platform.Services.Web;

/// <summary>Reading a local file as text without ever holding more than a bound, for requests and pages alike.</summary>
internal static class BoundedFile
{
    /// <summary>The file's text, or null with <paramref name="error"/> saying why (missing, unreadable, past the bound).</summary>
    public static string? Read(string path, int maxBytes, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"no file at {path}";
                return null;
            }

            if (info.Length > maxBytes)
            {
                error = TooLarge("the file", maxBytes, info.Length);
                return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            var body = new BoundedBody(maxBytes, info.Length);
            Span<byte> chunk = stackalloc byte[4096];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                // A file can grow between the size check and the read, or report no size at all.
                if (!body.Append(chunk[..read]))
                {
                    error = TooLarge("the file", maxBytes, null);
                    return null;
                }
            }

            error = string.Empty;
            return body.Decode(null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Why <paramref name="what"/> is refused: its length when known, else that it ran past the bound.</summary>
    public static string TooLarge(string what, int maxBytes, long? length) => length is { } n
        ? string.Create(CultureInfo.InvariantCulture, $"{what} is {n} bytes, more than the {maxBytes} allowed")
        : string.Create(CultureInfo.InvariantCulture, $"{what} is larger than the {maxBytes} bytes allowed");
}

/// <summary>A body gathered up to a bound; what goes past it is refused, never kept.</summary>
internal sealed class BoundedBody(int max, long? expected)
{
    private readonly ArrayBufferWriter<byte> _bytes = new((int)Math.Clamp(expected ?? 4096, 1, max));

    public bool Append(ReadOnlySpan<byte> chunk)
    {
        if ((long)_bytes.WrittenCount + chunk.Length > max)
        {
            return false;
        }

        _bytes.Write(chunk);
        return true;
    }

    /// <summary>The bytes as text in <paramref name="charset"/> (UTF-8 when none or unknown), without a byte-order mark.</summary>
    public string Decode(string? charset)
    {
        ReadOnlySpan<byte> bytes = _bytes.WrittenSpan;
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset is read as UTF-8, as browsers do for most of them.
            }
        }

        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (!preamble.IsEmpty && bytes.StartsWith(preamble))
        {
            bytes = bytes[preamble.Length..];
        }

        return encoding.GetString(bytes);
    }
}
