using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The terms of service and privacy policy popup; accepting sends the acceptance and goes on with the flow.</summary>
public sealed class TosPopup : AcceptNoticePopup
{
    public const string Resource = "VantabelUI/Tos/TosPopup";
    public override PopupType kind => PopupType.Tos;
    protected override string defaultTitle => "Terms of Service";

    public static void Build(GameObject go) => Frame<TosPopup>(go);

    protected override void Accept() => compliance?.SendTosAccept();
}
