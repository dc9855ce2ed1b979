/*
 * Takes the named values of each record from ContentNames and looks each one up in ContentKeys by
 * its NameKind, throwing on the first that fails. It runs in the Keys stage, so rules of later
 * stages can rely on these keys.
 */
using System.Globalization;

namespace Wendhold.Game;

/// <summary>
/// Every stat key, feature key and game-mode key a record names is one the code reads, and every feature is
/// given at least as many parameters as its readers index.
/// </summary>
[ContentRuleStage(ContentRuleStage.Keys)]
public sealed class DeclaredKeysRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        foreach (var record in _Db.GetEveryRecord())
            foreach (var name in ContentNames.Read(record))
                Check(name);
    }

    static void Check(NamedValue _Name)
    {
        // A value without Names has no kind to look up and passes, as does a kind that has no case
        // below.
        if (_Name.Names is not { } names) return;
        var record = _Name.Record;
        switch (names.Kind)
        {
            case NameKind.StatKey:
                // An unread stat key still passes while AwaitedContent lists it.
                if (!ContentKeys.IsStat(_Name.Value) && !AwaitedContent.Awaits(NameKind.StatKey, _Name.Value))
                    throw new ContentException(record.SourceFile, record.m_Key, _Name.Field, "unknown stat key '" + _Name.Value + "': no code reads it");
                break;
            case NameKind.FeatureKey:
                // Null means an unknown key, while 0 is a known feature that needs no parameters.
                if (ContentKeys.FeatureParameterCount(_Name.Value) is not int needed)
                    throw new ContentException(record.SourceFile, record.m_Key, _Name.Field, "unknown feature key '" + _Name.Value + "': no code reads it");
                // Extra parameters pass: when 2 are needed, 1 throws and 3 does not.
                if (_Name.ParameterCount < needed)
                    throw new ContentException(record.SourceFile, record.m_Key, _Name.Field,
                        "feature '" + _Name.Value + "' needs " + needed.ToString(CultureInfo.InvariantCulture) + " parameters, has " + _Name.ParameterCount.ToString(CultureInfo.InvariantCulture));
                break;
            case NameKind.GameMode:
                if (!ContentKeys.IsGameMode(_Name.Value))
                    throw new ContentException(record.SourceFile, record.m_Key, _Name.Field, "unknown game mode '" + _Name.Value + "'");
                break;
        }
    }
}
