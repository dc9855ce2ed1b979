using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The revive offer shown when the base falls: a countdown with its seconds and fill.</summary>
public sealed class ReviveView : View<ReviveView>
{
    /// <summary>The offer holds the game paused until it is taken or runs out: the back key does nothing over it.</summary>
    public override bool holdsPauseUntilAnswered => true;

    public Text? m_TimerText;
    public Image? m_Fill;

    public void SetTimerText(string _Text)
    {
        if (m_TimerText is not null) m_TimerText.text = _Text;
    }

    public void SetFill(float _Fill)
    {
        if (m_Fill is not null) m_Fill.fillAmount = Math.Clamp(_Fill, 0f, 1f);
    }
}
