using System.Reflection;
using Wendhold.Engine;
using Wendhold.Engine.UI;
using Wendhold.Game;

namespace Wendhold.Game.Tests.UI;

public sealed class ScreenListTests
{
    static bool IsView(Type? t)
    {
        for (; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(View<>)) return true;
        return false;
    }

    [Fact]
    public void Each_listed_screen_builds_one_hidden_view_of_its_own_type_on_its_own_canvas()
    {
        using var world = new GameWorld();
        // The screens over the managers whose icons they take when built.
        Scenes.Register("screen-list", () =>
        {
            new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
            new GameObject("CardManager").AddComponent<CardManager>();
            new GameObject("XPManager").AddComponent<XPManager>();
            FlowScreens.Build();
        });
        new HeadlessHost(5).Boot("screen-list").Step();

        List<Behaviour> Views() => Objects.FindObjectsOfType<Behaviour>(includeInactive: true).Where(b => IsView(b.GetType())).ToList();
        // The popups built when first asked for are not there until then; asking builds each. One listed build is
        // not a view: the debug panel's tab, built with the scene for the panel built when asked.
        int screenViews = FlowScreens.s_Screens.Count - 1;
        Assert.Contains(FlowScreens.s_Screens, b => b == DebugPanelView.BuildOpener);
        Assert.Equal(screenViews, Views().Count);
        foreach (var (type, _) in FlowScreens.s_BuiltWhenAsked)
        {
            Assert.True(SceneManagers.WaitsToBuild(type), type.Name + " is not waiting to be built");
            Assert.DoesNotContain(Views(), v => v.GetType() == type);
        }
        Assert.Null(CardView.InstanceIfAny);
        foreach (var (type, _) in FlowScreens.s_BuiltWhenAsked)
        {
            var instance = type.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)!;
            Assert.IsType(type, instance.GetValue(null));
        }
        Assert.All(FlowScreens.s_BuiltWhenAsked, s => Assert.False(SceneManagers.WaitsToBuild(s.type), s.type.Name + " still waits"));
        var views = Views();
        Assert.Equal(screenViews + FlowScreens.s_BuiltWhenAsked.Count, views.Count);
        Assert.Equal(views.Count, views.Select(v => v.GetType()).Distinct().Count());
        foreach (var view in views)
        {
            var name = view.GetType().Name;
            Assert.True(view.transform.parent is null, name + " is not a root of its own");
            Assert.True(view.GetComponent<Canvas>() is not null, name + " has no canvas of its own");
            Assert.False(view.gameObject.activeSelf, name + " does not start hidden");
        }
        // Popups draw over the menu and the currency bar, the feedback overlay over everything.
        int Order<T>() where T : View<T> => View<T>.Instance!.GetComponent<Canvas>()!.sortingOrder;
        Assert.True(Order<PreparationView>() < Order<CurrencyView>());
        Assert.True(Order<CurrencyView>() < Order<SettingsPopup>());
        Assert.True(Order<PausePopup>() < Order<CheatPopup>());
        Assert.True(Order<CheatPopup>() < Order<UIFeedbacksView>());
    }

    [Fact]
    public void A_popup_built_when_first_asked_is_whole_and_hidden_at_once_and_built_again_only_by_the_next_scene()
    {
        using var world = new GameWorld();
        int built = 0;
        Scenes.Register("later", () =>
        {
            new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
            new GameObject("CardManager").AddComponent<CardManager>();
            new GameObject("XPManager").AddComponent<XPManager>();
            FlowScreens.Build();
            // Counts the builds of the card view, around its own.
            SceneManagers.BuildWhenAsked(typeof(CardView), () => { built++; CardView.Build(); });
        });
        var host = new HeadlessHost(5).Boot("later");
        host.Step();
        Assert.Equal(0, built);

        // Asked for after the scene has started: its hooks ran on the whole screen, which starts hidden.
        var view = CardView.Instance;
        Assert.Equal(1, built);
        Assert.False(view.gameObject.activeSelf);
        Assert.False(view.IsVisible());
        Assert.NotNull(view.m_UpgradeButton);
        Assert.Same(view, CardView.Instance);
        Assert.Same(view, CardView.InstanceIfAny);
        view.Show();
        host.RunFrames(30);
        Assert.True(view.IsVisible() && view.gameObject.activeInHierarchy);
        Assert.Equal(1, built);

        // The scene built again: the old screen is gone with it and the new scene waits to build its own.
        Scenes.LoadNow("later");
        Assert.False(view.exists);
        Assert.Null(CardView.InstanceIfAny);
        Assert.True(SceneManagers.WaitsToBuild(typeof(CardView)));
        var again = CardView.Instance;
        Assert.Equal(2, built);
        Assert.NotSame(view, again);
        Assert.Single(Objects.FindObjectsOfType<CardView>(includeInactive: true));
    }
}
