using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A pass's countdown: every frame it shows the pass's time text.</summary>
public sealed class BattlePassTimeText : Behaviour
{
    public BattlePassType m_PassType;
    public Text? m_Text;

    public static BattlePassTimeText Build(RectTransform _Rt, BattlePassType _PassType, float _Size)
    {
        var timer = _Rt.gameObject.AddComponent<BattlePassTimeText>();
        timer.m_PassType = _PassType;
        timer.m_Text = Label(Rect("Label", _Rt.transform).Stretch(), "", _Size, TextLight);
        return timer;
    }

    long m_ShownSecond = long.MinValue;

    protected override void OnUpdate()
    {
        var passes = BattlePassManager.Instance;
        if (passes is null || m_Text is null) return;
        // The text changes at most once a second: it is only built again then.
        var date = m_PassType == BattlePassType.WEEKLY ? passes.m_WeeklyDateTime : passes.m_MonthlyDateTime;
        long second = (long)Math.Floor((date - BattlePassManager.Now).TotalSeconds);
        if (second == m_ShownSecond) return;
        m_ShownSecond = second;
        m_Text.text = m_PassType == BattlePassType.WEEKLY ? passes.GetWeeklyTimeText() : passes.GetMonthlyTimeText();
    }
}
