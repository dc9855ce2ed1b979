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

    /// <summary>
    /// Builds the progress widgets into a pass block of that size (the menu's is 300 x 130): the star with the level
    /// at the left, the pass tokens against the goal and the bar beside it.
    /// </summary>
    public static BattlePassProgressUI Build(RectTransform pass, float width = 300f, float height = 130f)
    {
        var progress = pass.gameObject.AddComponent<BattlePassProgressUI>();
        float star = height - 40f, x = star + 26f, w = width - x - 20f;
        float text = MathF.Round(height * 0.3f);
        Picture(Place("Star", pass.transform, 14f, 20f, star, star), GameIcons.Star, Color.White);
        progress.m_LevelText = Label(Place("Level", pass.transform, 14f, 20f, star, star), "1", text, TextDark);
        var barBack = Place("Bar", pass.transform, x, height - 56f, w, 30f);
        Picture(barBack, "pill", new Color(0.1f, 0.14f, 0.26f));
        progress.m_FillBar = Picture(Rect("Fill", barBack.transform).Stretch(3f, 3f, 3f, 3f), null, new Color(1f, 0.79f, 0.24f));
        progress.m_FillBar.fillMethod = FillMethod.Horizontal;
        // The tokens: their picture, then the count against the goal.
        float icon = height - 84f;
        progress.m_CurrencyIcon = Picture(Place("Icon", pass.transform, x, 18f + (height - 78f - icon) * 0.5f, icon, icon),
            BattlePassManager.InstanceIfAny?.m_TokenIcon ?? RunIcons.PassToken, Color.White);
        progress.m_CurrencyText = Label(Place("Count", pass.transform, x + icon + 4f, 18f, w - icon - 4f, height - 78f), "", text * 0.95f, TextLight);
        return progress;
    }

    public void RefreshProgress(int _LevelIndex, int _CurrencyAmount, int _CurrencyGoal, float _Progress)
    {
        if (m_LevelText is not null) m_LevelText.text = (_LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        if (m_CurrencyText is not null)
            m_CurrencyText.text = _CurrencyAmount.ToString(CultureInfo.InvariantCulture) + "/" + _CurrencyGoal.ToString(CultureInfo.InvariantCulture);
        if (m_FillBar is not null) m_FillBar.fillAmount = Math.Clamp(_Progress, 0f, 1f);
    }
}
