namespace Wendhold.Game;

/// <summary>The chapter mode plays one campaign; a second record would be silently ignored.</summary>
public sealed class SingleCampaignRule : IContentRule
{
    public void Check(ContentDatabase _Db)
    {
        var campaigns = _Db.GetAll<CampaignData>();
        if (campaigns.Count > 1)
            throw new ContentException(campaigns[1].SourceFile, campaigns[1].m_Key, "", "only one campaign record may exist; '" + campaigns[0].m_Key + "' is the first");
    }
}
