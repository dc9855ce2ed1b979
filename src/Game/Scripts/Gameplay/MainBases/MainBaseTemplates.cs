using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The main base templates the heroes name ("MainBase_Knight" and the others): a stone keep at the world origin
/// flying its hero's colours, with its life bar, the smoke and the ground it sinks into when it falls. Every hero
/// class <c>Ally_&lt;Name&gt;</c> has its base template <c>MainBase_&lt;Name&gt;</c>; its banner takes the colour of the
/// hero record whose "MainBasePrefab" names it. A hero whose base has an effect of its own has a class named as its
/// template (<c>MainBase_Knight : MainBase</c>): the template then carries that class instead of the plain base, and
/// calls its <see cref="MainBase.BuildParts"/> so it adds its own pieces (spikes, a charge bar) to the keep before its
/// hooks run. A base class without its hero class stops the registration.
/// </summary>
public static class MainBaseTemplates
{
    public const string c_KeepSprite = "mainbase/keep";
    public const string c_BannerSprite = "mainbase/banner";
    public const string c_RubbleSprite = "mainbase/rubble";
    /// <summary>The prefix of every base template's name, and of every base class's.</summary>
    public const string c_Prefix = "MainBase_";
    /// <summary>The keep's picture, in world units; its foot stands just below the origin.</summary>
    public static readonly Vector2 s_KeepSize = new(3f, 3f);
    public const float c_FootY = -1.5f;

    static readonly Color s_Stone = new(0.62f, 0.6f, 0.66f);
    static readonly Color s_StoneDark = new(0.42f, 0.4f, 0.47f);
    static readonly Color s_StoneLight = new(0.78f, 0.76f, 0.82f);
    static readonly Color s_Door = new(0.3f, 0.2f, 0.14f);
    static readonly Color s_Roof = new(0.55f, 0.25f, 0.2f);

    static readonly List<string> s_Names = new();

    /// <summary>The base templates registered, one per hero class, in class-name order.</summary>
    public static IReadOnlyList<string> names => s_Names;

    /// <summary>The base template of a hero class ("MainBase_Knight" for "Ally_Knight").</summary>
    public static string TemplateOf(Type _HeroClass) => c_Prefix + AllyTemplates.HeroName(_HeroClass.Name);

    public static void Register()
    {
        RegisterSprites();
        var classes = BaseClasses();
        foreach (var hero in AllyTemplates.heroClasses)
        {
            string template = TemplateOf(hero);
            var type = classes.TryGetValue(template, out var t) ? t : typeof(MainBase);
            classes.Remove(template);
            Templates.Register(template, go => Build(go, ColourOf(template), type));
            if (!s_Names.Contains(template)) s_Names.Add(template);
        }
        foreach (var orphan in classes.Keys)
            throw new InvalidOperationException("The main base class " + orphan + " has no hero class " + AllyTemplates.c_ClassPrefix
                + orphan.Substring(c_Prefix.Length) + " (a base is named after its hero)");
        MainBase_ProgressBar.RegisterTemplate();
    }

    /// <summary>The banner colour of a base template: the colour of the hero whose record names it (white for none).</summary>
    public static Color ColourOf(string _Template) => HeroLook.BannerOf(_Template);

