/*
 * Runs the message list and the achievement list of the stage screen through the same tests, with
 * a Names record supplying the object names that differ. Each test begins with a newly loaded
 * stage, where both lists count 2. Taps go through the host, and running it for a while lets the
 * fades finish before the result is checked. The list key picks the controller in Count and the
 * popup in Popup.
 */
using System.Numerics;
using Voltaro.Engine;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Ui;
using Voltaro.Game.Scenes;
using Voltaro.Game.Tests.Startup;
using Voltaro.Game.Ui.Effects;

namespace Voltaro.Game.Tests.Effects;

/// <summary>The message and achievement lists of the stage screen: one design, two sets of names.</summary>
public sealed class ListPopupTests : IDisposable
{
    private readonly TestHost _host = StartupHost.Create();

    public ListPopupTests() => _host.LoadScene("03_Stage");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// BadgeSpritesAt1 matches Badges by index and holds the sprite that each badge shows when the
    /// count is 1.
    /// </summary>
    public sealed record Names(string Open, string First, string Second, string Back, string[] Badges, string[] BadgeSpritesAt1);

    /// <summary>
    /// The keys also steer Count and Popup, which compare only with "Messages" and treat any other
    /// key as the achievement list.
    /// </summary>
    public static TheoryData<string, Names> Lists() => new()
    {
        { "Messages", new Names(GalleryObjects.MessageButton, GalleryObjects.MessageHeart, GalleryObjects.MessageCoins, GalleryObjects.MessageBack,
            ["message_badge_in", "message_badge_out"], ["count_01@sprite", "message_alram_01@sprite"]) },
        { "Achivement", new Names(GalleryObjects.AchievementButton, GalleryObjects.AchievementHeart, GalleryObjects.AchievementCoins, GalleryObjects.AchievementBack,
            ["achivement_badge"], ["achivement_alram_01@sprite"]) },
    };

    private int Count(string list) => list == "Messages"
        ? _host.Runtime.FindObjectOfType<Messages>()!.AlarmCount
        : _host.Runtime.FindObjectOfType<Achivement>()!.AlarmCount;

    private GameObject? Popup(string list) => _host.Find(list == "Messages" ? "message_popup" : "achivement_popup");

    [Theory]
    [MemberData(nameof(Lists))]
    public void TappingTheItemsDimsThemAndCountsTheBadgeDown(string list, Names n)
    {
        // The badges are looked up before the taps, so the test still holds them for the
        // IsDestroyed check once they are gone from the scene.
        var badges = n.Badges.Select(b => _host.Find(b)!).ToArray();
        Assert.Equal(2, Count(list));

        Assert.True(_host.Click(n.Open));
        _host.RunSeconds(1f);
        Assert.NotNull(Popup(list));
        Assert.Equal(1f, Popup(list)!.GetComponent<AlphaGroup>()!.Alpha);
        // Opening a list is a cross-fade: the stage panel has to be fully faded out by the time
        // the popup is fully visible.
        Assert.Equal(0f, _host.Find("stage_panel")!.GetComponent<AlphaGroup>()!.Alpha);

        Assert.True(_host.Click(n.First));
        Assert.Equal(1, Count(list));
        Assert.Null(_host.Find(n.First));                             // the normal item is swapped for its dimmed form
        Assert.Equal(n.BadgeSpritesAt1, badges.Select(b => b.GetComponent<Sprite>()!.SpriteName!).ToArray());

        Assert.True(_host.Click(n.Second));
        Assert.Equal(0, Count(list));
        Assert.All(badges, b => Assert.True(b.IsDestroyed));
        // Only the achievement list is expected to log its coins item.
        if (list == "Achivement") Assert.Contains("coins", _host.LogLines);

        // Presses at 0 leave the gone badge alone.
        _host.ClickAt(new Vector2(640, 200));
        // A press at 0 must not take the count to -1.
        Assert.Equal(0, Count(list));
        StartupHost.AssertNoFaults(_host);
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void BackHidesTheListAtOnceAndThePopupASecondLater(string list, Names n)
    {
        Assert.True(_host.Click(n.Open));
        _host.RunSeconds(1f);
        var popup = Popup(list)!;
        Assert.True(_host.Click(n.Back));
        // The list object is named after its popup with " List" added. It goes with the click
        // itself, while the popup stays for the length of its fade.
        Assert.Null(_host.Find(popup.Name + " List"));
        Assert.NotNull(_host.Find(popup.Name));
        _host.RunSeconds(1f);
        Assert.Null(_host.Find(popup.Name));
        Assert.Equal(1f, _host.Find("stage_panel")!.GetComponent<AlphaGroup>()!.Alpha);
        // Opening and closing alone must leave the count as it was, since only tapping items
        // lowers it.
        Assert.Equal(2, Count(list));
    }

    [Fact]
    public void APressThatHitsNothingOnlyChecksTheBadge()
    {
        _host.ClickAt(new Vector2(20, 300));                            // bare backdrop
        Assert.Equal(2, Count("Messages"));
        Assert.Equal(2, Count("Achivement"));
        Assert.Null(Popup("Messages"));
        Assert.Null(Popup("Achivement"));
    }

    [Fact]
    public void ReopeningDuringTheCloseFadeKeepsThePopupOpen()
    {
        Assert.True(_host.Click(GalleryObjects.MessageButton));
        _host.RunSeconds(1f);
        Assert.True(_host.Click(GalleryObjects.MessageBack));
        // Half a second falls inside the one-second close, so its hide is still pending when the
        // list is opened again.
        _host.RunSeconds(0.5f);
        Assert.True(_host.Click(GalleryObjects.MessageButton));
        // The hide would have been due about half a second into this wait, so the popup surviving
        // 1.5 seconds shows that reopening cancelled it.
        _host.RunSeconds(1.5f);
        Assert.NotNull(Popup("Messages"));
    }
}
