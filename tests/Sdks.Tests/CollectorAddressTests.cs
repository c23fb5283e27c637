/*
 * Pins down how a configured collector address and game key become the events endpoint, which
 * addresses are refused and with what explanation, and how a request body is signed.
 */
using System.Text;
using GameAnalyticsSdk;

namespace Sdks.Tests;

public sealed class CollectorAddressTests
{
    /// <summary>
    /// A missing final slash must not lose the "api" segment, and the key is escaped so that its
    /// slash adds no path segment. Plain http passes for the two loopback hosts.
    /// </summary>
    [Theory]
    [InlineData("https://collect.example/", "key", "https://collect.example/v2/key/events")]
    [InlineData("https://collect.example/api/", "key", "https://collect.example/api/v2/key/events")]
    [InlineData("https://collect.example/api", "a/b c", "https://collect.example/api/v2/a%2Fb%20c/events")]
    [InlineData("http://127.0.0.1:5000", "key", "http://127.0.0.1:5000/v2/key/events")]
    [InlineData("http://localhost:5000/", "key", "http://localhost:5000/v2/key/events")]
    public void AcceptedAddressesGiveTheEventsEndpoint(string address, string gameKey, string expected)
    {
        var endpoint = CollectorAddress.EventsEndpoint(address, gameKey, out string? problem);
        Assert.Null(problem);
        // AbsoluteUri keeps "%20" escaped, where ToString would show a space.
        Assert.Equal(expected, endpoint!.AbsoluteUri);
    }

    /// <summary>
    /// A refusal is a null endpoint plus a text containing the given word.
    /// </summary>
    [Theory]
    [InlineData("http://collect.example/", "https")]
    [InlineData("ftp://collect.example/", "https")]
    [InlineData("collect.example", "absolute")]
    [InlineData("https://collect.example/?x=1", "query")]
    public void RefusedAddressesSayWhy(string address, string reasonWord)
    {
        Assert.Null(CollectorAddress.EventsEndpoint(address, "key", out string? problem));
        Assert.Contains(reasonWord, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void SignatureIsBase64OfHmacSha256()
    {
        // RFC 4231, test case 2.
        byte[] mac = Convert.FromHexString("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843");
        // The body comes first, the key second.
        string signature = RequestSigner.Sign(Encoding.ASCII.GetBytes("what do ya want for nothing?"), Encoding.ASCII.GetBytes("Jefe"));
        Assert.Equal(Convert.ToBase64String(mac), signature);
    }
}
