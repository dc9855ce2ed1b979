/*
 * Checks the main base in a booted battle world: armour, life gained from waves and kills, the
 * revive offer and the collapse. Base boots a level and returns its base, and the tests then write
 * stats or features, cause a hit, a wave end or a kill, and read the life. A deadly hit does not
 * kill the base at once while a revive is left: the game manager pauses and waits for a grant, a
 * refusal or the end of its countdown. Tests that depend on time run the host's frames at 60 a
 * second.
 */
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game.Tests.Battle;

public class MainBaseTests : IDisposable
{
    readonly BattleWorld m_World = new();
    public void Dispose() => m_World.Dispose();

    MainBase Base(float _Life = 200f)
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), _BaseLife: _Life);
        return m_World.mainBase!;
    }

    static float Life(MainBase _B) => _B.GetStat(Constants.c_StatLife);

    /// <summary>
    /// The factor raises the hit before armour takes its part, and it works only when the armour
    /// key exists, even at 0. With 10 armour and a factor of 0.5, a hit of 10 becomes 15, armour
    /// takes 10 and 5 reach the life. Without the key the same hit stays 10.
    /// </summary>
    [Theory]
    // has the "Armor" key, armour, "ArmoredDamageFactor" (NaN: none), hit, life lost, armour after, heard
    [InlineData(true, 30f, float.NaN, 50f, 20f, 0f, 20f)]
    [InlineData(true, 30f, float.NaN, 20f, 0f, 10f, 0f)]
    [InlineData(true, 0f, 0.5f, 10f, 15f, 0f, 15f)]
    [InlineData(false, 0f, 0.5f, 10f, 10f, 0f, 10f)]
    [InlineData(true, 10f, 0.5f, 10f, 5f, 0f, 5f)]
    public void Armour_takes_its_share_first(bool _HasArmor, float _Armor, float _Factor, float _Hit, float _Lost, float _ArmorAfter, float _Heard)
    {
        var b = Base();
        // An armour of 0 and no armour stat at all are different cases, so the stat is written
        // only when the row asks for it.
        if (_HasArmor) b.ApplyStatModifier(Constants.c_StatArmor, _Armor, ModifierType.OVERRIDE);
        if (!float.IsNaN(_Factor)) b.ApplyStatModifier(MainBase.c_StatArmoredDamageFactor, _Factor, ModifierType.OVERRIDE);
        var heard = new List<float>();
        b.onDamageTaken += heard.Add;
        b.TakeDamage(DamageSourceType.ENEMY, _Hit);
        Assert.Equal(200f - _Lost, Life(b), 3);
        Assert.Equal(_ArmorAfter, b.GetStat(Constants.c_StatArmor), 3);
        Assert.Equal(new[] { _Heard }, heard);
        // The base flashes even when armour takes the whole hit and the listeners hear 0.
        Assert.True(b.IsFlashing());
    }

    [Fact]
    public void The_bar_shows_armour_only_while_there_is_some()
    {
        var b = Base();
        var bar = (LifeBarSprite)b.m_LifeBar!;
        b.ApplyStatModifier(Constants.c_StatArmor, 30f, ModifierType.OFFSET);
        Assert.True(bar.IsArmorShown());
        // The hit equals the armour exactly, so the armour display goes and no life is lost.
        b.TakeDamage(DamageSourceType.ENEMY, 30f);
        Assert.False(bar.IsArmorShown());
        Assert.Equal(200f, Life(b));
    }

    [Fact]
    public void Armour_below_a_life_share_comes_once()
    {
        var b = Base();
        b.ApplyStatModifier(Constants.c_StatLife, 100f, ModifierType.OVERRIDE);
        // The first number is the share of total life below which the armour comes, the second the
        // armour given as a share of the total. The hit takes the life from 100 to 99, below half
        // of 200, and gives 0.25 * 200 = 50.
        b.EnableFeature(MainBase.c_FeatureArmorBelowLifePercent, new[] { 0.5f, 0.25f });
        b.TakeDamage(DamageSourceType.ENEMY, 1f);
        Assert.Equal(50f, b.GetStat(Constants.c_StatArmor));
        // The armour is cleared while the life is still below half, so a second gift would show
        // after the next hit.
        b.ApplyStatModifier(Constants.c_StatArmor, 0f, ModifierType.OVERRIDE);
        b.TakeDamage(DamageSourceType.ENEMY, 1f);
        Assert.Equal(0f, b.GetStat(Constants.c_StatArmor));
        Assert.False(b.HasFeature(MainBase.c_FeatureArmorBelowLifePercent));
    }

    /// <summary>
    /// Life rises by the same amount as the total and is not filled up: 10 % of 200 is 20, so 150
    /// becomes 170.
    /// </summary>
    [Theory]
    // life, total, "LifeUpByWave", total after, life after
    [InlineData(200f, 200f, 0.1f, 220f, 220f)]
    [InlineData(150f, 200f, 0.1f, 220f, 170f)]
    public void Each_wave_end_raises_total_life_and_life_follows(float _Life, float _Total, float _Up, float _TotalAfter, float _LifeAfter)
    {
        var b = Base(_Total);
        b.ApplyStatModifier(Constants.c_StatLife, _Life, ModifierType.OVERRIDE);
        b.ApplyStatModifier(MainBase.c_StatLifeUpByWave, _Up, ModifierType.OVERRIDE);
        m_World.gm.WaveFinished();
        Assert.Equal(_TotalAfter, b.GetStat(Constants.c_StatTotalLife), 3);
        Assert.Equal(_LifeAfter, Life(b), 3);
    }

    /// <summary>
    /// The order matters because the later shares use the raised total. Healing first would add
    /// only 10 % of 200 and end at 220 life instead of 230.
    /// </summary>
    [Fact]
    public void Wave_ends_heal_and_armour_by_shares_of_total_life_in_order()
    {
        var b = Base();
        b.ApplyStatModifier(Constants.c_StatLife, 100f, ModifierType.OVERRIDE);
        b.ApplyStatModifier(MainBase.c_StatLifeUpByWave, 0.5f, ModifierType.OVERRIDE);  // total 300, life 200
        b.ApplyStatModifier(MainBase.c_StatHealByWave, 0.1f, ModifierType.OVERRIDE);    // +30
        b.ApplyStatModifier(MainBase.c_StatArmorByWave, 0.05f, ModifierType.OVERRIDE);  // 15 of 300
        m_World.gm.WaveFinished();
        Assert.Equal(300f, b.GetStat(Constants.c_StatTotalLife), 3);
        Assert.Equal(230f, Life(b), 3);
        Assert.Equal(15f, b.GetStat(Constants.c_StatArmor), 3);
    }

    [Fact]
    public void Kill_counts_heal_every_thirtieth_and_raise_life_every_fiftieth_only_while_playing()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), _BaseLife: 1000f);
        var b = m_World.mainBase!;
        b.ApplyStatModifier(MainBase.c_StatHealEvery30Kills, 0.01f, ModifierType.OVERRIDE);
        b.ApplyStatModifier(MainBase.c_StatLifeUpEvery50Kills, 0.1f, ModifierType.OVERRIDE);
        b.ApplyStatModifier(Constants.c_StatLife, 500f, ModifierType.OVERRIDE);
        for (int i = 1; i <= 60; i++)
        {
            // The kills are reported straight to the base without an enemy, as only their number
            // counts here.
            b.OnEnemyDead(null!);
            if (i == 29) Assert.Equal(500f, Life(b));
            // The thirtieth kill heals 1 % of the total of 1000, which is 10, and the check at 29
            // shows that nothing comes early.
            if (i == 30) Assert.Equal(510f, Life(b), 3);
            if (i == 50) Assert.Equal(1100f, b.GetStat(Constants.c_StatTotalLife), 3);
        }
        Assert.Equal(60, b.m_KillCount);
        Assert.Equal(100f + 510f + 11f, Life(b), 2);      // +100 with the total at 50, +1 % of 1100 at 60
        b.Die();
        // A kill reported after the base has died must leave the count at 60.
        b.OnEnemyDead(null!);
        Assert.Equal(60, b.m_KillCount);
    }

    [Fact]
    public void Kills_before_play_are_not_counted()
    {
        m_World.Boot(BattleWorld.Level(BattleWorld.Kind(), 1), _WithBase: false);
        // This base is made outside the running level, so the game is not being played for it:
        // neither the kill nor the hit below counts.
        var b = TestBases.Create(100f, 100f);
        b.OnEnemyDead(null!);
        Assert.Equal(0, b.m_KillCount);
        b.TakeDamage(DamageSourceType.ENEMY, 10f);
        Assert.Equal(100f, Life(b));
    }

    [Fact]
    public void A_heal_from_full_life_shows_nothing_and_stays_at_the_total()
    {
        var b = Base();
        int before = Pools.ParkedCount(EnemyEffects.c_HealFX) + Objects.FindObjectsOfType<PooledFX>().Length;
        // At full life the offset is cut off at the total of 200, so nothing is gained.
        b.ApplyStatModifier(Constants.c_StatLife, 30f, ModifierType.OFFSET);
        Assert.Equal(200f, Life(b));
        Assert.Equal(before, Pools.ParkedCount(EnemyEffects.c_HealFX) + Objects.FindObjectsOfType<PooledFX>().Length);
        b.ApplyStatModifier(Constants.c_StatLife, 150f, ModifierType.OVERRIDE);
        // From 150 the same offset gains the full 30, and now an effect must appear.
        b.ApplyStatModifier(Constants.c_StatLife, 30f, ModifierType.OFFSET);
        Assert.Equal(180f, Life(b));
        Assert.True(Objects.FindObjectsOfType<PooledFX>().Length > before);
    }

    [Fact]
    public void The_first_fall_offers_the_revive_once_and_the_second_fall_kills()
    {
        var b = Base(100f);
        int deaths = 0;
        b.onDie += () => deaths++;
        // The hit takes more than the whole life, yet the base counts as alive while the offer is
        // open, and the game is paused for it.
        b.TakeDamage(DamageSourceType.ENEMY, 150f);
        Assert.True(b.IsAlive());
        Assert.True(m_World.gm.IsPausedBy(GameManager.PauseReason.REVIVE));
        b.TakeDamage(DamageSourceType.ENEMY, 10f);       // during the offer: no second offer, no death
        Assert.True(b.IsAlive());
        // The grant fills the life to its total, uses up the only revive and ends the pause. The
        // next deadly hit therefore kills at once, without an offer.
        m_World.gm.OnReviveRVGranted();
        Assert.Equal(100f, Life(b));
        Assert.False(b.CanRevive());
        Assert.False(m_World.gm.IsPaused());
        b.TakeDamage(DamageSourceType.ENEMY, 150f);
        Assert.False(b.IsAlive());
        Assert.Equal(1, deaths);
        Assert.False(m_World.gm.IsPausedBy(GameManager.PauseReason.REVIVE));
    }

    [Fact]
    public void A_refused_revive_kills_the_base_and_a_late_grant_changes_nothing()
    {
        var b = Base(100f);
        b.TakeDamage(DamageSourceType.ENEMY, 150f);
        m_World.gm.OnReviveNoThanksButton();
        Assert.False(b.IsAlive());
        m_World.gm.OnReviveRVGranted();
        Assert.False(b.IsAlive());
        // The life is not cut off at zero: 100 - 150 leaves -50, and a grant after the refusal
        // must not fill it again.
        Assert.Equal(-50f, Life(b));
    }

    [Fact]
    public void A_granted_revive_throws_every_enemy_back()
    {
        var b = Base(100f);
        // With a speed of 0 only the knockback can move this enemy, from 3 to beyond 9 within 70
        // frames.
        var e = m_World.Spawn(BattleWorld.Kind(speed: 0f), new Vector3(0f, 3f, 0f));
        b.TakeDamage(DamageSourceType.ENEMY, 150f);
        m_World.gm.OnReviveRVGranted();
        Assert.True(e.HasKnockback());
        m_World.host.RunFrames(70);
        Assert.True(e.transform.position.Y > 9f);
    }

    [Fact]
    public void The_revive_countdown_counts_real_seconds_stands_still_during_a_video_and_restarts_after_a_failed_one()
    {
        var b = Base(100f);
        var view = new GameObject("Revive").AddComponent<ReviveView>();
        view.m_TimerText = new GameObject("Timer").AddComponent<Wendhold.Engine.UI.Text>();
        b.TakeDamage(DamageSourceType.ENEMY, 150f);
        Assert.Equal("5", view.m_TimerText.text);
        m_World.host.RunFrames(3);
        Assert.Equal("5", view.m_TimerText.text);
        // The view goes down by one after a second of frames, although the game itself is paused
        // by the offer.
        m_World.host.RunFrames(60);
        Assert.Equal("4", view.m_TimerText.text);
        m_World.gm.OnReviveRVAsked();
        float t = m_World.gm.m_ReviveTime;
        // Ten seconds are twice the whole countdown, so the base would have died if time ran on
        // during the video.
        m_World.host.RunFrames(600);
        Assert.Equal(t, m_World.gm.m_ReviveTime);
        Assert.True(b.IsAlive());
        m_World.gm.OnReviveRVFailed();
        m_World.host.RunFrames(1);
        Assert.Equal("5", view.m_TimerText.text);
        // The failed video starts the countdown again at 5 s. After a little over 4 s less than
        // one second is left, which shows as 1, and the next 60 frames pass the end, which counts
        // as a refusal.
        m_World.host.RunFrames(4 * 60 + 5);
        Assert.Equal("1", view.m_TimerText.text);
        m_World.host.RunFrames(60);
        Assert.False(b.IsAlive());
        Assert.False(m_World.gm.IsPaused());
    }

    /// <summary>
    /// What is left is duration * (1 - elapsed share), rounded up: 5 * 0.19 = 0.95 shows 1, and 0
    /// appears only at the very end. A duration of 0 gives 0.
    /// </summary>
    [Theory]
    // duration, elapsed share, seconds shown
    [InlineData(5f, 0f, 5)]
    [InlineData(5f, 0.16f, 5)]   // 4.2 s left
    [InlineData(5f, 0.2f, 4)]
    [InlineData(5f, 0.81f, 1)]
    [InlineData(5f, 1f, 0)]
    [InlineData(0f, 0f, 0)]
    public void Revive_seconds_left_round_up(float _Duration, float _Elapsed, int _Shown)
        => Assert.Equal(_Shown, GameManager.GetReviveSecondsLeft(_Duration, _Elapsed));

    [Fact]
    public void The_collapse_shakes_sinks_calls_back_and_removes_the_base()
    {
        var b = Base();
        var picture = b.m_Renderer!.transform;
        var start = picture.position;
        bool called = false;
        b.Die();
        b.Collapse(() => called = true);
        Assert.True(b.m_CollapseMask!.activeSelf);
        // The sinking picture is cut at the height of the mask, so the two must agree from the
        // start.
        Assert.Equal(b.m_CollapseMask.transform.position.Y, b.m_CollapseRenderers[0].groundY);
        m_World.host.RunFrames((int)(b.m_CollapseDelay * 60f) + 5);
        Assert.False(called);
        // During the delay the picture only shakes, so it stays within 0.2 of its starting height
        // and the callback has not come yet.
        Assert.InRange(picture.position.Y, start.Y - 0.2f, start.Y + 0.2f);
        m_World.Until(() => called, 400, "collapse callback");
        // The callback comes once the picture has sunk by the collapse offset. The comparison
        // rounds to whole units.
        Assert.Equal(start.Y - b.m_CollapseOffset, picture.position.Y, 0);
        // The base outlives the callback for a moment: it is still there 25 frames later and gone
        // after 35, so a caller can still use it inside the callback.
        m_World.host.RunFrames(25);
        Assert.True(b.exists);
        m_World.host.RunFrames(10);
        Assert.False(b.exists);
    }
}
