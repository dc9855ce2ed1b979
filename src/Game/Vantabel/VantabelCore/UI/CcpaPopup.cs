using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The California privacy choice: whether the player's data may be sold.</summary>
public sealed class CcpaPopup : ChoiceNoticePopup
{
    public const string Resource = "VantabelUI/Ccpa/CcpaPopup";
    public override PopupType kind => PopupType.Ccpa;
    protected override string defaultTitle => "Your Privacy Choices";

    public static void Build(GameObject go) => Frame<CcpaPopup>(go);

    protected override void Choose(bool agreed) => compliance?.SendCcpaStatus(agreed);
}
