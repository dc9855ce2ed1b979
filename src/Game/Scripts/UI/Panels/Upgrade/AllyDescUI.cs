/*
 * Shows one hero at a time and passes the taps on its buttons to AllyManager. Build lays out the
 * widgets and fills the fields. Init then takes a hero, writes its fixed texts, swaps the animated
 * figure, creates the stat rows and ends in Refresh, which writes what changes with progress:
 * level, costs, stats and button states. Init has to come first, because Refresh and the
 * hero-specific button handlers do nothing while m_AllyData is null. After a change to the same
 * hero, Refresh alone brings the card up to date.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The description card of the heroes panel: the hero shown, animated, with its level, texts, life and damage,
/// the shard and hero-token cost of its next level, and the select, try, upgrade, deck and perk buttons.
/// </summary>
public sealed class AllyDescUI : Behaviour
{
    public Text? m_NameText;
    public UISkeleton? m_Skeleton;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public Text? m_LevelText;
    public Text? m_ShortDescText;
    public GameObject? m_DescPopup;
    public Text? m_DescText;
    public GameObject? m_PerkNotif;
    public string m_StatUIPrefab = ShardableStatUI.c_Template;
    /// <summary>
    /// Parent of the stat rows. It has to be set before Init, which creates no rows while it is
    /// null.
    /// </summary>
    public RectTransform? m_StatContainer;
    public Button? m_DeckButton;
    public Button? m_PerkButton;
    public Button? m_SelectButton;
    /// <summary>"Select", or "Selected" on the hero that plays already.</summary>
    public Text? m_SelectText;
    public Button? m_TryButton;
    public Button? m_UpgradeButton;
    public GameObject? m_UpgradeCosts;
    public GameObject? m_UpgradeMax;
    public Image? m_UpgradeShardCurrencyIcon;
    public Text? m_UpgradeShardCurrencyText;
    public Image? m_UpgradeTokenCurrencyIcon;
    public Text? m_UpgradeTokenCurrencyText;
    /// <summary>
    /// The hero on the card, null until Init. Refresh reads its state anew on each call, so nothing
    /// about its progress is cached here.
    /// </summary>
    public AllyData? m_AllyData;
    /// <summary>LIFE first, DAMAGE second.</summary>
    public List<ShardableStatUI>? m_StatUIs;

    /// <summary>
    /// Needs both icon fields to be assigned already: a null one is skipped, and no other method
    /// here gives these two images their sprites. The shard icon falls back to RunIcons.HeroShard
    /// when the manager has none.
    /// </summary>
    protected override void OnCreated()
    {
        if (m_UpgradeShardCurrencyIcon is not null) m_UpgradeShardCurrencyIcon.sprite = AllyManager.Instance.m_HeroCardIcon ?? RunIcons.HeroShard;
        if (m_UpgradeTokenCurrencyIcon is not null) m_UpgradeTokenCurrencyIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.HeroToken);
    }

    /// <summary>
    /// Can be called again to show another hero: texts and figure are overwritten, and the stat
    /// rows are destroyed and rebuilt.
    /// </summary>
    public void Init(AllyData _AllyData)
    {
        m_AllyData = _AllyData;
        if (m_NameText is not null) m_NameText.text = _AllyData.m_DisplayName;
        if (m_ShortDescText is not null) m_ShortDescText.text = _AllyData.m_ShortDesc;
        if (m_DescText is not null) m_DescText.text = _AllyData.m_Desc;
        if (m_Skeleton is not null)
        {
            // The swap comes before PlayAnim so that the idle animation starts on the new hero's
            // skeleton, not on the one being replaced.
            SkeletalAnimSystem.SwapSkeleton(m_Skeleton.skeleton, Engine.Animation.FigureLibrary.Get(_AllyData.m_SkeletonData), null);
            SkeletalAnimSystem.PlayAnim(m_Skeleton.skeleton, m_IdleAnim, 0, true);
        }
        // Rows of the hero shown before go first; otherwise they would stay in the container
        // beside the new ones, with no list pointing to them.
        if (m_StatUIs is not null)
            for (int i = 0; i < m_StatUIs.Count; i++) Objects.Destroy(m_StatUIs[i].gameObject);
        m_StatUIs = new List<ShardableStatUI>();
        var manager = AllyManager.Instance;
        // The order matters: Refresh casts a row's list index to DisplayStatType, so this sequence
        // has to agree with the numeric values of the enum.
        foreach (var type in new[] { DisplayStatType.LIFE, DisplayStatType.DAMAGE })
        {
            if (m_StatContainer is null) break;
            var row = Objects.Instantiate(m_StatUIPrefab, m_StatContainer.transform)?.GetComponent<ShardableStatUI>();
            if (row is null) continue;
            row.Init(manager?.GetDisplayStatName(type) ?? "", manager?.GetDisplayStatIcon(type));
            m_StatUIs.Add(row);
        }
        // Closes a description left open for the previous hero.
        m_DescPopup?.SetActive(false);
        // Comes last because it writes the values into the stat rows created above.
        Refresh();
    }

    /// <summary>
    /// Passes a price through GetDeniedText when it can't be paid, and returns it unchanged
    /// otherwise.
    /// </summary>
    static string Denied(string _Text, bool _Denied)
        => _Denied ? GameSystem.GetDeniedText(_Text) : _Text;

    /// <summary>
    /// Recomputes level, costs, stats and button states from the hero, AllyManager and
    /// CurrencyManager. It returns early when no hero has been set.
    /// </summary>
    public void Refresh()
    {
        var hero = m_AllyData;
        if (hero is null) return;
        var manager = AllyManager.Instance;
        int level = hero.GetLevel();
        // Levels count from 0 in the data and from 1 on screen, so level 0 reads "Lvl1". The goals
        // below are asked for with the unshifted level.
        if (m_LevelText is not null) m_LevelText.text = "Lvl" + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int goal = hero.GetShardGoal(level);
        // Holding exactly the goal is enough: with a goal of 10, a count of 10 stays plain and 9
        // is marked as denied. The token price below follows the same rule.
        if (m_UpgradeShardCurrencyText is not null) m_UpgradeShardCurrencyText.text = Denied(IntToStr.Format(goal), hero.GetShardCount() < goal);
        int tokens = hero.GetTokenGoal(level);
        // Shards are counted per hero, while the tokens come from one balance held by
        // CurrencyManager.
        int balance = CurrencyManager.Instance.GetCurrency(GameCurrencyType.HeroToken);
        if (m_UpgradeTokenCurrencyText is not null) m_UpgradeTokenCurrencyText.text = Denied(IntToStr.Format(tokens), balance < tokens);
        if (m_StatUIs is not null)
            for (int i = 0; i < m_StatUIs.Count && i < 2; i++)
                m_StatUIs[i].Refresh(IntToStr.Format((int)MathF.Round(GameSystem.ComputeDisplayStat(hero, (DisplayStatType)i))));

        bool unlocked = hero.IsUnlocked();
        bool max = hero.IsMax();
        // Select and Try occupy the same rectangle on the card, so exactly one of them is active:
        // Select for an unlocked hero, Try for a locked one.
        m_SelectButton?.gameObject.SetActive(unlocked);
        bool selected = manager?.IsAllySelected(hero) ?? false;
        // The hero already selected keeps its button visible, but it takes no tap.
        if (m_SelectButton is not null) m_SelectButton.interactable = unlocked && !selected;
        if (m_SelectText is not null) m_SelectText.text = selected ? "Selected" : "Select";
        m_TryButton?.gameObject.SetActive(!unlocked);
        // At its last level the hero has nothing left to pay for: the button says so and takes no tap.
        if (m_UpgradeButton is not null) m_UpgradeButton.interactable = unlocked && !max;
        // Costs and the "Max level" text share one strip of the button, so they are switched as
        // opposites. At the last level the cost texts are still written above, but stay hidden.
        m_UpgradeCosts?.SetActive(!max);
        m_UpgradeMax?.SetActive(max);
    }

    public void EnablePerkNotif(bool _Enable) => m_PerkNotif?.SetActive(_Enable);

    public void OnDescButton() => m_DescPopup?.SetActive(true);

    /// <summary>
    /// The popup has no close button of its own: apart from Init, this press handler is what hides
    /// it.
    /// </summary>
    public void OnInputDown()
    {
        if (m_DescPopup is not null && m_DescPopup.activeSelf) m_DescPopup.SetActive(false);
    }

    /// <summary>
    /// This handler and the three after it hand over the hero on the card, and ignore the tap
    /// before Init has set one.
    /// </summary>
    public void OnSelectButton() { if (m_AllyData is not null) AllyManager.Instance.OnSelectButton(m_AllyData); }
    public void OnTryButton() { if (m_AllyData is not null) AllyManager.Instance.OnTryButton(m_AllyData); }
    public void OnUpgradeButton() { if (m_AllyData is not null) AllyManager.Instance.OnUpgradeButton(m_AllyData); }
    public void OnDeckButton() { if (m_AllyData is not null) AllyManager.Instance.OnDeckButton(m_AllyData); }
    /// <summary>
    /// Passes no hero, so AllyManager has to know by itself whose perks to open. For the same
    /// reason it needs no null check.
    /// </summary>
    public void OnPerkButton() => AllyManager.Instance.OnPerkButton();

    /// <summary>Builds the card at the top of the heroes panel.</summary>
    public static AllyDescUI Build(RectTransform _Panel)
    {
        var card = Place("HeroCard", _Panel.transform, 40f, 160f, 1000f, 760f);
        Picture(card, GameIcons.Panel, Color.White);
        // Added before the buttons are made, because their handlers are methods bound to this
        // instance.
        var ui = card.gameObject.AddComponent<AllyDescUI>();
        ui.m_NameText = ShadowLabel("Name", card.transform, 180f, 26f, 640f, 96f, "", 72f, TextLight);
        var level = Place("Level", card.transform, 36f, 40f, 150f, 70f);
        Picture(level, GameIcons.Pill, Color.White);
        ui.m_LevelText = Label(Rect("Text", level.transform).Stretch(), "Lvl1", 44f, new Color(1f, 0.86f, 0.45f));
        var info = Place("Info", card.transform, 880f, 34f, 84f, 84f);
        Button(info, GameIcons.ButtonRound, Color.White, ui.OnDescButton);
        Label(Rect("Text", info.transform).Stretch(0f, 0f, 0f, 8f), "?", 54f, TextLight);

        var stage = Place("Stage", card.transform, 36f, 130f, 390f, 430f);
        Picture(stage, "rounded", new Color(0.1f, 0.15f, 0.3f, 0.8f));
        Picture(Place("Shadow", stage.transform, 95f, 380f, 200f, 40f), "circle", new Color(0f, 0f, 0f, 0.3f));
        ui.m_Skeleton = Place("Figure", stage.transform, 20f, 40f, 350f, 360f).gameObject.AddComponent<UISkeleton>();

        var shortDesc = Label(Place("Short", card.transform, 450f, 130f, 510f, 170f), "", 38f, new Color(0.85f, 0.89f, 1f), TextAnchor.UpperLeft);
        shortDesc.wrap = true;
        ui.m_ShortDescText = shortDesc;
        var stats = Place("Stats", card.transform, 450f, 330f, 510f, 200f);
        Column(stats, 16f);
        // Left empty here; Init fills it with one row per stat.
        ui.m_StatContainer = stats;

        // The buttons along the bottom of the card.
        const float y = 590f, h = 140f;
        // The row of buttons keeps gaps of 16 and margins of 36: Deck spans 36 to 206, Perks 222
        // to 392, Select or Try 408 to 658 and Upgrade 674 to 964, on a card 1000 wide. Widening
        // one means moving those after it.
        var deck = Place("Deck", card.transform, 36f, y, 170f, h);
        ui.m_DeckButton = Button(deck, GameIcons.ButtonBlue, Color.White, ui.OnDeckButton);
        Picture(Place("Icon", deck.transform, 45f, 10f, 80f, 80f), GameIcons.TabCards, Color.White);
        ShadowLabel("Label", deck.transform, 0f, 84f, 170f, 44f, "Deck", 34f, TextLight);
        var perks = Place("Perks", card.transform, 222f, y, 170f, h);
        ui.m_PerkButton = Button(perks, GameIcons.ButtonBlue, new Color(0.75f, 0.6f, 1f), ui.OnPerkButton);
        Picture(Place("Icon", perks.transform, 45f, 10f, 80f, 80f), RosterArt.PerksUnlocked, Color.White);
        ShadowLabel("Label", perks.transform, 0f, 84f, 170f, 44f, "Perks", 34f, TextLight);
        ui.m_PerkNotif = NotifDot(perks.transform, new Vector2(0.7f, 0.3f), Vector2.Zero);

        var select = Place("Select", card.transform, 408f, y, 250f, h);
        ui.m_SelectButton = Button(select, RunIcons.ButtonGreen, Color.White, ui.OnSelectButton);
        ui.m_SelectText = ShadowLabel("Label", select.transform, 0f, 4f, 250f, h - 18f, "Select", 50f, TextLight);
        // Same position and size as Select; Refresh decides which of the two is active.
        ui.m_TryButton = TextButton(card, "Try", 408f, y, 250f, h, GameIcons.ButtonOrange, "Try", ui.OnTryButton);

        var upgrade = Place("Upgrade", card.transform, 674f, y, 290f, h);
        ui.m_UpgradeButton = Button(upgrade, GameIcons.ButtonOrange, Color.White, ui.OnUpgradeButton);
        ShadowLabel("Label", upgrade.transform, 0f, 6f, 290f, 56f, "Upgrade", 46f, TextLight);
        var costs = Place("Costs", upgrade.transform, 10f, 62f, 270f, 60f);
        // Created without a sprite, like the token icon below; OnCreated supplies both.
        ui.m_UpgradeShardCurrencyIcon = Picture(Place("ShardIcon", costs.transform, 0f, 2f, 56f, 56f), null, Color.White);
        ui.m_UpgradeShardCurrencyText = ShadowLabel("Shards", costs.transform, 56f, 0f, 80f, 60f, "", 38f, TextLight, TextAnchor.MiddleLeft);
        ui.m_UpgradeTokenCurrencyIcon = Picture(Place("TokenIcon", costs.transform, 138f, 2f, 56f, 56f), null, Color.White);
        ui.m_UpgradeTokenCurrencyText = ShadowLabel("Tokens", costs.transform, 194f, 0f, 80f, 60f, "", 38f, TextLight, TextAnchor.MiddleLeft);
        ui.m_UpgradeCosts = costs.gameObject;
        var max = ShadowLabel("Max", upgrade.transform, 0f, 62f, 290f, 60f, "Max level", 38f, TextLight);
        // Relies on ShadowLabel wrapping its text in an object of its own, which is what gets
        // toggled. If the text sat directly under the button, its parent would be the button, and
        // hiding it would hide the whole Upgrade button.
        ui.m_UpgradeMax = max.transform.parent!.gameObject;
        ui.m_UpgradeMax.SetActive(false);

        // The long description, over the card until the next press.
        var popup = Place("DescPopup", card.transform, 30f, 120f, 940f, 460f);
        Picture(popup, "rounded", new Color(0.05f, 0.08f, 0.18f, 0.96f));
        var desc = Label(Rect("Text", popup.transform).Stretch(40f, 30f, 40f, 30f), "", 42f, TextLight, TextAnchor.UpperLeft);
        desc.wrap = true;
        ui.m_DescText = desc;
        ui.m_DescPopup = popup.gameObject;
        popup.gameObject.SetActive(false);
        return ui;
    }
}
