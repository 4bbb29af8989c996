// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Globalization;
using Voltaro.Platform;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Services;

/// <summary>The share button: the localised message with the score and the store link, and a screenshot.</summary>
public sealed class ShareClick : Behaviour
{
    public const string PointPlaceholder = "[POINT]", LinkPlaceholder = "[LINK]";

    public MainManager? m_MainManager;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        Runtime.Log.Write("Share Click");
        ShareScreenShotOnSocialNetwork();
    }

    internal static string ShareText(string template, long score, string storeLink) =>
        template.Replace(PointPlaceholder, score.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace(LinkPlaceholder, storeLink, StringComparison.Ordinal);

    public void ShareScreenShotOnSocialNetwork()
    {
        var main = m_MainManager ?? MainManager.Instance;
        string message = ShareText(main.strShare, main.iScore, PlatformSettings.Current.StoreLink);
        var sheet = PlatformServices.Of(Runtime).CreateShareSheet();
        sheet.Text = message;
        sheet.AttachScreenshot();
        sheet.PopoverAnchor = Runtime.Input.PointerPosition;
        sheet.Show(FinishedSharing);
    }

    public void FinishedSharing(ShareResult result)
    {
        Runtime.Log.Write("Finished sharing");
        Runtime.Log.Write("Share Result = " + result.ToString());
    }
}
