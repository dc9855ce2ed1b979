using Wendhold.Engine.Rendering;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>The full-screen cover shown while the scene reloads at the end of a level.</summary>
public sealed class LoadingView : View<LoadingView>
{
    /// <summary>Over every other screen.</summary>
    public const int c_Order = FlowScreens.c_FeedbackOrder + 10;

    /// <summary>While the cover is up the scene is going away: the back key does nothing.</summary>
    public override BackKey.Answer OnBackKey() => BackKey.Answer.Hold;

    public static void Build()
    {
        var root = ScreenRoot("LoadingView", null, c_Order, out var group);
        var view = root.AddComponent<LoadingView>();
        view.m_Group = group;
        Picture(Rect("Cover", root.transform).Stretch(), GameIcons.MenuBackground, Color.White, takesPresses: true);
        ShadowLabel("Label", root.transform, 0f, 880f, DrawList.ReferenceWidth, 160f, "Loading...", 90f, TextLight);
    }
}
