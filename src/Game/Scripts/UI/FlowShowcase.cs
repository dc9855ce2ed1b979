using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The scene "menu-showcase": the game's menu with one of its panels or popups opened, so each can be looked at
/// alone. "--show" names it: gear, heroes, cards, shop, settings, info, pause, cheat, locked or feedback.
/// </summary>
public static class FlowShowcase
{
    public const string c_Scene = "menu-showcase";

    /// <summary>What "--show" can open.</summary>
    public static readonly string[] c_ShowNames = new[] { "gear", "heroes", "cards", "shop", "settings", "info", "pause", "cheat", "debug", "locked", "feedback", "hero", "perks", "deck", "conversion", "shards", "invoke", "card", "gear-view", "merge", "xp", "new-level", "chest", "gear-booster", "dungeons", "golem", "gear-dungeon", "pass", "weekly-pass", "pass-offer" }
        .Concat(ShopShowcase.c_ShowNames.Skip(1)).ToArray();

    static string s_Show = "";

    /// <summary>Registers the scene; it opens <paramref name="_Show"/> (one of <see cref="c_ShowNames"/>, or "" for nothing).</summary>
    public static void Register(string _Show)
    {
        s_Show = _Show ?? "";
        ShopShowcase.PrepareStore(s_Show);
        Scenes.Register(c_Scene, () =>
        {
            ShopShowcase.Prepare(s_Show);
            // The menu is what is shown: the save is past the tutorial, so the game opens on it and no step points into it.
            TutoManager.SaveAllDone();
            GameBoot.BuildScene();
            new GameObject("Showcase").AddComponent<Opener>().m_Show = s_Show;
        });
    }

    sealed class Opener : Behaviour
    {
        public string m_Show = "";
        int m_Frames;

        protected override void OnUpdate()
        {
            if (++m_Frames != 5) return;
            var menu = PreparationView.Instance;
            switch (m_Show)
            {
                case "gear": GearShowcase.ShowPanel(menu); break;
                case "gear-view": GearShowcase.ShowGearView(menu); break;
                case "merge": GearShowcase.ShowMerge(menu); break;
                case "xp": GearShowcase.ShowLevelList(); break;
                case "new-level": GearShowcase.ShowNewLevel(); break;
                case "chest": GearShowcase.ShowChest(); break;
                case "gear-booster": GearShowcase.ShowGearBooster(); break;
                case "pass": PassShowcase.ShowMonthly(); break;
                case "weekly-pass": PassShowcase.ShowWeekly(); break;
                case "pass-offer": PassShowcase.ShowOffer(); break;
                case "heroes": menu?.ChangePanel(PreparationView.Panel.UPGRADE); break;
                case "hero": ShowLockedHero(menu); break;
                case "perks": ShowPerks(menu); break;
                case "deck": ShowDeck(menu); break;
                case "conversion": ShowConversion(menu); break;
                case "shards": ShowShards(); break;
                case "invoke": ShowInvoke(menu); break;
                case "card": ShowCard(menu); break;
                case "dungeons": ShowDungeons(); break;
                case "golem": PlayDungeon(GameMode_RockGolem.c_Key); break;
                case "gear-dungeon": PlayDungeon(GameMode_AllCoinsAtStart.c_Key); break;
                case "cards": menu?.ChangePanel(PreparationView.Panel.CARD); break;
                case var shop when ShopShowcase.IsShopShow(shop): ShopShowcase.Show(shop, menu); break;
                case "settings": SettingsPopup.Instance.Show(); break;
                case "pause": PausePopup.Instance.Show(); break;
                case "cheat": CheatPopup.Instance.Show(); break;
                // The panel opens only when it is started: run with --debug.
                case "debug": DebugPanelView.Instance.Show(); break;
                case "info":
                    var popup = InfoPopup.Instance;
                    if (popup is null) break;
                    popup.EnableHeader(true);
                    // As the game fills it for a new experience level.
                    popup.SetHeaderText(XPManager.c_NewLevelHeader);
                    popup.SetContent<NewXPLevelUI>(UITemplates.c_NewXPLevelUI, Vector2.Zero)?.Init("Level 5");
                    popup.Show();
                    break;
                case "locked":
                    var xp = XPManager.Instance;
                    foreach (var feature in Enum.GetValues<XPFeatureType>()) xp?.SetFeatureUnlocked(feature, false);
                    menu?.LockShopButton("Reach XP\nLvl 4");
                    menu?.EnableCardNotif(true);
                    menu?.m_ShopButton?.OnLockedButton();
                    break;
                case "feedback":
                    CurrencyManager.Instance.EarnCurrency(GameCurrencyType.Soft, 120, true, false, new Vector3(540f, 1400f, 0f));
                    UIFeedbacksView.Instance.PlayTextFeedback("Level Up", new Color(1f, 0.85f, 0.3f), new Vector3(540f, 1000f, 0f), new Vector3(0f, -150f, 0f));
                    break;
            }
        }

        /// <summary>
        /// The dungeon screen with the first dungeon open (a key of two, level 3) and the second locked, as a player
        /// between the two unlocks sees it; the save is left as it is.
        /// </summary>
        static void ShowDungeons()
        {
            var popup = DungeonPopupView.Instance;
            if (popup is null) return;
            for (int i = 0; popup.GetDungeonUI(i) is { } ui; i++)
            {
                ui.SetLocked(i > 0, DungeonManager.c_LockedText);
                ui.RefreshEnter(i == 0, 1, DungeonManager.Instance.m_RewardKeyAmount);
                ui.RefreshLevel(i == 0 ? 2 : 0);
            }
            popup.Show();
        }

