namespace Wendhold.Publisher;

// Record shapes of the publisher's server-made offer screens and social buttons. The game reads and writes none of
// them; they are kept so the SDK's records stay complete.

/// <summary>A server-made offer screen: its container and the components laid on it.</summary>
public sealed class OfferUIData
{
    public ContainerData? container;
    public ComponentData[]? components;
}

public sealed class ContainerData
{
    public float width, height;
}

public sealed class ComponentData
{
    public string? type, url;
    public float x, y, width, height;
    public string? characters, action;
    public float font_size;
    public string? animation_url, font_post_script_name;
    public ColorData? stroke;
    public float stroke_weight;
    public ColorData? fill;
    public float rotation;
    public string? name, text_align_horizontal, text_align_vertical;
    public float real_w, real_h;
}

public sealed class ColorData
{
    public float r, g, b, a = 1f;
}

public sealed class SocialButtonList
{
    public List<SocialButtonData>? buttons;
}

public sealed class SocialButtonData
{
    public string? name, url;
    public bool active;
    public int reward;
}
