namespace Wendhold.Publisher;

/// <summary>Reply of the settings endpoint: the actions the privacy view offers.</summary>
public sealed class SettingsResponse
{
    public List<SettingsActionResponse>? actions = new();
}

public sealed class SettingsActionResponse
{
    public string? title = "";
    public string? action = "";
    public string? payload = "";
}
