/*
 * Checks that the object pool reuses parked copies of a template, makes copies ahead when asked to
 * reserve them, and forgets its parked copies on a scene load; a last test covers the renderer's
 * flash colour. xUnit builds the class anew for each test, so the constructor resets the runtime
 * and registers the template before each one, because the pool is static and shared. The
 * template's behaviour counts its enablings, which the first test reads to see a copy's second
 * life.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Engine.Tests;

public class PoolsTests
{
    sealed class Shot : Behaviour
    {
        public int enabledCount;
        protected override void OnEnabled() => enabledCount++;
    }

    public PoolsTests()
    {
        Runtime.Reset(1);
        Templates.Register("pool-test-shot", go =>
        {
            go.transform.localScale = new Vector3(2f, 2f, 1f);
            go.AddComponent<Shot>();
        });
    }

    [Fact]
    public void A_parked_copy_comes_back_with_its_template_transform_and_enabled_again()
    {
        var a = Pools.Spawn("pool-test-shot", new Vector3(1f, 2f, 0f))!;
        // Spoils scale and rotation, so the checks after the second spawn show that the template's
        // values came back.
        a.transform.localScale = new Vector3(0.1f, 0.1f, 1f);
        a.transform.localRotation = 45f;
        Pools.Despawn(a);
        Assert.False(a.activeSelf);
        Assert.True(Pools.IsParked(a));
        Pools.Despawn(a);                                   // twice: nothing
        Assert.Equal(1, Pools.ParkedCount("pool-test-shot"));
        var b = Pools.Spawn("pool-test-shot", new Vector3(5f, 6f, 0f))!;
        Assert.Same(a, b);
        Assert.True(b.activeSelf);
        Assert.Equal(new Vector3(2f, 2f, 1f), b.transform.localScale);
        Assert.Equal(0f, b.transform.localRotation);
        Assert.Equal(new Vector3(5f, 6f, 0f), b.transform.position);
        // One enabling from the first spawn, one from the return out of the pool.
        Assert.Equal(2, b.GetComponent<Shot>()!.enabledCount);
        Assert.NotSame(b, Pools.Spawn("pool-test-shot", Vector3.Zero));   // none parked: a new one
    }

    [Fact]
    public void Despawning_what_the_pool_did_not_make_destroys_it_and_a_scene_load_forgets_the_parked()
    {
        var plain = new GameObject("plain");
        Pools.Despawn(plain);
        Assert.False(plain.exists);

        Scenes.Register("pool-test-scene", () => { });
        Pools.Despawn(Pools.Spawn("pool-test-shot", Vector3.Zero));
        Assert.Equal(1, Pools.ParkedCount("pool-test-shot"));
        Scenes.LoadNow("pool-test-scene");
        Assert.Equal(0, Pools.ParkedCount("pool-test-shot"));
    }

    [Fact]
    public void Reserving_makes_parked_copies_ahead_and_counts_what_was_asked()
    {
        Pools.Reserve("pool-test-shot", 3);
        Assert.Equal(3, Pools.ParkedCount("pool-test-shot"));
        // Takes one of the three parked copies, so the made count stays at 3.
        var a = Pools.Spawn("pool-test-shot", Vector3.Zero);
        Pools.Reserve("pool-test-shot", 2);                 // 5 asked for in all: two more made
        Assert.Equal(5, Pools.MadeCount("pool-test-shot"));
        Pools.EnsureMade("pool-test-shot", 4);              // already 5: nothing more
        Assert.Equal(5, Pools.MadeCount("pool-test-shot"));
        Assert.NotNull(Pools.PeekParked<Shot>("pool-test-shot"));
        Assert.True(a!.activeSelf);

        // Users gone give their copies back: the next ones are served by what was made, and only more at once than
        // ever before makes more; giving back more than was asked for leaves nothing asked for.
        Pools.Release("pool-test-shot", 3);
        // Asked for: 5 - 3 = 2, then 2 + 3 = 5, which the five made cover; one more makes it 6 and
        // needs a sixth copy.
        Pools.Reserve("pool-test-shot", 3);
        Assert.Equal(5, Pools.MadeCount("pool-test-shot"));
        Pools.Reserve("pool-test-shot", 1);
        Assert.Equal(6, Pools.MadeCount("pool-test-shot"));
        Pools.Release("pool-test-shot", 100);
        // Counts from zero, so the six made are enough. Had the release changed nothing, 12 would
        // be asked for.
        Pools.Reserve("pool-test-shot", 6);
        Assert.Equal(6, Pools.MadeCount("pool-test-shot"));
    }

    [Theory]
    // colour channel, flash, lifted
    [InlineData(0.2f, 0f, 0.2f)]
    [InlineData(0.2f, 1f, 1f)]
    [InlineData(0.2f, 0.5f, 0.6f)]
    [InlineData(0.2f, 3f, 1f)]      // clamped
    [InlineData(0.2f, float.NaN, 0.2f)]
    public void A_flash_lifts_colours_towards_white_and_keeps_alpha(float _C, float _Flash, float _Expected)
    {
        // The expected values follow c + (1 - c) * flash, with flash held to 0..1: 0.2 + 0.8 * 0.5
        // = 0.6. NaN counts as no flash.
        var c = Renderer.Lift(new Color(_C, _C, _C, 0.5f), _Flash);
        Assert.Equal(_Expected, c.r, 4);
        Assert.Equal(0.5f, c.a);
    }
}
