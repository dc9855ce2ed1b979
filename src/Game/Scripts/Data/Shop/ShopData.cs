/*
 * Holds the shop's settings as plain public fields and checks them as a whole in Validate.
 * Validate takes the single values first, then the seven offer pools through Pool, then the four
 * icon lists through Icons; a broken rule found here throws the exception built by the check's
 * Fail, so later rules are not reached. The attributes on the fields give each number's range,
 * while Validate adds the rules that tie fields to each other or to the reward tables and offer
 * counts of other classes.
 */
namespace Wendhold.Game;

/// <summary>
/// The shop's own values: the chapters that open it and its special offers, the booster prices, the guaranteed
/// epic gear's rhythm and text, the pools the six daily-offer slots draw from, and the icons of the packs and
/// video offers. There is one such record.
/// </summary>
[ContentKind("shop")]
public class ShopData : ContentDefinition
{
    /// <summary>
    /// Validate looks for this exact text in m_GearRewardText and quotes it in its message, so
    /// changing it means changing the content's text too.
    /// </summary>
    public const string c_RemCountPlaceholder = "{RemCount}";

    [ValueRange(0, ContentLimits.c_Index)] public int m_UnlockChapterIndex;
    [ValueRange(0, ContentLimits.c_Index)] public int m_SpecialUnlockChapterIndex;
    [ValueRange(0, ContentLimits.c_Amount)] public int m_GenericBoosterPrice;
    [ValueRange(0, ContentLimits.c_Amount)] public int m_CardBoosterPrice;
    [ValueRange(0, ContentLimits.c_Amount)] public int m_GearBoosterPrice;
    [ValueRange(1, 1000)] public int m_GearEpicBuyCount;
    public string m_GearRewardText = "";
    public List<DailyOfferData> m_FreeDailyOffers = new();
    public List<DailyOfferData> m_RVDailyOffers = new();
    public List<DailyOfferData> m_SCTier1DailyOffers = new();
    public List<DailyOfferData> m_SCTier2DailyOffers = new();
    public List<DailyOfferData> m_HCTier1DailyOffers = new();
    public List<DailyOfferData> m_HCTier2DailyOffers = new();
    public List<DailyOfferData> m_HCTier3DailyOffers = new();
    [Names(NameKind.Picture)] public List<string> m_IAPCardJokerIcons = new();
    [Names(NameKind.Picture)] public List<string> m_IAPHCIcons = new();
    [Names(NameKind.Picture)] public List<string> m_RVHCIcons = new();
    [Names(NameKind.Picture)] public List<string> m_SCIcons = new();

    protected internal override void Validate(ContentCheck _Check)
    {
        _Check.AtLeast("UnlockChapterIndex", m_UnlockChapterIndex, 0);
        // The floor is the other index, not 0: with the shop opening at chapter 3, special offers
        // may open at 3 or later, but 2 is refused.
        _Check.AtLeast("SpecialUnlockChapterIndex", m_SpecialUnlockChapterIndex, m_UnlockChapterIndex);
        // The field ranges of the three prices start at 0, but the floor here is 1, so a price of
        // 0 is refused.
        _Check.AtLeast("GenericBoosterPrice", m_GenericBoosterPrice, 1);
        _Check.AtLeast("CardBoosterPrice", m_CardBoosterPrice, 1);
        _Check.AtLeast("GearBoosterPrice", m_GearBoosterPrice, 1);
        _Check.AtLeast("GearEpicBuyCount", m_GearEpicBuyCount, 1);
        _Check.NotEmpty("GearRewardText", m_GearRewardText);
        // The comparison is ordinal, so "{remcount}" does not count as the placeholder.
        if (!m_GearRewardText.Contains(c_RemCountPlaceholder, StringComparison.Ordinal))
            throw _Check.Fail("GearRewardText", "must say how many boosters are left with " + c_RemCountPlaceholder);

        Pool(_Check, "FreeDailyOffers", m_FreeDailyOffers, DailyOfferBuyType.FREE);
        Pool(_Check, "RVDailyOffers", m_RVDailyOffers, DailyOfferBuyType.RV);
        Pool(_Check, "SCTier1DailyOffers", m_SCTier1DailyOffers, DailyOfferBuyType.SC);
        Pool(_Check, "SCTier2DailyOffers", m_SCTier2DailyOffers, DailyOfferBuyType.SC);
        Pool(_Check, "HCTier1DailyOffers", m_HCTier1DailyOffers, DailyOfferBuyType.HC);
        Pool(_Check, "HCTier2DailyOffers", m_HCTier2DailyOffers, DailyOfferBuyType.HC);
        Pool(_Check, "HCTier3DailyOffers", m_HCTier3DailyOffers, DailyOfferBuyType.HC);
        // Either pool may be empty as long as the other is not: 0 free and 1 video offer pass, 0
        // and 0 fail. The soft- and hard-currency pools have no such minimum here.
        if (m_FreeDailyOffers.Count + m_RVDailyOffers.Count == 0)
            throw _Check.Fail("FreeDailyOffers", "the first daily slot needs a free or a video offer in one of its two pools");

        Icons(_Check, "IAPCardJokerIcons", m_IAPCardJokerIcons, IAPCardJoker.c_Rewards.Length, "card-joker pack");
        Icons(_Check, "IAPHCIcons", m_IAPHCIcons, IAPHardCurrency.c_Rewards.Length, "hard-currency pack");
        Icons(_Check, "RVHCIcons", m_RVHCIcons, RVHC.c_OfferCount, "rung of the video ladder");
        Icons(_Check, "SCIcons", m_SCIcons, RVSC.c_OfferCount, "soft-currency offer");
    }

    /// <summary>A pool holds offers of its slot's way of paying, each once (an offer is found again by its key).</summary>
    static void Pool(ContentCheck _Check, string _Field, List<DailyOfferData> _Pool, DailyOfferBuyType _BuyType)
    {
        _Check.NoNulls(_Field, _Pool);
        // A new set for each call, so a key is unique within its pool only; the same offer may
        // stand in both soft-currency tiers. Keys that differ in case count as different.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _Pool.Count; i++)
        {
            if (_Pool[i].m_BuyType != _BuyType)
                throw _Check.Fail(ContentCheck.At(_Field, i), "'" + _Pool[i].m_Key + "' is paid " + _Pool[i].m_BuyType + ", this pool holds " + _BuyType + " offers");
            if (!seen.Add(_Pool[i].m_Key)) throw _Check.Fail(ContentCheck.At(_Field, i), "'" + _Pool[i].m_Key + "' is in the pool twice");
        }
    }

    static void Icons(ContentCheck _Check, string _Field, List<string> _Icons, int _Count, string _What)
    {
        _Check.NoNulls(_Field, _Icons);
        // The count must match exactly, as extra icons are refused like missing ones. Because it
        // comes from the reward tables and offer counts in code, adding a pack there makes the
        // content fail until its icon is added.
        if (_Icons.Count != _Count)
            throw _Check.Fail(_Field, "needs " + _Count + " icons, one per " + _What + " (" + _Icons.Count + " given)");
        for (int i = 0; i < _Icons.Count; i++) _Check.NotEmpty(ContentCheck.At(_Field, i), _Icons[i]);
    }
}
