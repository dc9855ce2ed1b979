using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>A battle pass's progress: its level, tokens against the goal and a bar.</summary>
public sealed class BattlePassProgressUI : Behaviour
{
    public Image? m_CurrencyIcon;
    public Text? m_CurrencyText;
    public Text? m_LevelText;
    public Image? m_FillBar;

    public void RefreshProgress(int _LevelIndex, int _CurrencyAmount, int _CurrencyGoal, float _Progress)
    {
        if (m_LevelText is not null) m_LevelText.text = (_LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (m_CurrencyText is not null)
            m_CurrencyText.text = _CurrencyAmount.ToString(CultureInfo.InvariantCulture) + "/" + _CurrencyGoal.ToString(CultureInfo.InvariantCulture);
        if (m_FillBar is not null) m_FillBar.fillAmount = _Progress;
    }
}
