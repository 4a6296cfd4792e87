namespace Crestline.ScoreServer.Tests;

public sealed class ScorePostTests
{
    private const string VectorKey = "abcdefghijklmnopqrst";

    // Reference digests from md5sum over the same bytes.
    [Theory]
    [InlineData("Ann", "1234", "29dd169a68301d8ceba2b1580dbf925b")]
    [InlineData("Zoë", "5", "e5295f550948121645df895612fc9bf2")] // UTF-8, two bytes for ë
    public void Digest_is_md5_of_name_then_score_then_key(string name, string score, string expected)
    {
        Assert.Equal(expected, ScorePost.Digest(name, score, VectorKey));
        Assert.True(ScorePost.DigestMatches(name, score, expected.ToUpperInvariant(), VectorKey));
    }
}
