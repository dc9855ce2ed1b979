using System.Security.Cryptography;

namespace Wendhold.Publisher;

/// <summary>
/// Universally unique lexicographically sortable identifiers: 48 bits of milliseconds since 1970 then 80 random
/// bits, written as 26 characters of Crockford's base 32.
/// </summary>
public static class Ulid
{
    const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public static string NewUlid() => Make(SdkClock.NowMs);

    public static string Make(long milliseconds)
    {
        Span<byte> bytes = stackalloc byte[16];
        ulong ms = (ulong)Math.Max(0L, milliseconds) & 0xFFFF_FFFF_FFFFUL;
        for (int i = 5; i >= 0; i--) { bytes[i] = (byte)(ms & 0xFF); ms >>= 8; }
        RandomNumberGenerator.Fill(bytes[6..]);
        Span<char> text = stackalloc char[26];
        // 128 bits read as 26 groups of 5 bits from the top (the first group holds only 3).
        UInt128 value = 0;
        for (int i = 0; i < 16; i++) value = (value << 8) | bytes[i];
        for (int i = 25; i >= 0; i--)
        {
            text[i] = Alphabet[(int)(value & 31)];
            value >>= 5;
        }
        return new string(text);
    }
}
