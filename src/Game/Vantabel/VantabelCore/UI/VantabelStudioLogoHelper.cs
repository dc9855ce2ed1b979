using System.Numerics;
using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Publisher;

/// <summary>The publisher's branding colour: its purple.</summary>
public static class VantabelBrandingDefaults
{
    public static readonly Color BackgroundColor = new(48f / 255f, 24f / 255f, 103f / 255f, 1f);
}

/// <summary>A colour as the logo settings write it.</summary>
public sealed class LogoColor
{
    public float r, g, b, a = 1f;

    public Color ToColor() => new(r, g, b, a);
}

/// <summary>The studio logo's settings (text resource "VantabelResources/LogoEditorSettings").</summary>
public sealed class LogoEditorSettingsModel
{
    /// <summary>The publisher's logo shows under the studio logo, on the publisher's purple.</summary>
    public bool isPelmoraLogoEnabled = true;
    /// <summary>The background without the publisher's logo.</summary>
    public LogoColor backgroundColor = new()
    {
        r = VantabelBrandingDefaults.BackgroundColor.r, g = VantabelBrandingDefaults.BackgroundColor.g,
        b = VantabelBrandingDefaults.BackgroundColor.b, a = VantabelBrandingDefaults.BackgroundColor.a,
    };
}

/// <summary>
/// The studio-logo splash of the SDK's first scene. Each time it becomes enabled it puts the studio logo picture
/// on its world-space canvas and applies the branding: the camera's clear colour, the logo's height and the
/// publisher's logo, from the logo settings or their defaults. A missing logo picture hides the canvas.
/// </summary>
public sealed class VantabelStudioLogoHelper : Behaviour
{
    public const string LogTag = "VantabelStudioLogoHelper";
    public const string LogoResourcePath = "VantabelResources/StudioLogo";
    public const string LogoEditorSettingsResourcePath = "VantabelResources/LogoEditorSettings";
    public const float AnchoredYPelmoraLogo = -60.0f;
    public const float AnchoredYCustomLogo = 0.0f;

    public Canvas? canvas;
    public Image? logoImage;
    /// <summary>The objects that show the publisher's own logo.</summary>
    public List<GameObject> pelmoraLogo = new();
    /// <summary>The picture resource of the logo.</summary>
    public string logoResource = LogoResourcePath;

    protected override void OnEnabled()
    {
        if (canvas is null || logoImage is null)
        {
            VantabelLog.LogError(LogTag, "Canvas or logoImage reference is missing.");
            return;
        }
        if (!UISprites.Has(logoResource) && !Sprites.Has(logoResource))
        {
            VantabelLog.Log(LogTag, "StudioLogo not found at Resources/VantabelResources/StudioLogo — hiding canvas.");
            canvas.gameObject.SetActive(false);
            return;
        }
        logoImage.sprite = logoResource;
        logoImage.gameObject.SetActive(true);
        canvas.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        canvas.transform.position = Vector3.Zero;
        var rt = canvas.GetComponent<RectTransform>() ?? canvas.gameObject.AddComponent<RectTransform>();
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(1f, 1f);
        canvas.renderMode = Canvas.RenderMode.WorldSpace;
        canvas.worldCamera = Camera.main;
        VantabelLog.Log(LogTag, "StudioLogo loaded. Applying branding from LogoEditorSettings.");
        ApplyBranding(LoadSettings());
    }

    /// <summary>The settings document, or the defaults when it is missing, blank, broken or empty.</summary>
    public static LogoEditorSettingsModel LoadSettings()
    {
        string? text = Resources.Exists(LogoEditorSettingsResourcePath) ? Resources.LoadText(LogoEditorSettingsResourcePath) : null;
        if (string.IsNullOrWhiteSpace(text))
        {
            VantabelLog.Log(LogTag, "LogoEditorSettings TextAsset missing or empty. Using defaults.");
            return new LogoEditorSettingsModel();
        }
        try { return JsonSerializer.Deserialize<LogoEditorSettingsModel>(text, SdkJson.Options) ?? new LogoEditorSettingsModel(); }
        catch (JsonException ex)
        {
            VantabelLog.LogError(LogTag, "Failed to parse LogoEditorSettings: " + ex.Message);
            return new LogoEditorSettingsModel();
        }
    }

    void ApplyBranding(LogoEditorSettingsModel settings)
    {
        bool enabled = settings.isPelmoraLogoEnabled;
        var camera = Camera.main;
        if (camera is null) VantabelLog.Log(LogTag, "Camera.main is null.");
        else camera.backgroundColor = enabled ? VantabelBrandingDefaults.BackgroundColor : (settings.backgroundColor ?? new LogoEditorSettingsModel().backgroundColor).ToColor();

        if (logoImage is null) VantabelLog.Log(LogTag, "logoImage is null.");
        else
        {
            var rt = logoImage.GetComponent<RectTransform>();
            if (rt is not null) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, enabled ? AnchoredYPelmoraLogo : AnchoredYCustomLogo);
        }

        if (pelmoraLogo.Count == 0) VantabelLog.Log(LogTag, "pelmoraLogo list is empty.");
        foreach (var go in pelmoraLogo)
            if (go is not null && go.exists) go.SetActive(enabled);
    }
}
