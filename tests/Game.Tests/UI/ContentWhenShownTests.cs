using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>The one hook of the menu panels and the screens that build their content the first time they show.</summary>
public class ContentWhenShownTests
{
    sealed class CountingPanel : PanelUI
    {
        public bool ready;
        public int builds, shows;
        public bool builtAsSeenInside;

        protected override bool BuildContent()
        {
            builds++;
            // What the build refreshes sees the content as built already, and asking again inside the build does nothing.
            builtAsSeenInside = contentBuilt;
            EnsureContent();
            return ready;
        }

        protected override void OnShown() => shows++;
    }

    [Fact]
    public void A_panel_builds_its_content_once_at_its_first_ready_show_and_tries_again_while_its_manager_is_not_ready()
    {
        Runtime.Reset(1);
        var panel = new GameObject("panel").AddComponent<CountingPanel>();
        Assert.Equal((false, 0), (panel.contentBuilt, panel.builds));

        panel.Show();
        Assert.Equal((false, 1, 1, true), (panel.contentBuilt, panel.builds, panel.shows, panel.builtAsSeenInside));

        panel.ready = true;
        panel.Show();
        panel.Show();
        panel.EnsureContent();
        Assert.Equal((true, 2, 3), (panel.contentBuilt, panel.builds, panel.shows));
    }
}
