namespace Wendhold.Game;

/// <summary>
/// Every template, figure, skin, track, picture, texture and sound a record names is one the game provides, so a
/// misspelt name stops the start instead of showing a magenta box or an empty spot in play. A name the content
/// already uses for code or art still to be written is accepted only while <see cref="AwaitedContent"/> lists it.
/// </summary>
[ContentRuleStage(ContentRuleStage.Names)]
public sealed class ReferencesRule : IContentRule
{
    readonly IContentAssets m_Assets;

    public ReferencesRule(IContentAssets _Assets) => m_Assets = _Assets;

    public void Check(ContentDatabase _Db)
    {
        foreach (var record in _Db.GetEveryRecord())
            foreach (var name in ContentNames.Read(record))
            {
                if (name.Names is not { } names || !IsAsset(names.Kind)) continue;
                if (m_Assets.Has(names.Kind, name.Value, name.Context) || AwaitedContent.Awaits(names.Kind, name.Value)) continue;
                throw new ContentException(record.SourceFile, record.m_Key, name.Field, Problem(names.Kind, name));
            }
    }

    public static bool IsAsset(NameKind _Kind) => _Kind is NameKind.Template or NameKind.Figure or NameKind.Skin or NameKind.Track
        or NameKind.Picture or NameKind.Texture or NameKind.Sound;

    static string Problem(NameKind _Kind, NamedValue _Name) => _Kind switch
    {
        NameKind.Template => "no template is registered as '" + _Name.Value + "'",
        NameKind.Figure => "no figure has the key '" + _Name.Value + "' (figures/" + _Name.Value + ".json)",
        NameKind.Skin => "the figure '" + _Name.Context + "' has no skin '" + _Name.Value + "'",
        NameKind.Track => "no track has the key '" + _Name.Value + "'",
        NameKind.Picture => "no picture is drawn under the name '" + _Name.Value + "'",
        NameKind.Texture => "no texture is made under the name '" + _Name.Value + "'",
        _ => "no sound of the sound table has the key '" + _Name.Value + "'",
    };
}
