namespace Wendhold.Game;

/// <summary>
/// Every block key the code asks for by name (<see cref="BlockKeyAttribute"/>) is a block of the content: a hero
/// whose card raises "the area shot block" must find that block.
/// </summary>
public sealed class CodeBlockKeysRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var blocks = new HashSet<string>(StringComparer.Ordinal);
        foreach (var block in _Db.GetAll<BlockData>()) blocks.Add(block.m_Key);
        foreach (var (key, by) in ContentKeys.codeBlockKeys)
            if (!blocks.Contains(key))
                throw new ContentException("blocks/", key, "", "no block has this key, which the game asks for by name (" + by + ")");
    }
}
