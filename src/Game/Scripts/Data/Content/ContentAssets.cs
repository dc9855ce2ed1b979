using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>What the code provides that the content names: templates, figures, tracks, pictures, textures, sounds.</summary>
public interface IContentAssets
{
    /// <summary>Whether something of the kind answers to the name; for a skin, <paramref name="_Context"/> is its figure.</summary>
    bool Has(NameKind _Kind, string _Name, string _Context);

    /// <summary>The templates of the hero classes, each of which a hero record must name.</summary>
    IReadOnlyCollection<string> HeroTemplates { get; }
}

/// <summary>
/// The game's own registries, as they stand once <see cref="GameBoot.Register"/> has run: the templates the code
/// registered, the figures and tracks of the content folder, the pictures drawn in code and the sound table.
/// </summary>
public sealed class GameAssets : IContentAssets
{
    public static readonly GameAssets Registered = new();

    public bool Has(NameKind _Kind, string _Name, string _Context) => _Kind switch
    {
        NameKind.Template => Templates.Has(_Name),
        NameKind.Figure => FigureLibrary.Has(_Name),
        NameKind.Skin => FigureLibrary.Has(_Context) && FigureLibrary.Get(_Context)!.FindSkin(_Name) is not null,
        NameKind.Track => TrackLibrary.Get(_Name) is not null,
        NameKind.Picture => UISprites.Has(_Name) || Sprites.Has(_Name),
        NameKind.Texture => Textures.Find(_Name) is not null,
        NameKind.Sound => SoundTable.Has(_Name),
        _ => false,
    };

    public IReadOnlyCollection<string> HeroTemplates => AllyTemplates.names;
}
