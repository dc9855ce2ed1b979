namespace Wendhold.Publisher;

/// <summary>
/// What the terms, video-privacy, California and ad-consent popups share: the section's title and text, its
/// two policy links, and the answer buttons of each kind. The texts are the open response's compliance section.
/// </summary>
public abstract class ComplianceNoticePopup : VantabelPopup
{
    /// <summary>A policy link that could not be opened is shown here as its address.</summary>
    public Wendhold.Engine.UI.Text? linkFallback;

    protected PopupBuilder LayoutNotice(ComplianceBaseResponse section, string defaultTitle)
    {
        var b = Layout();
        b.Title(Or(section.title, defaultTitle));
        b.Body(section.content ?? "");
        AddLink(b, section.privacy_policy_text, section.privacy_policy_url, "Privacy Policy");
        AddLink(b, section.terms_of_service_text, section.terms_of_service_url, "Terms of Service");
        linkFallback = b.Note("");
        b.Space(12f);
        return b;
    }

    void AddLink(PopupBuilder b, string? text, string? url, string defaultText)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        b.Link(Or(text, defaultText), () => OpenLink(url));
    }

    void OpenLink(string url)
    {
        if (VantabelLinks.OpenPage(url) || linkFallback is null) return;
        linkFallback.text = VantabelLinks.IsSafe(url) ? "Read it at " + url : "";
    }

    protected static string Or(string? text, string fallback) => string.IsNullOrWhiteSpace(text) ? fallback : text;

    protected static VantabelComplianceManager? compliance => VantabelCore.Instance?.complianceManager;
}

/// <summary>A notice the player accepts with one button (terms, video privacy).</summary>
public abstract class AcceptNoticePopup : ComplianceNoticePopup
{
    public void Fill(ComplianceTosResponse section)
    {
        var b = LayoutNotice(section, defaultTitle);
        b.Primary(Or(section.consent_text_action_button, "Accept"), OnAcceptButton);
        b.Finish();
    }

    protected abstract string defaultTitle { get; }

    public void OnAcceptButton()
    {
        Close();
        Accept();
    }

    protected abstract void Accept();
}

/// <summary>A notice with a choice (California privacy, ad consent): agree, decline, or back to the game without an answer.</summary>
public abstract class ChoiceNoticePopup : ComplianceNoticePopup
{
    public void Fill(ComplianceCcpaResponse section)
    {
        var b = LayoutNotice(section, defaultTitle);
        b.Primary(Or(section.agree_text_action_button, "Agree"), () => Answer(true));
        b.Secondary(Or(section.decline_text_action_button, "Decline"), () => Answer(false));
        // Back to the game without an answer, where the notice offers it; otherwise the notice waits for a choice.
        if (!string.IsNullOrWhiteSpace(section.back_to_game_text_action_button))
        {
            b.Link(section.back_to_game_text_action_button, Close);
            OnBack(Close);
        }
        b.Finish();
    }

    protected abstract string defaultTitle { get; }

    public void Answer(bool agreed)
    {
        Close();
        Choose(agreed);
    }

    protected abstract void Choose(bool agreed);
}
