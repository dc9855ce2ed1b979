using System.Reflection;

namespace Wendhold.Game;

/// <summary>
/// Checks the content once it is read and bound: first every record checks itself (its own
/// <see cref="ContentDefinition.Validate"/>), then the rules that look across records. The first problem stops the load.
/// The rules are found by their type: every <see cref="IContentRule"/> of the game, run by stage, then by class name.
/// A rule that reads the game's registries takes them in its constructor (<see cref="IContentAssets"/>) and runs
/// only when the load is given them, after the others.
/// </summary>
static class ContentValidator
{
    sealed record Rules(IContentRule[] plain, ConstructorInfo[] withAssets);

    static readonly object s_Gate = new();
    static Rules? s_Rules;

    /// <summary>The rules, found once: the ones made without arguments, and the constructors of those that read the registries.</summary>
    static Rules Found()
    {
        lock (s_Gate) return s_Rules ??= Find();
    }

    static Rules Find()
    {
        var found = new List<(Type type, ContentRuleStage stage, ConstructorInfo? withAssets)>();
        foreach (var type in GameTypes.all)
        {
            if (!typeof(IContentRule).IsAssignableFrom(type) || !type.IsClass || type.IsAbstract) continue;
            var withAssets = type.GetConstructor(new[] { typeof(IContentAssets) });
            if (withAssets is null && type.GetConstructor(Type.EmptyTypes) is null)
                throw new InvalidOperationException("The content rule " + type.Name + " can be made neither without arguments nor from the game's registries (IContentAssets)");
            var stage = type.GetCustomAttribute<ContentRuleStageAttribute>()?.stage ?? ContentRuleStage.Records;
            found.Add((type, stage, withAssets));
        }
        // By stage, then in class-name order (the order GameTypes gives them in).
        var plain = new List<IContentRule>();
        var assets = new List<ConstructorInfo>();
        foreach (var stage in Enum.GetValues<ContentRuleStage>())
            foreach (var (type, s, withAssets) in found)
            {
                if (s != stage) continue;
                if (withAssets is null) plain.Add((IContentRule)Activator.CreateInstance(type)!);
                else assets.Add(withAssets);
            }
        return new Rules(plain.ToArray(), assets.ToArray());
    }

    /// <summary>The rules in the order they run, by class name (for tests).</summary>
    internal static IEnumerable<string> RuleNames()
    {
        var rules = Found();
        foreach (var rule in rules.plain) yield return rule.GetType().Name;
        foreach (var ctor in rules.withAssets) yield return ctor.DeclaringType!.Name;
    }

    /// <summary>
    /// Checks every record, then the rules. With <paramref name="_Assets"/> (the game's registries once its templates
    /// are registered) every name of a template, figure, track, picture or sound is checked too.
    /// </summary>
    public static void Validate(ContentDatabase _Db, IContentAssets? _Assets, ContentLoadPhases? _Phases = null)
    {
        foreach (var record in _Db.GetEveryRecord())
        {
            record.Validate(new ContentCheck(_Db, record));
            record.GivenFields = null;
        }
        _Phases?.Mark("record checks");
        // The rules only read the records: each is walked for its names once for all of them.
        using var names = ContentNames.KeepWhileChecking();
        var rules = Found();
        _Phases?.Mark("rules found");
        foreach (var rule in rules.plain)
        {
            rule.Check(_Db);
            _Phases?.Mark(rule.GetType().Name);
        }
        if (_Assets is null) return;
        foreach (var ctor in rules.withAssets)
        {
            ((IContentRule)ctor.Invoke(new object?[] { _Assets })).Check(_Db);
            _Phases?.Mark(ctor.DeclaringType!.Name);
        }
    }
}

