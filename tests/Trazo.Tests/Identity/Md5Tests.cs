/*
 * Checks the project's own Md5.HashData in two ways: against published digests of short ASCII
 * texts, and against the platform's MD5 for random data of growing length.
 */
using System.Text;
using Trazo.Platform;

namespace Trazo.Tests.Identity;

public sealed class Md5Tests
{
    // RFC 1321's own test suite, and lengths around the 56- and 64-byte padding edges.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Known_digests(string text, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Md5.HashData(Encoding.ASCII.GetBytes(text))));

    [Fact]
    public void Agrees_with_the_platform_digest_at_every_length_across_the_padding_edges()
    {
        // The fixed seed yields the same bytes on each run, so a failing length can be reproduced.
        var random = new Random(7);
        // Padding takes at least 9 bytes, so 55 bytes still fit one 64-byte block and 56 need a
        // second; going to 200 repeats that edge at 119/120 and 183/184.
        for (var length = 0; length <= 200; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.MD5.HashData(data), Md5.HashData(data));
        }
    }
}
