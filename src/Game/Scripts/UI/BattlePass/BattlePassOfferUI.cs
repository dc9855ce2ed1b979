/*
 * Builds the premium-track offer for the monthly and the weekly pass from one shared template
 * body. RegisterTemplate registers both variants, and the registered callback builds the card and
 * stores the pass type, product id and preview container on the component. OnStarted relies on
 * those fields: it picks the pass's level list by type and fills the container with cells for
 * premium rewards near the end of the track.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The offer of a pass's premium track in the offer popup: what it opens, with a few of the premium rewards it holds.
/// </summary>
[WidgetTemplate]
public sealed class BattlePassOfferUI : IAPOfferUI
{
    public const string c_MonthlyTemplate = "UI_IAPOffer_BattlePass";
    public const string c_WeeklyTemplate = "UI_IAPOffer_WeeklyBattlePass";
    /// <summary>Premium rewards shown as a foretaste.</summary>
    public const int c_PreviewCount = 4;

    /// <summary>
    /// Set by the template callback; it selects which level list OnStarted reads, so it has to
    /// agree with the product id set beside it.
    /// </summary>
    public BattlePassType m_PassType;
    public RectTransform? m_PreviewContainer;

    protected override void OnStarted()
    {
        // The offer's own state, price and subscriptions first: the preview only adds to it.
        base.OnStarted();
        var passes = BattlePassManager.Instance;
        if (passes is null || m_PreviewContainer is null) return;
        var levels = m_PassType == BattlePassType.WEEKLY ? passes.m_WeeklyLevels : passes.m_MonthlyLevels;
        // The best of the track comes last: show its last premium rewards.
        int first = Math.Max(0, levels.Count - c_PreviewCount);
        for (int i = first; i < levels.Count; i++)
        {
            var reward = levels[i].m_PremiumReward;
            // A level without a premium reward is skipped, not replaced by an earlier one, so
            // fewer than four cells can appear.
            if (reward is null) continue;
            // The position stays at zero because the container's horizontal layout group spaces
            // the cells.
            var cell = Place("Reward" + i, m_PreviewContainer.transform, 0f, 0f, 170f, 170f);
            Picture(cell, "rounded", new Color(0.72f, 0.46f, 0.12f));
            Picture(Place("Icon", cell.transform, 25f, 14f, 120f, 120f), reward.GetIcon(), Color.White);
            string amount = "";
            if (reward.GetAmount(ref amount)) ShadowLabel("Amount", cell.transform, 0f, 118f, 170f, 50f, "x" + amount, 38f, TextLight);
        }
    }

    public static void RegisterTemplate()
    {
        Register(c_MonthlyTemplate, BattlePassType.MONTHLY, "Premium Pass", "Every premium reward of this season, from the levels you have reached and every level to come.");
        Register(c_WeeklyTemplate, BattlePassType.WEEKLY, "Weekly Premium", "Every premium reward of this week's days, the ones passed and the ones to come.");
    }

    static void Register(string _Template, BattlePassType _Type, string _Title, string _Desc)
    {
        Templates.Register(_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>().Stretch();
            var ui = go.AddComponent<BattlePassOfferUI>();
            ui.m_PassType = _Type;
            ui.m_ProductId = _Type == BattlePassType.WEEKLY ? BattlePassManager.c_WeeklyProductId : BattlePassManager.c_MonthlyProductId;
            Picture(rt, GameIcons.Panel, Color.White);
            ShadowLabel("Title", rt.transform, 0f, 40f, 860f, 110f, _Title, 80f, new Color(1f, 0.86f, 0.45f));
            Picture(Place("Star", rt.transform, 320f, 160f, 220f, 220f), GameIcons.Star, Color.White);
            var desc = Label(Place("Desc", rt.transform, 70f, 390f, 720f, 180f), _Desc, 44f, TextLight);
            desc.wrap = true;
            ShadowLabel("Preview", rt.transform, 0f, 570f, 860f, 70f, "Among them", 44f, new Color(0.8f, 0.86f, 1f));
            var preview = Place("Rewards", rt.transform, 50f, 650f, 760f, 180f);
            // Four cells of 170 with three gaps of 16 take 728 of the 760 width; a larger preview
            // count or cell needs a wider row.
            var row = preview.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 16f;
            row.childAlignment = TextAnchor.MiddleCenter;
            ui.m_PreviewContainer = preview;
            ShopOfferTemplates.BuyArea(ui, rt, 200f, 860f, 460f, 110f, 40f);
        });
    }
}
