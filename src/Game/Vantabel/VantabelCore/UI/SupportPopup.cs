using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>Where no mail program can be opened, the support message is shown for the player to send themselves.</summary>
public sealed class SupportPopup : VantabelPopup
{
    public const string Resource = "VantabelUI/Support/SupportPopup";
    public override PopupType kind => PopupType.Alert;

    public string address = "", subject = "", text = "";

    public void Fill(string toAddress, string mailSubject, string mailText)
    {
        address = toAddress;
        subject = mailSubject;
        text = mailText;
        var b = Layout();
        b.Title("Contact us");
        b.Body("Write to us at\n" + toAddress);
        if (mailSubject.Length > 0) b.Note("Subject: " + mailSubject);
        b.Note(mailText.Trim());
        b.Space(8f);
        b.Primary("OK", Close);
        OnBack(Close);
        b.Finish();
    }

    public static void Build(GameObject go) => Frame<SupportPopup>(go);
}
