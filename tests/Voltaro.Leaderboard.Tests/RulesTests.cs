using System.Net;

namespace Voltaro.Leaderboard.Tests;

/// <summary>The pure rules: which aliases real players write get through, and how addresses are counted.</summary>
public sealed class RulesTests
{
    [Theory]
    [InlineData("Nguyễn Thị Ánh")]      // Vietnamese: a mark or two on a letter
    [InlineData("Nguye\u0302\u0303n")]  // the same in decomposed form
    [InlineData("क्षत्रिय")]              // Devanagari with its vowel signs and virama
    [InlineData("ㅤBob")]               // a filler is fine beside letters
    [InlineData("Zoë 9")]
    [InlineData("千尋")]
    public void Aliases_that_players_write_are_accepted(string alias) =>
        Assert.NotNull(Rules.NormaliseAlias(alias, out _));

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    public void An_address_is_counted_as_itself_or_by_its_IPv6_64(string address, string key) =>
        Assert.Equal(key, Clients.AddressKey(IPAddress.Parse(address)));
}
