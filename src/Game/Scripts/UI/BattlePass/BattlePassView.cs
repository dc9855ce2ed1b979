using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The monthly pass screen: the season's countdown, the progress toward the next level, one row a level (free and
/// premium), and the button that offers the premium track. Rows scrolled out of sight hide their content.
/// </summary>
public sealed class BattlePassView : BattlePassScreen<BattlePassView>
{
    public BattlePassProgressUI? m_ProgressUI;
    public RectTransform? m_ScrollViewport;
    public GameObject? m_UpgradeButton;

    public void RefreshProgress(int _LevelIndex, int _Count, int _Goal, float _Fill) => m_ProgressUI?.RefreshProgress(_LevelIndex, _Count, _Goal, _Fill);

    /// <summary>The premium offer's button; the pass hides it while the premium is owned.</summary>
    public void EnableUpgradeButton(bool _Enable) => m_UpgradeButton?.SetActive(_Enable);

    public void OnUpgradeButton() => BattlePassManager.Instance.OnMonthlyUpgradeButton();

    /// <summary>Only the rows that overlap the viewport keep their content on.</summary>
    protected override void OnLateUpdate()
    {
        if (m_ScrollViewport is null) return;
        GetVerticalSpan(m_ScrollViewport, out float top, out float bottom);
        for (int i = 0; i < m_LevelUIs.Count; i++)
        {
            var row = m_LevelUIs[i];
            var rt = row.GetComponent<RectTransform>();
            if (rt is null) continue;
            GetVerticalSpan(rt, out float rowTop, out float rowBottom);
            row.EnableMainContainer(IsRowVisible(rowTop, rowBottom, top, bottom));
        }
    }

    /// <summary>Whether a row overlaps the viewport, both spans in canvas units with y growing downwards.</summary>
    public static bool IsRowVisible(float _RowTop, float _RowBottom, float _ViewTop, float _ViewBottom)
        => _RowTop <= _ViewBottom && _ViewTop <= _RowBottom;

    static void GetVerticalSpan(RectTransform _Rt, out float _Top, out float _Bottom)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        _Rt.GetWorldCorners(corners);
        _Top = _Bottom = corners[0].Y;
        for (int i = 1; i < 4; i++)
        {
            _Top = MathF.Min(_Top, corners[i].Y);
            _Bottom = MathF.Max(_Bottom, corners[i].Y);
        }
    }

    public static void Build()
    {
        var card = LargeCard<BattlePassView>("BattlePassView", 130f, 1700f, v => v.OnCloseButton(), out var view);
        ShadowLabel("Title", card.transform, 0f, 30f, 1000f, 100f, "Battle Pass", 76f, TextLight);

        BuildTimer(card, 250f, 132f, 500f, BattlePassType.MONTHLY);

        // Progress: the level in the star, the tokens against the goal and the bar.
        var progress = Place("Progress", card.transform, 140f, 212f, 720f, 140f);
        Picture(progress, GameIcons.Pill, Color.White);
        view.m_ProgressUI = BattlePassProgressUI.Build(progress, 720f, 140f);

        BuildColumnHeads(card, 100f, 372f);

        var list = Place("Levels", card.transform, 80f, 440f, BattlePassLevelUI.c_Width + 40f, 1080f);
        view.m_LevelContainer = ScrollColumn(list, new Padding(20f, 10f, 20f, 10f), 8f, out _);
        view.m_ScrollViewport = list;

        var upgrade = TextButton(card, "Upgrade", 250f, 1550f, 500f, 130f, GameIcons.ButtonOrange, "Get Premium", view.OnUpgradeButton);
        view.m_UpgradeButton = upgrade.gameObject;
    }
}
