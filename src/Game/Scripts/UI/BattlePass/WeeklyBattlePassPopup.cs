using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The weekly pass: the time to the next day and one row a day, free and premium, all of them shown.</summary>
public sealed class WeeklyBattlePassPopup : BattlePassScreen<WeeklyBattlePassPopup>
{
    public static void Build()
    {
        var card = PopupCard<WeeklyBattlePassPopup>("WeeklyBattlePassPopup", FlowScreens.c_PopupOrder, 1700f, "Weekly Pass", out var view);
        CloseButton(card, view.OnCloseButton);

        BuildTimer(card, 170f, 150f, 520f, BattlePassType.WEEKLY);
        BuildColumnHeads(card, 30f, 236f);

        // The view is a little wider than the days, so a claimable reward's glow is not cut at the sides.
        var list = Place("Days", card.transform, 22f, 300f, BattlePassLevelUI.c_Width + 16f, 1370f);
        view.m_LevelContainer = ScrollColumn(list, new Padding(8f, 0f, 8f, 0f), 0f, out _);
    }
}
