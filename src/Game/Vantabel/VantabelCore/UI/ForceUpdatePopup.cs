using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Publisher;

/// <summary>
/// The forced update: the game cannot go on until it is updated. The update button opens the update page
/// when one is configured; otherwise, or where no link can be opened, it says where to get the new version.
/// The support button (with the help desk on) opens the support mail.
/// </summary>
public sealed class ForceUpdatePopup : VantabelPopup
{
    public const string Resource = "VantabelUI/ForceUpdate/ForceUpdatePopup";
    public const string Title = "Update needed";
    public const string NoUpdatePage = "Get the new version where you downloaded the game, then start it again.";
    public override PopupType kind => PopupType.ForceUpdate;

    public Text? m_Hint;

    public void Fill(ForceUpdateConfig config, bool helpDeskEnabled)
    {
        var b = Layout();
        b.Title(Title);
        b.Body(config.content ?? ForceUpdateConfig.DefaultContent);
        m_Hint = b.Note("");
        b.Space(8f);
        b.Primary(config.buttonText ?? ForceUpdateConfig.DefaultButtonText, OnUpdateButton);
        if (helpDeskEnabled) b.Secondary(config.supportButtonText ?? ForceUpdateConfig.DefaultSupportButtonText, OnSupportButton);
        b.Finish();
    }

    public static void Build(GameObject go) => Frame<ForceUpdatePopup>(go);

    public void OnUpdateButton()
    {
        string url = VantabelThirdPartyIds.UpdateUrl;
        if (url.Length > 0 && VantabelLinks.OpenPage(url)) return;
        if (m_Hint is not null) m_Hint.text = url.Length > 0 && VantabelLinks.IsSafe(url) ? "Get the new version at " + url : NoUpdatePage;
    }

    public void OnSupportButton() => Vantabel.ShowSupportView(Title, "");
}
