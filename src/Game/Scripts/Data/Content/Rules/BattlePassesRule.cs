/*
 * Scans the pass records once per BattlePassType value, so a value added to that enum needs a
 * record of its own before the content passes.
 */
namespace Wendhold.Game;

/// <summary>The game runs one weekly and one monthly pass: each must exist, and only once.</summary>
public sealed class BattlePassesRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var passes = _Db.GetAll<BattlePassData>();
        foreach (var type in Enum.GetValues<BattlePassType>())
        {
            BattlePassData? first = null;
            foreach (var pass in passes)
            {
                if (pass.m_Type != type) continue;
                if (first is not null)
                    throw new ContentException(pass.SourceFile, pass.m_Key, "Type", "a second " + type + " pass; '" + first.m_Key + "' is the first");
                first = pass;
            }
            // With no passes at all there is no record to point at, so the error names "passes";
            // otherwise it borrows the first pass's file.
            if (first is null)
                throw new ContentException(passes.Count > 0 ? passes[0].SourceFile : "passes", "", "", "no " + type + " pass: the menu's pass screens need one");
        }
    }
}
