using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>Reading the tutorial's overlay as a player sees it, and doing what it points at through the pointer.</summary>
public static class TutoWorld
{
    public static int Seconds(double _S) => (int)Math.Ceiling(_S * 60);

    public static TutoStep_Intro Intro => TutoManager.Instance!.m_Intro!;

    /// <summary>The overlay is up and a hand points somewhere.</summary>
    public static bool Pointing()
        => TutoView.InstanceIfAny is { } view && view.IsVisible() && view.m_TutoHands is { Count: > 0 } hands && hands[0].exists && hands[0].m_IsPlaying;

    public static TutoHandUI Hand => TutoView.Instance!.m_TutoHands![0];

    /// <summary>
    /// Waits for the overlay to point, then does the gesture its hand shows: a moving hand is a drag from where it
    /// starts to where it goes, a tapping hand a tap where it stands; then waits for the overlay to take it (that hand
    /// gone). Returns what was done.
    /// </summary>
    public static string Follow(SceneSteps _Run, string _At, int _MaxFrames)
    {
        string done = Gesture(_Run, _At, _MaxFrames, out var hand);
        _Run.Until(_At + ": the overlay moves on", () => !hand.exists, Seconds(1));
        return done;
    }

    static string Gesture(SceneSteps _Run, string _At, int _MaxFrames, out TutoHandUI _Hand)
    {
        _Run.Until(_At + ": the overlay points at something", Pointing, _MaxFrames,
            () => "tutorial phase " + (TutoManager.InstanceIfAny?.m_Intro?.m_Phase.ToString() ?? "none"));
        var hand = _Hand = Hand;
        if (hand.m_Interaction == TutoHandUI.InteractionType.MOVE)
        {
            Vector2 from = hand.GetFromPoint(), to = hand.GetToPoint();
            _Run.Step(_At + ": drag as the hand shows", () => _Run.pointer.Drag(from, to, 14));
            return "drag";
        }
        var at = hand.GetFromPoint();
        _Run.TapAt(_At + ": tap where the hand taps", at);
        return "tap";
    }
}
