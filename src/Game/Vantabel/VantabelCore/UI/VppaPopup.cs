using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The video privacy notice; accepting sends the acceptance and ends the consent steps.</summary>
public sealed class VppaPopup : AcceptNoticePopup
{
    public const string Resource = "VantabelUI/Vppa/VppaPopup";
    public override PopupType kind => PopupType.Vppa;
    protected override string defaultTitle => "Video Privacy";

    public static void Build(GameObject go) => Frame<VppaPopup>(go);

    protected override void Accept() => compliance?.SendVppaAccept();
}
