namespace Wendhold.Game;

/// <summary>
/// The first level's scripted boards give the intro what it points at: the first board's cell 0 to place, the second
/// board's cell 0 of the same kind to merge into it, the third board's cell 1 to place; the first block costs no more
/// than the level's starting coins; every block is one of the starting hero's (the one a new player plays).
/// </summary>
public sealed class TutoChoicesRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var campaign = _Db.GetCampaign();
        if (campaign is null || campaign.m_TutoChoices.Count == 0) return;
        var boards = campaign.m_TutoChoices;
        if (boards.Count < 3) throw Fail(campaign, "TutoChoices", "the intro needs 3 boards, there are " + boards.Count);
        var first = Cell(campaign, 0, 0);
        var merge = Cell(campaign, 1, 0);
        Cell(campaign, 2, 1);
        if (merge != first)
            throw Fail(campaign, "TutoChoices[1].Blocks[0]", "the intro merges it into the first board's '" + first.m_Key + "', so it must be that kind, not '" + merge.m_Key + "'");
        // The board's own price, before any run's multiplier.
        if (first.m_ILCPrice > GameMode_Classic.c_StartingCoins)
            throw Fail(campaign, "TutoChoices[0].Blocks[0]", "'" + first.m_Key + "' costs " + first.m_ILCPrice + ", more than the " + GameMode_Classic.c_StartingCoins + " coins a level starts with");

        AllyData? hero = null;
        foreach (var h in _Db.GetHeroes()) if (h.m_UnlockAtStart) { hero = h; break; }
        if (hero is null) return;
        for (int b = 0; b < boards.Count; b++)
            for (int c = 0; c < boards[b].m_Blocks.Count; c++)
                if (boards[b].m_Blocks[c] is { } block && !hero.m_Blocks.Contains(block))
                    throw Fail(campaign, ContentCheck.At(ContentCheck.At("TutoChoices", b) + ".Blocks", c),
                        "'" + block.m_Key + "' is not in the deck of " + hero.m_Key + ", the hero a new player plays the intro with");
    }

    static BlockData Cell(CampaignData _Campaign, int _Board, int _Cell)
    {
        var blocks = _Campaign.m_TutoChoices[_Board].m_Blocks;
        if (_Cell < blocks.Count && blocks[_Cell] is { } block) return block;
        throw Fail(_Campaign, ContentCheck.At(ContentCheck.At("TutoChoices", _Board) + ".Blocks", _Cell), "the intro points at this cell, so it needs a block");
    }

    static ContentException Fail(CampaignData _Campaign, string _Field, string _Problem) => new(_Campaign.SourceFile, _Campaign.m_Key, _Field, _Problem);
}
