namespace Wendhold.Game;

/// <summary>
/// A check of the content that no single record can make on its own: it compares records, or looks past the
/// content at what the code provides. Each rule is a small class in this folder, found by its type: the class is the
/// whole registration. <see cref="ContentValidator"/> runs them by stage (<see cref="ContentRuleStageAttribute"/>;
/// <see cref="ContentRuleStage.Records"/> when the class does not say), then in class-name order.
/// </summary>
public interface IContentRule
{
    /// <summary>Throws <see cref="ContentException"/> on the first problem.</summary>
    void Check(ContentDatabase _Db);
}

/// <summary>When a content rule runs, so that a rule can lean on what the earlier stages checked.</summary>
public enum ContentRuleStage
{
    /// <summary>The keys records give one another and the keys the code declares: every later rule may look them up.</summary>
    Keys = 0,
    /// <summary>The rules across records.</summary>
    Records = 1,
    /// <summary>The names records give the game's registries (templates, figures, pictures...).</summary>
    Names = 2,
    /// <summary>What the code provides that the content must answer (a class without its record, an awaited name provided).</summary>
    Code = 3,
}

/// <summary>The stage a content rule runs in (a rule without it runs among the <see cref="ContentRuleStage.Records"/>).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentRuleStageAttribute : Attribute
{
    public ContentRuleStageAttribute(ContentRuleStage _Stage) => stage = _Stage;

    public ContentRuleStage stage { get; }
}
