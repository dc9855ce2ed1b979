/*
 * Checks the list of blocks that AllyManager keeps: what registering gives a block, how blocks of
 * a kind are compared, and how a block leaves the list when it is destroyed or let go of. The
 * constructor resets the runtime and makes a manager without a board or screens, and the Block
 * helper makes blocks registered with it. The last tests follow a block's trigger count into the
 * placement phase and its link to a slot.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Game;

namespace Wendhold.Game.Tests.Track;

public sealed class BlockRegistryTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the world is set up before the
    /// runtime is reset and the manager made.
    /// </summary>
    readonly GameWorld m_World = new();
    readonly AllyManager m_Manager;
    readonly BlockData m_Arrow = new() { m_Key = "Arrow" };
    readonly BlockData m_Bomb = new() { m_Key = "Bomb" };

    public BlockRegistryTests()
    {
        Runtime.Reset(8);
        SceneManagers.LeaveOutScreens(); // blocks on the hero roster, with no board or screens
        SceneManagers.LeaveOut(typeof(ChoiceManager));
        m_Manager = new GameObject("AllyManager").AddComponent<AllyManager>();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// This method has the name of the Block type, so within this class the type's constants are
    /// written as Game.Block.c_FeatureBlockSpike.
    /// </summary>
    CountingBlock Block(BlockData data, int mergeLevel) => TestBlocks.Registered<CountingBlock>(m_Manager, data, mergeLevel);

    [Fact]
    public void Spike_rules_reach_registered_and_later_blocks_of_their_kind()
    {
        var early = Block(m_Arrow, 0);
        var other = Block(m_Bomb, 0);
        // The rule is kept by the manager under the kind's key: it reaches the Arrow block
        // registered before it, and further down the one registered after it, but not the Bomb.
        m_Manager.SetSpikeBlock("Arrow", 0.5f);
        Assert.Equal(new[] { 0.5f }, early.GetFeature(Game.Block.c_FeatureBlockSpike));
        Assert.False(other.HasFeature(Game.Block.c_FeatureBlockSpike));
        m_Manager.SetSpikeBlock("Arrow", 0.8f); // updates the rule, no second one
        Assert.Single(m_Manager.m_SpikeBlocks);
        var late = Block(m_Arrow, 2);
        Assert.Equal(new[] { 0.8f }, late.GetFeature(Game.Block.c_FeatureBlockSpike));
        Assert.Equal(new[] { 0.8f }, early.GetFeature(Game.Block.c_FeatureBlockSpike));
    }

    [Fact]
    public void Merge_hints_show_on_pairs_of_one_kind_and_level()
    {
        var a = Block(m_Arrow, 1);
        var b = Block(m_Arrow, 1);
        var c = Block(m_Arrow, 0);
        var d = Block(m_Bomb, 1);
        m_Manager.RefreshBlockUpgrades();
        // Only a and b agree in both kind and merge level. c has the kind but level 0, d has level
        // 1 but another kind, so neither has a partner.
        Assert.Equal(new[] { true, true, false, false }, new[] { a, b, c, d }.Select(x => x.m_UpgradeContainer!.activeSelf));
    }

    [Fact]
    public void A_destroyed_block_leaves_the_registry()
    {
        var a = Block(m_Arrow, 0);
        var b = Block(m_Arrow, 0);
        // The list is read after a frame, once the destruction has been carried out.
        TrackFixture.Steps()
            .Step("destroy one", () => Objects.Destroy(a.gameObject))
            .Frames("a frame", 1)
            .Equal("only the other is registered", new[] { b }, () => m_Manager.GetBlocks());
    }

    [Fact]
    public void A_block_let_go_of_leaves_the_registry_whether_shown_or_hidden()
    {
        // Offers come from the pool as new ones, which it parks as they go instead of destroying them.
        const string template = "registry-test-offer";
        Templates.Register(template, go => go.AddComponent<CountingBlock>());
        CountingBlock Offer()
        {
            // The block's kind is set before it is registered, as registering applies the rules of
            // that kind.
            var block = Pools.SpawnAsNew(template, Vector3.Zero)!.GetComponent<CountingBlock>()!;
            block.m_BlockData = m_Arrow;
            m_Manager.RegisterBlock(block);
            return block;
        }
        var shown = Offer();
        var hidden = Offer();
        var kept = Block(m_Bomb, 0);
        TrackFixture.Steps()
            .Frames("a frame", 1)
            // One whose board was hidden hears no switch-off as it goes.
            .Step("hide one, let both go", () =>
            {
                // The hidden block is already inactive when it is let go of, so leaving the list
                // can't depend on being switched off at that moment.
                hidden.gameObject.SetActive(false);
                shown.LeaveBoard();
                hidden.LeaveBoard();
            })
            .Frames("a frame", 1)
            .Equal("only the kept one is registered", new[] { (Block)kept }, () => m_Manager.GetBlocks());
    }

    [Fact]
    public void Partial_trigger_counts_end_with_the_placement_phase()
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        var block = Block(m_Arrow, 0);
        // The block needs three triggers to fire. The two below leave it at 2 of 3, and
        // PlacementStarted must set that back to 0 without firing the block.
        block.ApplyStatModifier(Constants.c_StatTriggerCount, 3f, ModifierType.OVERRIDE);
        PlainHero hero = null!;
        Objects.Create("Hero", null, go => hero = go.AddComponent<PlainHero>());
        block.Trigger(hero, true, Wendhold.Engine.Rendering.Color.White);
        block.Trigger(hero, true, Wendhold.Engine.Rendering.Color.White);
        Assert.Equal(2, block.m_TriggerAmount);
        gm.PlacementStarted();
        Assert.Equal(0, block.m_TriggerAmount);
        Assert.Empty(block.fired);
    }

    [Fact]
    public void Attach_and_detach_link_the_block_and_the_slot()
    {
        TrackLibrary.Load();
        var level = Objects.Instantiate("Level_Ring1", System.Numerics.Vector3.Zero)!.GetComponent<Level>()!;
        var slot = level.m_Slots[2];
        var block = Block(m_Arrow, 0);
        block.AttachToSlot(slot, true);
        Assert.Same(block, slot.GetBlock());
        Assert.True(slot.IsBusy());
        // Attaching with true puts the block on the slot at once: no frame runs before the
        // positions are compared.
        TrackFixture.AssertNear(slot.transform.position, block.transform.position);
        block.DetachFromSlot();
        // Detaching has to clear both sides. If the slot kept its block it would stay busy and
        // could not be used again.
        Assert.Null(slot.GetBlock());
        Assert.False(block.IsAttachedToSlot());
        Assert.False(slot.IsBusy());
    }
}
