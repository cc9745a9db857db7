using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Services.Device;

/// <summary>A hash of text that is the same on every machine and in every run (unlike string.GetHashCode).</summary>
public static class StableHash
{
    public static byte[] Bytes(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    public static ulong Of(string text) => BinaryPrimitives.ReadUInt64BigEndian(Bytes(text));

    /// <summary>A number from 0 up to but not including 1, spread evenly over the hashes.</summary>
    public static double Fraction(string text) => (Of(text) >> 11) * (1.0 / (1UL << 53));
}
