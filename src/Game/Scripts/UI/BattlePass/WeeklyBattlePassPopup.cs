using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The weekly pass: the time to the next day and one row a day, free and premium, all of them shown.</summary>
public sealed class WeeklyBattlePassPopup : View<WeeklyBattlePassPopup>
{
    public RectTransform? m_LevelContainer;
    public string m_LevelUIPrefab = BattlePassLevelUI.c_Template;
    public List<BattlePassLevelUI> m_LevelUIs = new();

    public BattlePassLevelUI? RegisterLevel()
    {
        var ui = Spawn<BattlePassLevelUI>(m_LevelUIPrefab, m_LevelContainer);
        if (ui is not null) m_LevelUIs.Add(ui);
        return ui;
    }

    public BattlePassLevelUI? GetLevelUI(int _Index) => _Index >= 0 && _Index < m_LevelUIs.Count ? m_LevelUIs[_Index] : null;

    public void OnCloseButton() => Hide();

    public override BackKey.Answer OnBackKey()
    {
        OnCloseButton();
        return BackKey.Answer.Handled;
    }

    public static void Build()
    {
        var card = PopupCard<WeeklyBattlePassPopup>("WeeklyBattlePassPopup", FlowScreens.c_PopupOrder, 1700f, "Weekly Pass", out var view);
        CloseButton(card, view.OnCloseButton);

        var timer = Place("Timer", card.transform, 170f, 150f, 520f, 64f);
        Picture(timer, GameIcons.Pill, Color.White);
        Picture(Place("Icon", timer.transform, 14f, 6f, 52f, 52f), RunIcons.Hourglass, Color.White);
        BattlePassTimeText.Build(Place("Text", timer.transform, 70f, 0f, 440f, 64f), BattlePassType.WEEKLY, 40f);

        ShadowLabel("Free", card.transform, 184f, 236f, 316f, 56f, "FREE", 44f, new Color(0.7f, 0.82f, 1f));
        var premiumHead = Place("PremiumHead", card.transform, 510f, 236f, 316f, 56f);
        Picture(Place("Star", premiumHead.transform, 8f, 4f, 48f, 48f), GameIcons.Star, Color.White);
        ShadowLabel("Label", premiumHead.transform, 40f, 0f, 276f, 56f, "PREMIUM", 44f, new Color(1f, 0.82f, 0.4f));

        var list = Place("Days", card.transform, 30f, 300f, BattlePassLevelUI.c_Width, 1370f);
        view.m_LevelContainer = ScrollColumn(list, new Padding(0f, 0f, 0f, 0f), 0f, out _);
    }
}
