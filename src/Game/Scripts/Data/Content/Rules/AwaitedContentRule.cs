namespace Wendhold.Game;

/// <summary>
/// Keeps <see cref="AwaitedContent"/> short and true: a name it lists must still be missing from the game and still
/// be used by the content. Once the template, picture or reader lands, the entry has to go.
/// </summary>
[ContentRuleStage(ContentRuleStage.Code)]
public sealed class AwaitedContentRule : IContentRule
{
    readonly IContentAssets m_Assets;
    readonly IEnumerable<(NameKind kind, string name)> m_Entries;

    /// <summary>The rule over the awaited names of <see cref="AwaitedContent"/>.</summary>
    public AwaitedContentRule(IContentAssets _Assets) : this(_Assets, null) { }

    /// <summary>The rule over the awaited names given (those of <see cref="AwaitedContent"/> without).</summary>
    public AwaitedContentRule(IContentAssets _Assets, IEnumerable<(NameKind kind, string name)>? _Entries)
    {
        m_Assets = _Assets;
        m_Entries = _Entries ?? AwaitedContent.Entries;
    }

    public void Check(ContentDatabase _Db)
    {
        // The names the records use are gathered for the first entry: with none awaited there is nothing to look up.
        HashSet<(NameKind, string)>? used = null;
        foreach (var (kind, key) in m_Entries)
        {
            string what = ContentNames.Describe(kind) + " '" + key + "'";
            bool provided = kind == NameKind.StatKey ? ContentKeys.IsStat(key) : m_Assets.Has(kind, key, "");
            if (provided)
                throw new ContentException("", "", "", "the " + what + " is provided now: take it off the awaited names in " + nameof(AwaitedContent));
            used ??= Used(_Db);
            if (!used.Contains((kind, key)))
                throw new ContentException("", "", "", "no record names the awaited " + what + ": take it off the awaited names in " + nameof(AwaitedContent));
        }
    }

    static HashSet<(NameKind, string)> Used(ContentDatabase _Db)
    {
        var used = new HashSet<(NameKind, string)>();
        foreach (var record in _Db.GetEveryRecord())
            foreach (var name in ContentNames.Read(record))
                if (name.Names is { } names) used.Add((names.Kind, name.Value));
        return used;
    }
}
