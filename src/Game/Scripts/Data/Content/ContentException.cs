/*
 * Builds the exception message from four texts before the base constructor runs, and keeps the
 * same texts as properties.
 */
namespace Wendhold.Game;

/// <summary>Broken content: one message naming the file, the record and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string _File, string _Record, string _Field, string _Problem)
        : base(Compose(_File, _Record, _Field, _Problem))
    {
        File = _File;
        Record = _Record;
        Field = _Field;
        Problem = _Problem;
    }

    public string File { get; }
    public string Record { get; }
    public string Field { get; }
    public string Problem { get; }

    /// <summary>
    /// An unknown file, record or field must be empty, not null, because its Length is read.
    /// "a.json", "", "hp", "missing" gives "Content error in a.json, field 'hp': missing".
    /// </summary>
    static string Compose(string file, string record, string field, string problem)
    {
        var text = "Content error in " + (file.Length > 0 ? file : "(content folder)");
        if (record.Length > 0) text += ", record '" + record + "'";
        if (field.Length > 0) text += ", field '" + field + "'";
        return text + ": " + problem;
    }
}
