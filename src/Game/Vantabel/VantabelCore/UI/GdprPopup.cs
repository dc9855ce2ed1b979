/*
 * Gives the shared choice notice its ad-consent title and sends the answer; the base closes the
 * popup before Choose runs, and leaving unanswered never reaches it.
 */
using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The ad-consent choice: personalised ads or not.</summary>
public sealed class GdprPopup : ChoiceNoticePopup
{
    public const string Resource = "VantabelUI/Gdpr/GdprPopup";
    public override PopupType kind => PopupType.Gdpr;
    protected override string defaultTitle => "Personalised Ads";

    public static void Build(GameObject go) => Frame<GdprPopup>(go);

    protected override void Choose(bool agreed) => compliance?.SendGdprAdConsentStatus(agreed);
}
