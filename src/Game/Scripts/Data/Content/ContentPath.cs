namespace Wendhold.Game;

/// <summary>
/// The path of a field or list place ("Stats[1].Value") written in place as a walk goes down a record: each step writes
/// after its parent's length and returns its own, and nothing deeper ever writes into a parent's part, so a string is
/// made only where one is needed (a message, a name found, a reference to resolve later).
/// </summary>
sealed class ContentPath
{
    char[] m_Chars = new char[64];

    /// <summary>The path of the first <paramref name="_Length"/> characters with a field's name after it (after a "." unless the path is empty); its new length.</summary>
    public int Field(int _Length, string _Name) => _Length == 0 ? Write(0, _Name, false) : Write(_Length, _Name, true);

    /// <summary>The path of the first <paramref name="_Length"/> characters with a list's place after it ("[2]"); its new length.</summary>
    public int Place(int _Length, int _Index) => Write(_Length, ContentCheck.Index(_Index), false);

    /// <summary>The first <paramref name="_Length"/> characters written, as a text.</summary>
    public string Text(int _Length) => new(m_Chars, 0, _Length);

    int Write(int _Length, string _Part, bool _Dot)
    {
        int needed = _Length + _Part.Length + 1;
        if (needed > m_Chars.Length) Array.Resize(ref m_Chars, Math.Max(needed, m_Chars.Length * 2));
        if (_Dot) m_Chars[_Length++] = '.';
        _Part.CopyTo(m_Chars.AsSpan(_Length));
        return _Length + _Part.Length;
    }
}
