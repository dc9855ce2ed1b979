/*
 * Runs the same build-on-show checks on a panel and on a screen. Both test doubles hand
 * BuildContent to a Counts, which records the calls and decides through ready whether the build
 * succeeds.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

/// <summary>The one hook of the menu panels and the screens that build their content the first time they show.</summary>
public class ContentWhenShownTests
{
    /// <summary>What a build counts, whichever holds it.</summary>
    sealed class Counts
    {
        public bool ready;
        public int builds;
        public bool builtAsSeenInside;

        public bool Build(Func<bool> _Built, Action _Ensure)
        {
            builds++;
            // What the build refreshes sees the content as built already, and asking again inside the build does nothing.
            builtAsSeenInside = _Built();
            // If this call started another build, builds would rise by more than one per attempt
            // and the counts below would fail.
            _Ensure();
            return ready;
        }
    }

    sealed class CountingPanel : PanelUI
    {
        public readonly Counts counts = new();
        public int shows;
        protected override bool BuildContent() => counts.Build(() => contentBuilt, EnsureContent);
        protected override void OnShown() => shows++;
    }

    sealed class CountingView : View<CountingView>
    {
        public readonly Counts counts = new();
        public int shows;
        protected override bool BuildContent() => counts.Build(() => contentBuilt, EnsureContent);
        public override void Show()
        {
            base.Show();
            shows++;
        }
    }

    public static TheoryData<string> Holders => new() { "panel", "screen" };

    [Theory]
    [MemberData(nameof(Holders))]
    public void Content_is_built_once_at_the_first_ready_show_and_tried_again_while_its_manager_is_not_ready(string _Holder)
    {
        Runtime.Reset(1);
        var go = new GameObject(_Holder);
        Counts counts;
        Func<bool> built;
        Action show, ensure;
        Func<int> shows;
        // The two holders are reached through the same delegates from here on, so one sequence of
        // checks serves both.
        if (_Holder == "panel")
        {
            var panel = go.AddComponent<CountingPanel>();
            (counts, built, show, ensure, shows) = (panel.counts, () => panel.contentBuilt, panel.Show, panel.EnsureContent, () => panel.shows);
        }
        else
        {
            var view = go.AddComponent<CountingView>();
            (counts, built, show, ensure, shows) = (view.counts, () => view.contentBuilt, view.Show, view.EnsureContent, () => view.shows);
        }
        Assert.Equal((false, 0), (built(), counts.builds));

        show();
        // The failed build leaves contentBuilt false although it read true inside, so the flag is
        // taken back when BuildContent returns false. The show itself still goes through.
        Assert.Equal((false, 1, 1, true), (built(), counts.builds, shows(), counts.builtAsSeenInside));

        counts.ready = true;
        show();
        show();
        ensure();
        // Two builds are the failed one and the one that succeeded; the third show and the direct
        // ensure add none.
        Assert.Equal((true, 2, 3), (built(), counts.builds, shows()));
    }
}
