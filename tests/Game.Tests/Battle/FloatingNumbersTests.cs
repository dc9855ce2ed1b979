/*
 * Checks how long floating numbers live and how many the overlay holds, by playing numbers on a
 * component and stepping the runtime by hand. Each test resets the runtime first, so objects and
 * time start fresh.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game.Tests.Battle;

public class FloatingNumbersTests
{
    [Fact]
    public void Numbers_float_for_their_duration_and_the_oldest_gives_way_when_the_store_is_full()
    {
        Runtime.Reset(1);
        var numbers = new GameObject("Numbers").AddComponent<FloatingNumbers>();
        numbers.m_Duration = 0.5f;
        numbers.Play("12", Color.White, new Vector2(100f, 100f), new Vector2(0f, -75f));
        for (int i = 0; i < 10; i++) Runtime.Frame(Time.FixedStep);
        numbers.Play("7", Color.White, new Vector2(100f, 100f), new Vector2(0f, -75f));
        // The second number starts ten frames after the first. At the next check they are 35 and
        // 25 frames old, and at the last one the second is 35 frames old as well.
        Assert.Equal(2, numbers.Count);
        for (int i = 0; i < 25; i++) Runtime.Frame(Time.FixedStep);
        Assert.Equal(1, numbers.Count);                       // the first ended after half a second, the second lives on
        for (int i = 0; i < 10; i++) Runtime.Frame(Time.FixedStep);
        Assert.Equal(0, numbers.Count);

        // Ten more than the store holds: the count stops at the capacity and does not grow or
        // fail.
        for (int i = 0; i < FloatingNumbers.c_Capacity + 10; i++) numbers.Play("1", Color.White, Vector2.Zero, Vector2.Zero);
        Assert.Equal(FloatingNumbers.c_Capacity, numbers.Count);
    }

    [Fact]
    public void An_overlay_made_after_one_was_destroyed_starts_with_an_empty_store_and_the_gone_one_plays_nothing()
    {
        Runtime.Reset(1);
        var gone = new GameObject("Numbers").AddComponent<FloatingNumbers>();
        for (int i = 0; i < 20; i++) gone.Play("9", Color.White, Vector2.Zero, Vector2.Zero);
        Objects.Destroy(gone.gameObject);
        Runtime.Frame(Time.FixedStep);
        // Playing on the destroyed overlay must not throw, and the 20 numbers it held must be
        // gone.
        gone.Play("9", Color.White, Vector2.Zero, Vector2.Zero);
        Assert.Equal(0, gone.Count);

        var next = new GameObject("Numbers").AddComponent<FloatingNumbers>();
        // The 20 numbers played on the first overlay must not carry over into the new one.
        Assert.Equal(0, next.Count);
        for (int i = 0; i < FloatingNumbers.c_Capacity + 10; i++) next.Play("1", Color.White, Vector2.Zero, Vector2.Zero);
        Assert.Equal(FloatingNumbers.c_Capacity, next.Count);
    }
}
