using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The dungeon screen, opened from the battle panel's dungeon button: one card per dungeon (name, level, reward,
/// keys and the enter button, or its lock) and the time left before the keys refill. The dungeon manager makes the
/// cards the first time the screen shows (most visits of the menu never open it) and keeps them and the countdown
/// up to date.
/// </summary>
public sealed class DungeonPopupView : View<DungeonPopupView>
{
    public RectTransform? m_Container;
    public string m_DungeonUIPrefab = DungeonUI.c_Template;
    public Text? m_DailyRewardRemTimeText;
    public List<DungeonUI>? m_DungeonUIs;

    /// <summary>Makes a card for the dungeon from the template in the container and appends it.</summary>
    public void RegisterDungeon(DungeonData _Dungeon)
    {
        var ui = Spawn<DungeonUI>(m_DungeonUIPrefab, m_Container);
        if (ui is null) return;
        ui.Init(_Dungeon);
        (m_DungeonUIs ??= new List<DungeonUI>()).Add(ui);
    }

    /// <summary>The card at that index, or none; the cards are made first when they are not yet.</summary>
    public DungeonUI? GetDungeonUI(int _Index)
    {
        EnsureContent();
        return BuiltDungeonUI(_Index);
    }

    /// <summary>The card at that index if the cards are made, or none (for refreshes, which leave unmade cards to their making).</summary>
    public DungeonUI? BuiltDungeonUI(int _Index)
        => m_DungeonUIs is not null && _Index >= 0 && _Index < m_DungeonUIs.Count ? m_DungeonUIs[_Index] : null;

    /// <summary>The cards, made by the dungeon manager the first time the screen shows or a card is asked for.</summary>
    protected override bool BuildContent() => DungeonManager.InstanceIfAny?.BuildCards(this) ?? false;

    public void SetDailyRewardRemTimeText(string _Text)
    {
        if (m_DailyRewardRemTimeText is not null) m_DailyRewardRemTimeText.text = _Text;
    }

    public void OnCloseButton() => Hide();

    public override BackKey.Answer OnBackKey()
    {
        OnCloseButton();
        return BackKey.Answer.Handled;
    }

    public static void Build()
    {
        const float top = 150f, height = 1560f;
        var card = LargeCard<DungeonPopupView>("DungeonPopupView", top, height, v => v.OnCloseButton(), out var view);
        ShadowLabel("Title", card.transform, 0f, 40f, 1000f, 110f, "Dungeons", 84f, TextLight);

        var refill = Place("Refill", card.transform, 250f, 160f, 500f, 96f);
        Picture(refill, GameIcons.Pill, Color.White);
        Picture(Place("Clock", refill.transform, 18f, 12f, 72f, 72f), DungeonArt.Clock, Color.White);
        Label(Place("Label", refill.transform, 100f, 0f, 170f, 96f), "Keys in", 40f, new Color(0.85f, 0.89f, 1f), TextAnchor.MiddleLeft);
        view.m_DailyRewardRemTimeText = Label(Place("Time", refill.transform, 250f, 0f, 236f, 96f), "", 46f, new Color(1f, 0.88f, 0.55f), TextAnchor.MiddleLeft);

        var list = Place("Dungeons", card.transform, 40f, 290f, DungeonUI.c_Width, height - 330f);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 50f;
        layout.controlChildWidth = layout.childForceExpandWidth = layout.controlChildHeight = true;
        view.m_Container = list;
    }
}
