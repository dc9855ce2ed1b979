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

        var views = Objects.FindObjectsOfType<Behaviour>(includeInactive: true).Where(b => IsView(b.GetType())).ToList();
        Assert.Equal(FlowScreens.s_Screens.Count, views.Count);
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
}