    /// <summary>Every concrete base class of the game that derives from the plain base, by class name.</summary>
    static Dictionary<string, Type> BaseClasses()
    {
        var classes = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in GameTypes.ConcreteOf<MainBase>()) classes[type.Name] = type;
        return classes;
    }

    static void RegisterSprites()
    {
        if (Sprites.Has(c_KeepSprite)) return;
        // Painted in a unit box (-0.5..0.5), y up.
        Sprites.Register(c_KeepSprite, static p =>
        {
            // Side towers, the hall between them, battlements, windows and a door.
            p.Rect(new Vector2(-0.48f, -0.5f), new Vector2(-0.22f, 0.22f), s_Stone);
            p.Rect(new Vector2(0.22f, -0.5f), new Vector2(0.48f, 0.22f), s_Stone);
            p.Rect(new Vector2(-0.26f, -0.5f), new Vector2(0.26f, 0.08f), s_StoneLight);
            for (int i = 0; i < 3; i++)
            {
                float x = -0.48f + i * 0.1f;
                p.Rect(new Vector2(x, 0.22f), new Vector2(x + 0.06f, 0.3f), s_Stone);
                p.Rect(new Vector2(0.22f + i * 0.1f, 0.22f), new Vector2(0.28f + i * 0.1f, 0.3f), s_Stone);
            }
            p.Triangle(new Vector2(-0.3f, 0.08f), new Vector2(0.3f, 0.08f), new Vector2(0f, 0.42f), s_Roof);
            p.Rect(new Vector2(-0.4f, 0.02f), new Vector2(-0.31f, 0.12f), s_StoneDark);
            p.Rect(new Vector2(0.31f, 0.02f), new Vector2(0.4f, 0.12f), s_StoneDark);
            p.Rect(new Vector2(-0.1f, -0.5f), new Vector2(0.1f, -0.18f), s_Door);
            p.Sector(new Vector2(0f, -0.18f), 0.1f, 0f, 180f, s_Door);
            p.Rect(new Vector2(-0.48f, -0.5f), new Vector2(0.48f, -0.44f), s_StoneDark);
        });
        Sprites.Register(c_BannerSprite, static p =>
        {
            p.Rect(new Vector2(-0.04f, -0.5f), new Vector2(0.04f, 0.5f), new Color(0.3f, 0.25f, 0.2f));
            p.Triangle(new Vector2(0.04f, 0.1f), new Vector2(0.5f, 0.3f), new Vector2(0.04f, 0.48f), Color.White);
        });
        Sprites.Register(c_RubbleSprite, static p =>
        {
            p.Ellipse(new Vector2(0f, -0.1f), new Vector2(0.5f, 0.28f), s_StoneDark);
            p.Ellipse(new Vector2(-0.25f, 0f), new Vector2(0.18f, 0.14f), s_Stone);
            p.Ellipse(new Vector2(0.22f, 0.02f), new Vector2(0.2f, 0.12f), s_Stone);
            p.Ellipse(new Vector2(0.02f, 0.08f), new Vector2(0.14f, 0.1f), s_StoneLight);
        });
    }

    static void Build(GameObject _Go, Color _Colour, Type _Class)
    {
        var pictureGo = new GameObject("Keep", _Go.transform);
        pictureGo.transform.localPosition = new Vector3(0f, c_FootY + s_KeepSize.Y * 0.5f, 0f);
        var keep = pictureGo.AddComponent<SpriteRenderer>();
        keep.spriteName = c_KeepSprite;
        keep.size = s_KeepSize;
        // Enemies above its foot line stand behind it, those below in front.
        keep.sortingOrder = (int)(-100f * c_FootY);

        var bannerGo = new GameObject("Banner", pictureGo.transform);
        bannerGo.transform.localPosition = new Vector3(0.05f, s_KeepSize.Y * 0.5f + 0.2f, 0f);
        var banner = bannerGo.AddComponent<SpriteRenderer>();
        banner.spriteName = c_BannerSprite;
        banner.size = new Vector2(0.9f, 1f);
        banner.color = _Colour;
        banner.sortingOrder = keep.sortingOrder - 1;

        var maskGo = new GameObject("CollapseMask", _Go.transform);
        maskGo.transform.localPosition = new Vector3(0f, c_FootY, 0f);
        var rubble = maskGo.AddComponent<SpriteRenderer>();
        rubble.spriteName = c_RubbleSprite;
        rubble.size = new Vector2(3.6f, 0.9f);
        rubble.sortingOrder = keep.sortingOrder + 1;

        var smokeGo = new GameObject("Smoke", _Go.transform);
        smokeGo.transform.localPosition = new Vector3(0f, c_FootY + 0.3f, 0f);
        var smoke = smokeGo.AddComponent<ParticleEmitter>();
        smoke.playOnAwake = false;
        smoke.maxParticles = 80;
        smoke.rateOverTime = 30f;
        smoke.startColor = new Color(0.55f, 0.52f, 0.5f, 0.8f);
        smoke.startSize = new MinMax(0.5f, 1.1f);
        smoke.startSpeed = new MinMax(0.6f, 1.6f);
        smoke.startLifetime = new MinMax(0.8f, 1.5f);
        smoke.endSizeFactor = 2f;
        smoke.shapeRadius = 1.3f;
        smoke.spreadAngle = 50f;
        smoke.sortingOrder = keep.sortingOrder + 2;

        var mainBase = (MainBase)_Go.AddComponent((Behaviour)Activator.CreateInstance(_Class)!);
        mainBase.m_Renderer = keep;
        mainBase.m_CollapseRenderers.Add(keep);
        mainBase.m_CollapseRenderers.Add(banner);
        mainBase.m_CollapseMask = maskGo;
        mainBase.m_SmokeEffect = smoke;
        mainBase.m_LifeBarYOffset = c_FootY + s_KeepSize.Y + 1.2f;
        mainBase.BuildParts(pictureGo.transform, _Colour);
    }
}
