using Voltaro.Engine;
using Voltaro.Game.Autoplay;

namespace Voltaro.Game.Tests.Whole;

public sealed class FriendlyThenTournamentTests
{
    /// <summary>
    /// The arena started on its own plays a friendly; its next button leads to the menu, whose start-up renews
    /// the ads while the interstitial after the friendly is still on screen. The tournament begun there must
    /// reach its first match: a game left paused by that ad would wait on the group table for ever.
    /// </summary>
    [Fact]
    public void After_a_friendly_played_alone_the_first_tournament_match_loads()
    {
        using var host = new TestHost(7);
        GameSetup.Install(host.Runtime, GameResources.OnDemand());
        host.LoadScene("Game");
        var player = AutoPlayer.Install(host.Runtime);
        int myMatches = 0;
        Assert.True(host.RunUntil(() =>
        {
            myMatches = host.LogLines.Count(l => l.StartsWith("My Match: ", StringComparison.Ordinal));
            return player.Failed || (myMatches > 0 && host.Runtime.Scenes.ActiveSceneName == "Game");
        }, 8 * 60f), "stuck: " + string.Join(" | ", host.LogLines.TakeLast(6)));
        Assert.False(player.Failed, player.Failed ? string.Join(" | ", host.LogLines.TakeLast(6)) : "");
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(1f, host.Runtime.Audio.MasterVolume);
    }
}
