namespace Wendhold.Game;

/// <summary>
/// A check of the content that no single record can make on its own: it compares records, or looks past the
/// content at what the code provides. Each rule is a small class; <see cref="ContentValidator"/> runs them in turn.
/// </summary>
public interface IContentRule
{
    /// <summary>Throws <see cref="ContentException"/> on the first problem.</summary>
    void Check(ContentDatabase _Db);
}
