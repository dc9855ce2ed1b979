namespace Wendhold.Game;

/// <summary>
/// Checks the content once it is read and bound: first every record checks itself (its own
/// <see cref="ContentDefinition.Validate"/>), then the rules that look across records. The first problem stops the load.
/// </summary>
static class ContentValidator
{
    /// <summary>The checks no single record can make, in the order they run.</summary>
    static readonly IContentRule[] s_Rules =
    {
        new RecordKeysRule(),
        new DeclaredKeysRule(),
        new HeroOrderRule(),
        new StartingHeroRule(),
        new SingleCampaignRule(),
        new CardSetsRule(),
        new CardDependenciesRule(),
        new HeroPerksRule(),
        new CodeBlockKeysRule(),
        new GearCatalogueRule(),
        new ExperienceRule(),
        new LevelWavesRule(),
        new DungeonsRule(),
        new BattlePassesRule(),
        new ShopOffersRule(),
        new TutoChoicesRule(),
    };

    /// <summary>
    /// Checks every record, then the rules. With <paramref name="_Assets"/> (the game's registries once its templates
    /// are registered) every name of a template, figure, track, picture or sound is checked too.
    /// </summary>
    public static void Validate(ContentDatabase _Db, IContentAssets? _Assets)
    {
        foreach (var record in _Db.GetEveryRecord())
        {
            record.Validate(new ContentCheck(_Db, record));
            record.GivenFields = null;
        }
        foreach (var rule in s_Rules) rule.Check(_Db);
        if (_Assets is null) return;
        new ReferencesRule(_Assets).Check(_Db);
        new HeroClassesRule(_Assets).Check(_Db);
        new AwaitedContentRule(_Assets).Check(_Db);
    }
}
