using System.Collections;
using Wendhold.Engine;
using Wendhold.Publisher;

namespace Wendhold.Game;

/// <summary>The monthly tokens: their goals, their conversion into levels and the progress bars that show them.</summary>
public sealed partial class BattlePassManager
{
    /// <summary>Seconds of a progress-bar pulse.</summary>
    public const float c_MonthlyScaleDuration = 0.4f;
    /// <summary>The pass block's scale at the top of a pulse.</summary>
    public const float c_MonthlyScaleFactor = 1.2f;
    /// <summary>Seconds the bar takes to fill a whole level.</summary>
    public const float c_MonthlyAnimDurationPerLevel = 1.5f;

    /// <summary>The token count the menu's progress bar showed last; -1 until the first start-up of the program.</summary>
    public static int s_OldMonthlyTokenAmount = -1;

    /// <summary>The pulse of the menu's pass block, from 0 to 1 and back.</summary>
    public Curve m_MonthlyUIScaleCurve = new(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -4f, 0f));

    /// <summary>
    /// Tokens needed to pass a level: the base goal, growing by the increment every <see cref="m_StepLevelCount"/>
    /// levels (10, 10, 10, 10, 10, 15, ... with 10, 5 and 5).
    /// </summary>
    public int GetTokenGoalForLevel(int _LevelIndex)
    {
        if (_LevelIndex <= 0) return m_BaseTokenGoal;
        long goal = m_BaseTokenGoal + (long)m_StepLevelIncrement * (_LevelIndex / Math.Max(m_StepLevelCount, 1));
        return (int)Math.Clamp(goal, 1, int.MaxValue);
    }

    /// <summary>
    /// Monthly tokens: the saved count grows (not flushed here). In the menu they turn into levels at once;
    /// during a level they wait for the menu.
    /// </summary>
    public void EarnMonthlyToken(int _TokenAmount)
    {
        long count = (long)SaveManager.GetBattlePassTokenCount(c_MonthlyKey) + _TokenAmount;
        SaveManager.SetBattlePassTokenCount(c_MonthlyKey, (int)Math.Clamp(count, 0, int.MaxValue));
        var phase = FSMManager.Instance.CurrentPhase;
        if (phase == GamePhase.PREPARATION) CheckMonthlyLevelUp();
    }

    /// <summary>
    /// Turns the saved tokens into levels, several at once when they cover several goals. A gain is reported, saved
    /// and shown on the rows; the menu's bar then fills from what it showed last up to the new state.
    /// </summary>
    public void CheckMonthlyLevelUp()
    {
        int from = SaveManager.GetBattlePassLevel(c_MonthlyKey);
        int tokens = SaveManager.GetBattlePassTokenCount(c_MonthlyKey);
        int old = s_OldMonthlyTokenAmount;
        int level = from, left = tokens;
        for (int goal = GetTokenGoalForLevel(level); left >= goal; goal = GetTokenGoalForLevel(level))
        {
            left -= goal;
            level++;
        }
        if (level > from)
        {
            Vantabel.Event(c_PassLevelReachedEvent, SaveManager.GetChapter() + 1, Params.New()
                .Set("source", "level_completed")
                .Set("pass_level_reached", level + 1)
                .Set("points_before", old)
                .Set("points_after", left)
                .Set("pass_days_remaining", GetMonthlyDaysRemaining())
                .Set("is_premium", IsMonthlyPremiumOwned() ? 1 : 0));
            SaveManager.SetBattlePassTokenCount(c_MonthlyKey, left);
            SaveManager.SetBattlePassLevel(c_MonthlyKey, level);
            PlayerPrefSystem.ForceSave();
            RefreshMonthlyLevelUI();
        }
        if (tokens > old)
        {
            // The pass screen jumps to the new state; the menu's bar plays the way there.
            BattlePassView.Instance.RefreshProgress(level, left, GetTokenGoalForLevel(level), Fraction(left, level));
            s_OldMonthlyTokenAmount = left;
            if (isActiveAndEnabled) StartSequence(PlayMonthlyProgressAnim(from, Math.Max(old, 0), level, left));
        }
        else RefreshMonthlyProgressUI();
    }

    float Fraction(int _Tokens, int _LevelIndex) => (float)_Tokens / GetTokenGoalForLevel(_LevelIndex);

    static PanelUI_Combat? CombatPanel => PreparationView.Instance.m_CombatPanel;

    /// <summary>The menu's bar at the state before any animation still to play.</summary>
    public void RefreshMonthlyOldProgressUI()
    {
        int level = SaveManager.GetBattlePassLevel(c_MonthlyKey);
        int tokens = s_OldMonthlyTokenAmount;
        CombatPanel?.RefreshBattlePassProgress(level, tokens, GetTokenGoalForLevel(level), Fraction(tokens, level));
    }

    /// <summary>The pass screen's bar and the menu's bar at the saved state.</summary>
    public void RefreshMonthlyProgressUI()
    {
        int level = SaveManager.GetBattlePassLevel(c_MonthlyKey);
        int tokens = SaveManager.GetBattlePassTokenCount(c_MonthlyKey);
        int goal = GetTokenGoalForLevel(level);
        BattlePassView.Instance.RefreshProgress(level, tokens, goal, Fraction(tokens, level));
        CombatPanel?.RefreshBattlePassProgress(level, tokens, goal, Fraction(tokens, level));
    }

    /// <summary>
    /// The menu's bar filling level by level on unscaled time: each passed level fills up to its goal, pulses and
    /// shows the next level empty; the last one fills up to the tokens left.
    /// </summary>
    public IEnumerator PlayMonthlyProgressAnim(int _FromLevel, int _FromTokenCount, int _ToLevel, int _ToTokenCount)
    {
        int level = _FromLevel;
        int tokens = _FromTokenCount;
        while (level < _ToLevel)
        {
            int goal = GetTokenGoalForLevel(level);
            var fill = Fill(level, tokens, goal, goal);
            while (fill.MoveNext()) yield return fill.Current;
            level++;
            if (isActiveAndEnabled) StartSequence(Pulse());
            CombatPanel?.RefreshBattlePassProgress(level, 0, GetTokenGoalForLevel(level), 0f);
            tokens = 0;
        }
        var last = Fill(_ToLevel, tokens, _ToTokenCount, GetTokenGoalForLevel(_ToLevel));
        while (last.MoveNext()) yield return last.Current;
    }

    /// <summary>How long a fill from one count to another takes: a whole level in <see cref="c_MonthlyAnimDurationPerLevel"/> seconds.</summary>
    public static float GetFillDuration(int _From, int _To, int _Goal) => (_To - _From) * c_MonthlyAnimDurationPerLevel / _Goal;

    IEnumerator Fill(int _Level, int _From, int _To, int _Goal)
    {
        float duration = GetFillDuration(_From, _To, _Goal);
        float t = 0f;
        while (true)
        {
            if (t >= 1f || duration <= 0f)
            {
                CombatPanel?.RefreshBattlePassProgress(_Level, _To, _Goal, (float)_To / _Goal);
                yield break;
            }
            t += Time.unscaledDeltaTime / duration;
            float value = _From + (_To - _From) * Math.Clamp(t, 0f, 1f);
            CombatPanel?.RefreshBattlePassProgress(_Level, (int)MathF.Round(value), _Goal, value / _Goal);
            yield return null;
        }
    }

    IEnumerator Pulse()
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.unscaledDeltaTime / c_MonthlyScaleDuration;
            float curve = Math.Clamp(m_MonthlyUIScaleCurve.Evaluate(t), 0f, 1f);
            CombatPanel?.SetBattlePassScaleFactor(1f + (c_MonthlyScaleFactor - 1f) * curve);
            yield return null;
        }
        CombatPanel?.SetBattlePassScaleFactor(1f);
    }
}
