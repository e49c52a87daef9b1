using System.Buffers.Binary;
using System.Numerics;

namespace Trazo.Platform;

/// <summary>
/// MD5 (RFC 1321) in managed code. The game hashes one short id with it, once a run; the
/// platform's MD5 would load the system's crypto library for that, megabytes kept resident for the
/// whole run. Not for anything that needs a secure hash.
/// </summary>
public static class Md5
{
    private static readonly int[] Shifts =
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    // The integer part of 2^32 * |sin(i + 1)|, as the algorithm defines its constants.
    private static readonly uint[] Sines = [.. Enumerable.Range(0, 64).Select(i => (uint)(long)Math.Floor(Math.Abs(Math.Sin(i + 1)) * 4294967296.0))];

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        uint a0 = 0x67452301, b0 = 0xefcdab89, c0 = 0x98badcfe, d0 = 0x10325476;
        // The message, a 1 bit, zeros up to 56 bytes mod 64, then its length in bits.
        var length = (data.Length + 8) / 64 * 64 + 64;
        var message = new byte[length];
        data.CopyTo(message);
        message[data.Length] = 0x80;
        BinaryPrimitives.WriteUInt64LittleEndian(message.AsSpan(length - 8), (ulong)data.Length * 8);

        Span<uint> m = stackalloc uint[16];
        for (var block = 0; block < length; block += 64)
        {
            for (var i = 0; i < 16; i++) m[i] = BinaryPrimitives.ReadUInt32LittleEndian(message.AsSpan(block + 4 * i));
            uint a = a0, b = b0, c = c0, d = d0;
            for (var i = 0; i < 64; i++)
            {
                uint f;
                int g;
                switch (i / 16)
                {
                    case 0: f = (b & c) | (~b & d); g = i; break;
                    case 1: f = (d & b) | (~d & c); g = (5 * i + 1) % 16; break;
                    case 2: f = b ^ c ^ d; g = (3 * i + 5) % 16; break;
                    default: f = c ^ (b | ~d); g = 7 * i % 16; break;
                }
                f += a + Sines[i] + m[g];
                a = d;
                d = c;
                c = b;
                b += BitOperations.RotateLeft(f, Shifts[i]);
            }
            a0 += a;
            b0 += b;
            c0 += c;
            d0 += d;
        }

        var hash = new byte[16];
        BinaryPrimitives.WriteUInt32LittleEndian(hash, a0);
        BinaryPrimitives.WriteUInt32LittleEndian(hash.AsSpan(4), b0);
        BinaryPrimitives.WriteUInt32LittleEndian(hash.AsSpan(8), c0);
        BinaryPrimitives.WriteUInt32LittleEndian(hash.AsSpan(12), d0);
        return hash;
    }
}
