using System.Numerics;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The menu step of the dungeons: a hole and a tapping hand on the battle panel's dungeon button, then on the enter
/// button of the dungeon screen's first card; that tap starts the dungeon and ends the step.
/// </summary>
public sealed class TutoStep_Dungeon : TutoStep
{
    public enum Phase
    {
        DungeonButton = 0,
        DungeonStart = 1,
        End = 2,
    }

    public Vector2 m_DungeonButtonMaskSize = new(280f, 150f);
    public Vector2 m_DungeonStartButtonMaskSize = new(400f, 170f);
    public float m_FilterAlpha = 0.7f;
    public Phase m_Phase;

    Action<int>? m_OnMaskButton;

    public override void Play()
    {
        base.Play();
        m_Phase = Phase.DungeonButton;
        var target = PreparationView.Instance.m_CombatPanel?.m_DungeonButton?.GetComponent<RectTransform>();
        Point(target, m_DungeonButtonMaskSize);
    }

    void Point(RectTransform? _Target, Vector2 _MaskSize)
    {
        if (_Target is null) return;
        m_OnMaskButton ??= OnMaskButton;
        SetupMaskLine(TutoMaskShape.RECT, _Target, _MaskSize, m_FilterAlpha, true, m_OnMaskButton, 0);
        TutoView.Instance.RegisterHand(new Vector3(_Target.worldCenter, 0f))?.Play(_Target.gameObject, false);
    }

    /// <summary>The tap through the hole: the dungeon screen opens, then the first dungeon starts.</summary>
    public void OnMaskButton(int _Param)
    {
        var view = TutoView.Instance;
        view?.ClearMasks();
        view?.ClearHands();
        switch (m_Phase)
        {
            case Phase.DungeonButton:
                PreparationView.Instance.m_CombatPanel?.OnDungeonButton();
                m_Phase = Phase.DungeonStart;
                var enter = DungeonPopupView.Instance.GetDungeonUI(0)?.m_EnterButton?.GetComponent<RectTransform>();
                Point(enter, m_DungeonStartButtonMaskSize);
                break;
            case Phase.DungeonStart:
                DungeonPopupView.Instance.GetDungeonUI(0)?.OnEnterButton();
                m_Phase = Phase.End;
                view?.Hide();
                End();
                break;
        }
    }
}
