namespace Wendhold.Publisher;

/// <summary>
/// What the settings view does with the server's actions. Only the kinds listed here are offered and run;
/// any other kind is logged and left out, and a page link is opened only when it is a web address.
/// </summary>
public static class VantabelSettingsActions
{
    /// <summary>Opens the payload, a web page (a policy, for example).</summary>
    public const string OpenUrl = "OPEN_URL";
    /// <summary>Opens the support mail with the action's title as its subject.</summary>
    public const string ContactSupport = "CONTACT_SUPPORT";

    static readonly HashSet<string> s_ConsentKinds = new(StringComparer.Ordinal)
    {
        VantabelConsentActions.CallDataRequest,
        VantabelConsentActions.PersonalizedAdsAgree, VantabelConsentActions.PersonalizedAdsDecline,
        VantabelConsentActions.GdprAdConsentAgree, VantabelConsentActions.GdprAdConsentDecline,
    };

    public static bool IsKnown(string? kind)
        => kind is not null && (s_ConsentKinds.Contains(kind) || kind == OpenUrl || kind == ContactSupport);

    /// <summary>The actions the view offers, in the server's order; unknown kinds are logged and dropped.</summary>
    public static List<SettingsActionResponse> Offered(List<SettingsActionResponse>? actions)
    {
        var list = new List<SettingsActionResponse>();
        if (actions is null) return list;
        foreach (var a in actions)
        {
            if (a is null) continue;
            if (IsKnown(a.action)) list.Add(a);
            else VantabelLog.LogError("VANTABEL", "Settings action ignored (unknown kind): " + a.action);
        }
        return list;
    }

    /// <summary>Runs one action of the view; false when it is not one of the known kinds.</summary>
    public static bool Run(SettingsActionResponse a)
    {
        string kind = a.action ?? "";
        if (!IsKnown(kind))
        {
            VantabelLog.LogError("VANTABEL", "Settings action ignored (unknown kind): " + kind);
            return false;
        }
        if (kind == OpenUrl) return VantabelLinks.OpenPage(a.payload);
        if (kind == ContactSupport)
        {
            Vantabel.ShowSupportView(a.title ?? "", "");
            return true;
        }
        VantabelCore.Instance?.UserConsentAction(kind);
        return true;
    }
}
