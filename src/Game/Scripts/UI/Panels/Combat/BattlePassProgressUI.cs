using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A battle pass's progress: its level, tokens against the goal and a bar.</summary>
public sealed class BattlePassProgressUI : Behaviour
{
    public Image? m_CurrencyIcon;
    public Text? m_CurrencyText;
    public Text? m_LevelText;
    public Image? m_FillBar;

    /// <summary>Builds the progress widgets into the pass button: the star with the level, the count and the bar.</summary>
    public static BattlePassProgressUI Build(RectTransform pass)
    {
        var progress = pass.gameObject.AddComponent<BattlePassProgressUI>();
        progress.m_CurrencyIcon = Picture(Place("Icon", pass.transform, 14f, 20f, 90f, 90f), GameIcons.Star, Color.White);
        progress.m_LevelText = Label(Place("Level", pass.transform, 14f, 20f, 90f, 90f), "1", 40f, TextDark);
        var barBack = Place("Bar", pass.transform, 116f, 74f, 164f, 30f);
        Picture(barBack, "pill", new Color(0.1f, 0.14f, 0.26f));
        progress.m_FillBar = Picture(Rect("Fill", barBack.transform).Stretch(3f, 3f, 3f, 3f), null, new Color(1f, 0.79f, 0.24f));
        progress.m_FillBar.fillMethod = FillMethod.Horizontal;
        progress.m_CurrencyText = Label(Place("Count", pass.transform, 116f, 18f, 164f, 52f), "", 38f, TextLight);
        return progress;
    }

    public void RefreshProgress(int _LevelIndex, int _CurrencyAmount, int _CurrencyGoal, float _Progress)
    {
        if (m_LevelText is not null) m_LevelText.text = (_LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (m_CurrencyText is not null)
            m_CurrencyText.text = _CurrencyAmount.ToString(CultureInfo.InvariantCulture) + "/" + _CurrencyGoal.ToString(CultureInfo.InvariantCulture);
        if (m_FillBar is not null) m_FillBar.fillAmount = _Progress;
    }
}
