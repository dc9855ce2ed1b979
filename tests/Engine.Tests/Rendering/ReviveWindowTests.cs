using System.Diagnostics;
using Wendhold.Tests;
using X = Wendhold.Engine.Tests.Rendering.QuickTapWindowTests.X;

namespace Wendhold.Engine.Tests.Rendering;

/// <summary>
/// The revive by video in the game's window, tapped through the X server's test extension: the video is the ad
/// network's overlay, which earns its reward when it has played and then waits for the player's Close. The keep
/// must stand at full life once the overlay is closed, however long the player looked at "Reward earned!".
/// </summary>
public sealed class ReviveWindowTests : IDisposable
{
    readonly TempFolder m_Temp = new("wendhold-revive-");
    string m_Dir => m_Temp.path;

    public void Dispose() => m_Temp.Dispose();

    // Window pixels (half the 1080 x 1920 layout) of chapter 3's level and of the screens over it.
    static readonly (int x, int y) s_OfferPanel = (80, 450);      // the revive offer's card, beside its clock
    static readonly (int x, int y) s_ReviveButton = (274, 586);   // its Revive button
    static readonly (int x, int y) s_AdBackdrop = (20, 480);      // the video overlay's backdrop, left of its stage
    static readonly (int x, int y) s_AdProgressEnd = (460, 621);  // the right end of the video's progress bar
    static readonly (int x, int y) s_AdClose = (455, 47);         // the overlay's Skip, then Close, button
    static readonly (int x, int y)[] s_KeepBar = { (220, 401), (322, 401) }; // the keep's life bar near both its ends

    [XTestFact]
    public void A_revive_watched_to_its_end_and_closed_late_leaves_the_keep_standing_at_full_life()
    {
        // The chapter scene plays chapter 3 from the menu, places two blocks, starts the fight and fells the keep.
        X.PlayGame(new[] { "--scene", "chapter", "--chapter", "3", "--show", "revive", "--data-dir", m_Dir }, (display, game) =>
        {
            Assert.True(WaitFor(display, game, TimeSpan.FromSeconds(120), () => true), game.HasExited ? "the game ended before its window opened" : "no window within 120 s");
            // The window is placed once it opens: its position is read again at every look.
            (int x, int y) window = default;
            (int r, int g, int b) At(ref readonly (int x, int y) p)
            {
                if (X.FindWindow(display, 540, 960) is { } found) window = found;
                return X.ColourAt(display, window.x + p.x, window.y + p.y);
            }
            void Tap(ref readonly (int x, int y) p)
            {
                At(in p);
                X.Move(display, window.x + p.x, window.y + p.y);
                Thread.Sleep(100);
                X.Click(display);
            }

            Assert.True(WaitFor(display, game, TimeSpan.FromSeconds(120), () => IsOfferPanel(At(in s_OfferPanel))),
                $"the revive offer did not show: {At(in s_OfferPanel)} where its card is");

            // The offer's button shows "Loading" until a video is ready: tapped again until the video covers the window.
            var clock = Stopwatch.StartNew();
            while (!IsAdBackdrop(At(in s_AdBackdrop)) && IsOfferPanel(At(in s_OfferPanel)) && clock.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
            {
                Tap(in s_ReviveButton);
                Thread.Sleep(400);
            }
            Assert.True(WaitFor(display, game, TimeSpan.FromSeconds(10), () => IsAdBackdrop(At(in s_AdBackdrop))),
                $"tapping Revive did not open the video: {At(in s_AdBackdrop)} where its backdrop is");

            Assert.True(WaitFor(display, game, TimeSpan.FromSeconds(60), () => IsFilled(At(in s_AdProgressEnd))),
                $"the video did not play to its end: {At(in s_AdProgressEnd)} at the end of its progress bar");
            // The player reads "Reward earned!" for a while: long enough for the wave to wear the keep down had it
            // gone on playing under the overlay.
            Thread.Sleep(TimeSpan.FromSeconds(15));
            Tap(in s_AdClose);

            Assert.True(WaitFor(display, game, TimeSpan.FromSeconds(10), () => !IsAdBackdrop(At(in s_AdBackdrop))), "Close did not close the video");
            var keep = s_KeepBar.Select(p => At(in p)).ToArray();
            Assert.True(keep.All(IsLifeGreen), "the keep's life bar is not full once the video closed: " + string.Join(", ", keep));
        });
    }

    static bool IsOfferPanel((int r, int g, int b) c) => c.b > c.r + 30 && c.g < 90;

    static bool IsAdBackdrop((int r, int g, int b) c) => c.r < 25 && c.b > c.r + 15 && c.b < 70;

    static bool IsFilled((int r, int g, int b) c) => c.r > 200 && c.g > 170 && c.b < 140;

    static bool IsLifeGreen((int r, int g, int b) c) => c.g > 180 && c.r < 140 && c.b < 140;

    /// <summary>Whether the game's window is open and the condition holds on it within the limit, polled every 50 ms.</summary>
    static bool WaitFor(nint display, Process game, TimeSpan limit, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit && !game.HasExited)
        {
            if (X.FindWindow(display, 540, 960) is not null && condition()) return true;
            Thread.Sleep(50);
        }
        return false;
    }
}