        /// <summary>
        /// A dungeon in play: its mode starts as its enter button would start it, blocks from the hero's deck go onto
        /// the first slots and the fight begins (the golem's with its countdown, the gear vault's first wave).
        /// </summary>
        static void PlayDungeon(string _ModeKey)
        {
            var dungeons = DungeonManager.Instance;
            var dungeon = dungeons?.GetDungeons().Find(d => d.m_GameMode == _ModeKey);
            var template = dungeon is null ? null : dungeons!.GetGameMode(dungeon);
            if (template is null) return;
            GameManager.Instance.PlayGameMode(template);
            var mode = GameManager.Instance.GetGameMode();
            var slots = mode?.GetLevel()?.GetSlots();
            // The blocks that hurt go first, as a player facing a golem would choose.
            var deck = AllyManager.Instance.GetSelectedAlly()?.m_Blocks.OrderBy(b => b.m_Type == BlockType.OFFENSIVE ? 0 : 1).ToList();
            var choices = ChoiceManager.Instance;
            if (slots is not null && deck is not null && deck.Count > 0 && choices is not null)
                for (int i = 0; i < 4 && i < slots.Count; i++)
                    choices.CreateBlock(deck[i % deck.Count], false)?.AttachToSlot(slots[i * 2 % slots.Count], true);
            if (mode is GameMode_RockGolem golem) golem.StartFight();
            else GameManager.Instance.OnFightButton();
        }

        /// <summary>The heroes panel on the first hero not owned yet: its price, its try button.</summary>
        static void ShowLockedHero(PreparationView? _Menu)
        {
            _Menu?.ChangePanel(PreparationView.Panel.UPGRADE);
            var allies = AllyManager.Instance;
            if (allies?.GetNextUnlockable() is { } hero) allies.OnAllyButton(hero);
        }

        /// <summary>The perk screen of the playing hero, grown to the level where its first three categories open.</summary>
        static void ShowPerks(PreparationView? _Menu)
        {
            _Menu?.ChangePanel(PreparationView.Panel.UPGRADE);
            var allies = AllyManager.Instance;
            var hero = allies?.GetSelectedAlly();
            if (allies is null || hero is null) return;
            if (hero.GetLevel() < 6) hero.SetLevel(6);
            CurrencyManager.Instance.EarnCurrency(GameCurrencyType.HeroToken, 60);
            allies.RefreshUpgradeUI();
            allies.OnPerkButton();
        }

        static void ShowDeck(PreparationView? _Menu)
        {
            _Menu?.ChangePanel(PreparationView.Panel.UPGRADE);
            var allies = AllyManager.Instance;
            if (allies?.GetSelectedAlly() is { } hero) allies.OnDeckButton(hero);
        }

        /// <summary>The deal for the playing hero's next level, which the save cannot pay yet.</summary>
        static void ShowConversion(PreparationView? _Menu)
        {
            _Menu?.ChangePanel(PreparationView.Panel.UPGRADE);
            var allies = AllyManager.Instance;
            if (allies?.GetSelectedAlly() is { } hero) allies.OnUpgradeButton(hero);
        }

        /// <summary>Shards flowing into every owned hero, one of them past a level.</summary>
        static void ShowShards()
        {
            var popup = AllyShardPopup.Instance;
            var allies = AllyManager.Instance;
            if (popup is null || allies is null) return;
            popup.ClearShards();
            int amount = 14;
            foreach (var hero in allies.GetAllies())
            {
                if (!hero.IsUnlocked()) continue;
                popup.RegisterShard(hero, amount);
                amount -= 6;
            }
            popup.Show();
            popup.PlayShards();
        }

        /// <summary>
        /// The card upgrade screen of a card short of shards that card jokers can complete, over the cards tab where
        /// another card waits in the upgradable row.
        /// </summary>
        static void ShowCard(PreparationView? _Menu)
        {
            var cards = CardManager.Instance;
            if (cards is null || cards.m_CommonCards.Count < 2) return;
            var ready = cards.m_CommonCards[1];
            var shown = cards.m_CommonCards[3];
            ready.SetShardCount(ready.GetShardGoal());
            shown.SetShardCount(Math.Max(0, shown.GetShardGoal() - 2));
            var currencies = CurrencyManager.Instance;
            currencies?.EarnCurrency(GameCurrencyType.Soft, 300);
            currencies?.EarnCurrency(GameCurrencyType.CardJoker, 5);
            _Menu?.ChangePanel(PreparationView.Panel.CARD);
            cards.RefreshCardUI();
            var view = CardView.Instance;
            view?.Init(shown);
            view?.Show();
        }

        /// <summary>The invoke button alone over the heroes panel, as a caller would place it: beside the playing hero, clear of the list.</summary>
        static void ShowInvoke(PreparationView? _Menu)
        {
            _Menu?.ChangePanel(PreparationView.Panel.UPGRADE);
            var panel = _Menu?.m_UpgradePanel;
            if (panel is null) return;
            var go = Objects.Instantiate(AllyInvokeButton.c_Template, panel.transform);
            var button = go?.GetComponent<AllyInvokeButton>();
            if (button is null) return;
            go!.GetComponent<Engine.UI.RectTransform>()?.Place(560f, 1010f, 360f, 160f);
            button.Init("Summon", "25");
            button.SetInteractable(true);
        }
    }
}
