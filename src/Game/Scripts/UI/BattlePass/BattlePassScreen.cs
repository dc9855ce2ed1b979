using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// What the two pass screens share: a list of level rows the pass registers, closing by button or back key, and
/// the countdown and column heads over the rows.
/// </summary>
public abstract class BattlePassScreen<T> : View<T> where T : BattlePassScreen<T>
{
    public RectTransform? m_LevelContainer;
    public string m_LevelUIPrefab = BattlePassLevelUI.c_Template;
    public List<BattlePassLevelUI> m_LevelUIs = new();
    /// <summary>The rows, built by the pass (a menu that never opens the screen builds none).</summary>
    protected override bool BuildContent() => BattlePassManager.InstanceIfAny?.BuildRows((T)this) ?? false;

    /// <summary>A new row at the end of the list.</summary>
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

    /// <summary>The pill with the hourglass and the pass's countdown.</summary>
    protected static void BuildTimer(RectTransform _Card, float _X, float _Y, float _Width, BattlePassType _Type)
    {
        var timer = Place("Timer", _Card.transform, _X, _Y, _Width, 64f);
        Picture(timer, GameIcons.Pill, Color.White);
        Picture(Place("Icon", timer.transform, 14f, 6f, 52f, 52f), RunIcons.Hourglass, Color.White);
        BattlePassTimeText.Build(Place("Text", timer.transform, 70f, 0f, _Width - 80f, 64f), _Type, 40f);
    }

    /// <summary>"FREE" over the rows' free halves and "PREMIUM" with its star over the premium ones; x is the rows' left edge.</summary>
    protected static void BuildColumnHeads(RectTransform _Card, float _RowX, float _Y)
    {
        ShadowLabel("Free", _Card.transform, _RowX + 154f, _Y, 316f, 56f, "FREE", 44f, new Color(0.7f, 0.82f, 1f));
        var premium = Place("PremiumHead", _Card.transform, _RowX + 480f, _Y, 316f, 56f);
        Picture(Place("Star", premium.transform, 8f, 4f, 48f, 48f), GameIcons.Star, Color.White);
        ShadowLabel("Label", premium.transform, 40f, 0f, 276f, 56f, "PREMIUM", 44f, new Color(1f, 0.82f, 0.4f));
    }
}
