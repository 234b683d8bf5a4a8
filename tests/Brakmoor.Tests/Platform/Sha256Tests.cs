/*
 * Compares Sha256.HashData with independent answers: known digests of short messages, the system's
 * own SHA256 for each length from 0 to 300, and the known digest of a million equal bytes. Results
 * are compared in full, as lower-case hex or as byte spans, so one wrong bit fails a test.
 */
using System.Text;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Tests.Platform;

public class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu",
        "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    public void Digests_equal_the_published_vectors(string message, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes(message))));

    [Fact]
    public void Digests_equal_the_systems_for_every_length_around_the_block_edges()
    {
        // Lengths 0 to 300 cross the one- and two-block tails (55, 56, 63, 64 ...) several times.
        var data = new byte[300];
        // The fixed seed keeps the data the same from run to run, so a length named in a failure
        // can be tried again.
        new Random(14).NextBytes(data);
        // The upper bound is inclusive, so the loop covers the empty span and the whole array.
        for (int n = 0; n <= data.Length; n++)
            Assert.True(System.Security.Cryptography.SHA256.HashData(data.AsSpan(0, n)).AsSpan().SequenceEqual(Sha256.HashData(data.AsSpan(0, n))), $"length {n}");
    }

    [Fact]
    public void A_million_bytes_hash_to_the_published_digest() =>
        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0",
            Convert.ToHexStringLower(Sha256.HashData(Enumerable.Repeat((byte)'a', 1_000_000).ToArray())));
}
