/*
 * Resolves each value that carries a KeyOf against the records of that kind, early enough for
 * later stages to look the keys up.
 */
namespace Wendhold.Game;

/// <summary>Every text field marked <see cref="KeyOfAttribute"/> holds the key of a record of its kind.</summary>
[ContentRuleStage(ContentRuleStage.Keys)]
public sealed class RecordKeysRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        foreach (var record in _Db.GetEveryRecord())
            foreach (var name in ContentNames.Read(record))
            {
                if (name.KeyOf is not { } keyOf) continue;
                // A type that is no content kind is an error in the code, not in a record, hence
                // the different exception.
                var kind = ContentKinds.ForReference(keyOf.Kind)
                    ?? throw new InvalidOperationException(keyOf.Kind.Name + " is not a content kind");
                var target = _Db.Find(kind.BaseType, name.Value);
                if (target is null)
                    throw new ContentException(record.SourceFile, record.m_Key, name.Field, "no " + kind.Folder + " record has the key '" + name.Value + "'");
                // The lookup goes by the kind's base type, so it can find a record of a sibling
                // class.
                if (!keyOf.Kind.IsInstanceOfType(target))
                    throw new ContentException(record.SourceFile, record.m_Key, name.Field, "'" + name.Value + "' is a " + target.GetType().Name + ", not a " + keyOf.Kind.Name);
            }
    }
}
