using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>The settings popup's privacy and support buttons open the publisher SDK's views.</summary>
public sealed partial class SettingsPopup
{
    partial void ShowPublisherSettings() => Vantabel.ShowSettingsView();

    partial void ShowPublisherSupport(string _Subject, string _Message) => Vantabel.ShowSupportView(_Subject, _Message);
}
