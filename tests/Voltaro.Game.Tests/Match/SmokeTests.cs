/*
 * Runs a friendly match for 95 simulated seconds, checks that it finishes without faults, and
 * prints its log.
 */
using Voltaro.Game.Play;

namespace Voltaro.Game.Tests.MatchTests;

public class SmokeTests
{
    [Fact]
    public void A_friendly_plays_to_the_end()
    {
        using var m = new MatchHost();
        m.Host.RunSeconds(95);
        m.AssertNoFaults();
        Assert.Contains("GAME IS FINISHED.", m.Log);
        foreach (var l in m.Log) Console.WriteLine(l);
    }
}
