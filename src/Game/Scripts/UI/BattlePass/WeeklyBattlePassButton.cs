/*
 * Builds the round weekly pass button from a registered template, passes its taps to
 * BattlePassManager, and leaves its notification dot to be switched from outside through
 * EnableNotif.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The weekly pass's button in the menu's offer column, with a dot while a day waits to be claimed.</summary>
[WidgetTemplate]
public sealed class WeeklyBattlePassButton : Behaviour
{
    public const string c_Template = "UI_WeeklyBattlePassButton";

    /// <summary>
    /// Assigned while the template is built; until then EnableNotif does nothing.
    /// </summary>
    public GameObject? m_Notif;

    public void EnableNotif(bool _Enable) => m_Notif?.SetActive(_Enable);

    public void OnButtonTap() => BattlePassManager.Instance.OnWeeklyButton();

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(150f, 150f);
            // Repeats the rect's height of 150 as the preferred height, which a layout group reads
            // when it sizes its children; change both together.
            go.AddComponent<LayoutElement>().preferredHeight = 150f;
            var ui = go.AddComponent<WeeklyBattlePassButton>();
            Button(rt, GameIcons.ButtonRound, Color.White, ui.OnButtonTap);
            Picture(Place("Icon", rt.transform, 30f, 16f, 90f, 90f), RunIcons.PassToken, Color.White);
            ShadowLabel("Label", rt.transform, 0f, 96f, 150f, 44f, "Weekly", 32f, TextLight);
            ui.m_Notif = NotifDot(rt.transform, new Vector2(0.5f, 0.5f), new Vector2(-16f, 16f));
        });
    }
}
