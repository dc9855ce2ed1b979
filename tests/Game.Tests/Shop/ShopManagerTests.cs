/*
 * Checks that one shop object lives through scene reloads while the scene around it starts anew,
 * and that a bought fact set on it is passed on once. The test holds the shop from before two
 * reloads, compares it with the current instance, then sets the speed offer as bought and looks at
 * the event, the save and the speed bonus. Last it searches the event's subscribers for destroyed
 * objects.
 */
using Wendhold.Engine;

namespace Wendhold.Game.Tests;

public sealed class ShopManagerTests
{
    [Fact]
    public void The_shop_is_made_once_survives_reloads_and_its_bought_facts_reach_one_live_listener_each()
    {
        using var world = new GameWorld();
        var run = world.Steps();
        var shop = ShopManager.Instance!;
        var heard = new List<string>();
        // Kept in a variable so that the finally block removes this same delegate; the event is
        // static and would otherwise hold it beyond this test.
        ShopManager.OnIAPChanged listen = id => heard.Add(id);
        ShopManager.onIAPChanged += listen;
        try
        {
            run.Step("reload", () => GameManager.Instance!.ReloadScene(false))
                .Assert("a reload leaves the scene's grants waiting", () => !shop.m_IsSceneLoaded)
                .Frames("the reload", 3)
                .Step("reload again", () => GameManager.Instance!.ReloadScene(false))
                .Frames("the reload", 3)
                .Assert("the same shop is still the one", () => ReferenceEquals(shop, ShopManager.Instance) && shop.exists)
                .Assert("its new scene has started", () => shop.m_IsSceneLoaded)
                .Equal("one shop in the scene", 1, () => Objects.FindObjectsOfType<ShopManager>(true).Length)
                .Step("the speed offer is bought", () => shop.SetIAPChanged("com.wendhold.speed", true))
                .Equal("the event was raised once for it", "com.wendhold.speed", () => string.Join(",", heard))
                .Assert("the fact is saved", () => SaveManager.IsIAPBought("com.wendhold.speed"))
                .Assert("the speed bonus of the new scene took it", () => TimedBonusManager.Instance!.m_HasPermaSpeedBonus);
        }
        finally { ShopManager.onIAPChanged -= listen; }

        // The event's backing field is private and bears its name, so a rename of the event must
        // reach this string too.
        var handlers = typeof(ShopManager).GetField("onIAPChanged", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .GetValue(null) as Delegate;
        // No subscribers, or a handler without an engine object as target, passes; a subscriber
        // whose engine object no longer exists fails.
        Assert.All(handlers?.GetInvocationList() ?? Array.Empty<Delegate>(), h => Assert.True(h.Target is not EngineObject o || o.exists));
    }
}
