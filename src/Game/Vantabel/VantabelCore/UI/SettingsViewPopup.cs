using Wendhold.Engine;

namespace Wendhold.Publisher;

/// <summary>The privacy and settings view: one button per action the server offers, and the player's SDK id for support.</summary>
public sealed class SettingsViewPopup : VantabelPopup
{
    public const string Resource = "VantabelUI/Settings/SettingsPopup";
    public const string Title = "Privacy Settings";
    public override PopupType kind => PopupType.Settings;

    public readonly List<SettingsActionResponse> offered = new();

    public void Fill(List<SettingsActionResponse>? actions, string userId)
    {
        offered.Clear();
        offered.AddRange(VantabelSettingsActions.Offered(actions));
        var b = Layout();
        b.Title(Title);
        if (offered.Count == 0) b.Body("There is nothing to change here right now.");
        foreach (var a in offered)
        {
            var action = a;
            b.Secondary(string.IsNullOrWhiteSpace(a.title) ? a.action ?? "" : a.title, () => OnAction(action));
        }
        b.Space(8f);
        if (userId.Length > 0) b.Note("Vantabel ID: " + userId);
        b.Primary("Close", Close);
        OnBack(Close);
        b.Finish();
    }

    public static void Build(GameObject go) => Frame<SettingsViewPopup>(go);

    public void OnAction(SettingsActionResponse action)
    {
        // The view stays open under what the action shows (the data code, a page, the mail).
        VantabelSettingsActions.Run(action);
    }
}
