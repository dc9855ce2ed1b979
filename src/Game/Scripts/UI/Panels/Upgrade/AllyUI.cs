/*
 * Shows one hero of the heroes panel as a tappable tile. Init binds the hero and calls Refresh,
 * which picks the owned or locked container and hands over to RefreshUnlocked or RefreshLocked for
 * the texts, colours and icon size. Hero data, save state and the managers are read again on each
 * Refresh, so the tile must be refreshed after a change to show it. Taps change nothing here: they
 * go to AllyManager with the bound hero. RegisterTemplate builds the widget tree and fills the
 * fields that the other methods write to.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// A hero's tile in the heroes panel: locked (its price, or why it can't be bought) or owned (its level and shard
/// progress), playing or not, shown in the description card or not, and a dot when it can be levelled up.
/// </summary>
[WidgetTemplate]
public sealed class AllyUI : Behaviour
{
    public const string c_Template = "UI_AllyTile";
    /// <summary>
    /// FakeAllyUI takes its size from these two constants as well, so a change here resizes both
    /// kinds of tile. Several parts in RegisterTemplate derive their width from c_Width, but their
    /// vertical positions are plain numbers to be moved by hand.
    /// </summary>
    public const float c_Width = 230f;
    public const float c_Height = 310f;

    public GameObject? m_LevelContainer;
    public Text? m_LevelText;
    public RectTransform? m_IconTr;
    public Image? m_Icon;
    /// <summary>
    /// Side of the square icon frame, in the same units as c_Width. Locked heroes use this size
    /// too.
    /// </summary>
    public float m_UnselectedIconSize = 164f;
    public float m_SelectedIconSize = 190f;
    public Image? m_Background;
    public Image? m_Gradient;
    public GameObject? m_UnlockedContainer;
    public GameObject? m_LockedContainer;
    public GameObject? m_LockedTextContainer;
    public Text? m_LockedText;
    public GameObject? m_HighlightContainer;
    public GameObject? m_SelectedContainer;
    public GameObject? m_Notif;
    public Button? m_BuyButton;
    public GameObject? m_BuyOldPriceContainer;
    public Text? m_BuyOldPriceText;
    public Image? m_BuyCurrencyIcon;
    public Text? m_BuyCurrencyText;
    public GameObject? m_ShardContainer;
    public Image? m_ShardFill;
    public Text? m_ShardText;
    public string m_TextFeedback = UITemplates.c_TextFeedback;
    /// <summary>How far the level-up text rises, in reference pixels.</summary>
    public float m_TextFeedbackOffset = 160f;
    public Color m_SelectedColor = new(0.98f, 0.72f, 0.22f);
    public Color m_SelectedGradientColor = new(1f, 0.88f, 0.5f);
    public Color m_UnselectedColor = new(0.24f, 0.36f, 0.62f);
    public Color m_UnselectedGradientColor = new(0.38f, 0.52f, 0.82f);
    public Color m_LockedColor = new(0.16f, 0.18f, 0.28f);
    public Color m_LockedGradientColor = new(0.24f, 0.26f, 0.38f);
    /// <summary>
    /// Null until Init. Refresh, OnButtonTap and OnBuyButton do nothing while it is null.
    /// </summary>
    public AllyData? m_AllyData;

    protected override void OnCreated()
    {
        // The buy currency is the same for any hero, so its icon is set once here and Refresh
        // leaves it alone.
        if (m_BuyCurrencyIcon is not null) m_BuyCurrencyIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.Hard);
    }

    /// <summary>
    /// Binding another hero to the same tile works by calling this again, except for the
    /// notification dot, which Refresh doesn't touch.
    /// </summary>
    public void Init(AllyData _AllyData)
    {
        m_AllyData = _AllyData;
        Refresh();
    }

    public AllyData? GetAllyData() => m_AllyData;

    /// <summary>
    /// The caller decides when the dot shows; neither Init nor Refresh works it out.
    /// </summary>
    public void EnableNotif(bool _Enable) => m_Notif?.SetActive(_Enable);

    /// <summary>
    /// A missing part is skipped, so callers can pass an optional field or m_BuyButton?.gameObject
    /// without a check.
    /// </summary>
    static void Show(GameObject? _Go, bool _Show) => _Go?.SetActive(_Show);

    /// <summary>
    /// The size goes to the frame, not the picture: the icon is stretched inside it and follows.
    /// </summary>
    void SetLook(Color _Back, Color _Gradient, float _IconSize)
    {
        if (m_Background is not null) m_Background.color = _Back;
        if (m_Gradient is not null) m_Gradient.color = _Gradient;
        if (m_IconTr is not null) m_IconTr.sizeDelta = new Vector2(_IconSize, _IconSize);
    }

    /// <summary>
    /// Sets both containers each time, so a hero that has just been bought swaps from the locked
    /// view to the owned one on the next call. Without a hero the tile stays as it was.
    /// </summary>
    public void Refresh()
    {
        var hero = m_AllyData;
        if (hero is null) return;
        var manager = AllyManager.Instance;
        bool unlocked = hero.IsUnlocked();
        Show(m_UnlockedContainer, unlocked);
        Show(m_LockedContainer, !unlocked);
        // With no hero manager the tile counts as not highlighted; RefreshUnlocked treats the
        // selection the same way.
        Show(m_HighlightContainer, manager?.IsAllyHighlighted(hero) ?? false);
        if (!unlocked) RefreshLocked(hero);
        else RefreshUnlocked(hero, manager);
    }

    void RefreshLocked(AllyData _Hero)
    {
        if (m_Icon is not null) m_Icon.sprite = _Hero.m_GreyIcon;
        SetLook(m_LockedColor, m_LockedGradientColor, m_UnselectedIconSize);
        Show(m_SelectedContainer, false);

        // Until the promo is marked as used, the old-price label shows m_Price and the button
        // shows GetPrice(). Afterwards the old price is hidden and the button shows m_Price
        // itself.
        bool promo = !SaveManager.IsAllyHCPromoUsed();
        Show(m_BuyOldPriceContainer, promo);
        if (promo && m_BuyOldPriceText is not null) m_BuyOldPriceText.text = IntToStr.Format(_Hero.m_Price);
        int price = promo ? _Hero.GetPrice() : _Hero.m_Price;
        string text = IntToStr.Format(price);

        // A hero not sold for hard currency shows its reason text in place of the button, and the
        // return skips the button's state and price.
        if (!_Hero.m_BuyableByHC)
        {
            Show(m_LockedTextContainer, true);
            if (m_LockedText is not null) m_LockedText.text = _Hero.m_LockedText;
            Show(m_BuyButton?.gameObject, false);
            return;
        }
        Show(m_LockedTextContainer, false);
        Show(m_BuyButton?.gameObject, true);
        bool interactable = true;
        // An unaffordable hero keeps a live button if the shop is unlocked, with its price in the
        // denied style. If the shop is locked, the price stays plain and the button is disabled.
        if (!_Hero.IsBuyable())
        {
            // Short of hard currency: with the shop open the tap leads there, otherwise nothing can be done.
            if (ShopManager.Instance.IsShopUnlocked())
                text = GameSystem.GetDeniedText(text);
            else interactable = false;
        }
        if (m_BuyButton is not null)
        {
            m_BuyButton.interactable = interactable;
            // Short of hard currency the button darkens: the price in the denied red would not read on its green.
            var image = m_BuyButton.GetComponent<Image>();
            // White has to be set back explicitly: the same button may have been darkened by an
            // earlier refresh, before the player could afford the hero.
            if (image is not null) image.color = _Hero.IsBuyable() ? Color.White : s_ShortOfCurrencyTint;
        }
        if (m_BuyCurrencyText is not null) m_BuyCurrencyText.text = text;
    }

    /// <summary>The buy button's tint while the hero costs more than the player has.</summary>
    public static readonly Color s_ShortOfCurrencyTint = new(0.32f, 0.34f, 0.4f);

    void RefreshUnlocked(AllyData _Hero, AllyManager? _Manager)
    {
        if (m_Icon is not null) m_Icon.sprite = _Hero.m_Icon;
        // Levels count from zero in the data and from one on screen: GetLevel() 0 reads "Lvl 1".
        // The invariant culture keeps the number's format independent of the device's language.
        if (m_LevelText is not null) m_LevelText.text = "Lvl " + (_Hero.GetLevel() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A hero at its top level has no shard bar. The other branch turns the bar on again
        // explicitly, since the tile may be bound to another hero.
        if (_Hero.IsMax()) Show(m_ShardContainer, false);
        else
        {
            Show(m_ShardContainer, true);
            int count = _Hero.GetShardCount(), goal = _Hero.GetShardGoal();
            // The cast avoids integer division: 3 shards of 10 give 0.3, where int division would
            // give 0. A goal of zero or less gives a full bar instead of a division by zero. A
            // count above the goal isn't clamped here: 12 of 10 gives 1.2.
            if (m_ShardFill is not null) m_ShardFill.fillAmount = goal > 0 ? (float)count / goal : 1f;
            if (m_ShardText is not null) m_ShardText.text = IntToStr.Format(count) + "/" + IntToStr.Format(goal);
        }
        bool selected = _Manager?.IsAllySelected(_Hero) ?? false;
        if (selected) SetLook(m_SelectedColor, m_SelectedGradientColor, m_SelectedIconSize);
        else SetLook(m_UnselectedColor, m_UnselectedGradientColor, m_UnselectedIconSize);
        Show(m_SelectedContainer, selected);
    }

    /// <summary>"Level Up" rises from the tile.</summary>
    public void PlayLevelUp()
    {
        // Starts at the tile's current centre, so the tile must already be laid out. The offset is
        // negated because y grows downward: -160 moves the text up.
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var from = rt.worldCenter;
        UIFeedbacksView.Instance.PlayTextFeedback(m_TextFeedback, "Level\nUp", Color.White, new Vector3(from.X, from.Y, 0f), new Vector3(0f, -m_TextFeedbackOffset, 0f));
    }

    /// <summary>
    /// AllyManager decides what a tap means; the tile's look changes only when it is refreshed.
    /// </summary>
    public void OnButtonTap()
    {
        if (m_AllyData is not null) AllyManager.Instance.OnAllyButton(m_AllyData);
    }

    public void OnBuyButton()
    {
        if (m_AllyData is not null) AllyManager.Instance.OnBuyButton(m_AllyData);
    }

    /// <summary>
    /// The tile's template: a state-tinted card with the hero's picture; owned, a level badge and a shard bar;
    /// locked, the buy button with its (crossed-out old) price or the reason it can't be bought.
    /// </summary>
    public static void RegisterTemplate()
    {
        // The builder fills the component's fields as it creates the parts but binds no hero, so
        // placeholders such as "Lvl 1" and "0/10" stay until Init.
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Width, c_Height);
            var ui = go.AddComponent<AllyUI>();
            // The negative insets push this picture 10 units past the card on each side, 250 by
            // 330 around 230 by 310, so it shows as a rim. It is created before the card so that
            // it lies beneath it.
            ui.m_HighlightContainer = Picture(Rect("Highlight", rt.transform).Stretch(-10f, -10f, -10f, -10f), "rounded", new Color(1f, 0.93f, 0.55f)).gameObject;
            ui.m_Background = Picture(Rect("Back", rt.transform).Stretch(), "rounded", Color.White, takesPresses: true);
            // The button sits on the tile's root, while the background is the graphic that takes
            // the presses and shows the button's state.
            var button = go.AddComponent<Button>();
            button.targetGraphic = ui.m_Background;
            button.onClick += ui.OnButtonTap;
            ui.m_Gradient = Picture(Rect("Gradient", rt.transform).Stretch(8f, 8f, 8f, 110f), "rounded", Color.White);

            // The frame hangs from the tile's top centre with its pivot in its own middle, so
            // resizing keeps it centred at 104 down: size 164 spans 22 to 186, size 190 spans 9 to
            // 199.
            var icon = Rect("IconFrame", rt.transform).Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 104f), new Vector2(ui.m_UnselectedIconSize, ui.m_UnselectedIconSize));
            ui.m_IconTr = icon;
            ui.m_Icon = Picture(Rect("Icon", icon.transform).Stretch(), null, Color.White);

            // Owned: the level badge, the playing ribbon and the shard bar.
            var unlocked = Rect("Unlocked", rt.transform).Stretch();
            ui.m_UnlockedContainer = unlocked.gameObject;
            var level = Place("Level", unlocked.transform, 6f, 6f, 100f, 48f);
            Picture(level, GameIcons.Pill, Color.White);
            ui.m_LevelText = Label(Rect("Text", level.transform).Stretch(), "Lvl 1", 32f, TextLight);
            ui.m_LevelContainer = level.gameObject;
            // The ribbon is a child of the owned container, so it can't show on a locked tile
            // whatever its own state.
            var selected = Place("Selected", unlocked.transform, 20f, 196f, c_Width - 40f, 42f);
            Picture(selected, GameIcons.Pill, new Color(0.2f, 0.62f, 0.3f, 1f));
            Label(Rect("Text", selected.transform).Stretch(), "Playing", 30f, TextLight);
            ui.m_SelectedContainer = selected.gameObject;
            var shards = Place("Shards", unlocked.transform, 14f, 248f, c_Width - 28f, 48f);
            Picture(shards, GameIcons.Pill, Color.White);
            var fill = Picture(Rect("Fill", shards.transform).Stretch(4f, 4f, 4f, 4f), "pill", new Color(0.98f, 0.55f, 0.85f));
            // RefreshUnlocked writes fillAmount; the horizontal method makes that fraction read as
            // the bar's width.
            fill.fillMethod = FillMethod.Horizontal;
            ui.m_ShardFill = fill;
            Picture(Place("Icon", shards.transform, -10f, -4f, 56f, 56f), RunIcons.HeroShard, Color.White);
            ui.m_ShardText = ShadowLabel("Text", shards.transform, 30f, 0f, c_Width - 58f, 48f, "0/10", 32f, TextLight);
            ui.m_ShardContainer = shards.gameObject;

            // Locked: the buy button or why it can't be bought.
            var locked = Rect("Locked", rt.transform).Stretch();
            ui.m_LockedContainer = locked.gameObject;
            var reason = Place("Reason", locked.transform, 8f, 200f, c_Width - 16f, 104f);
            Picture(reason, GameIcons.Pill, Color.White);
            var reasonText = Label(Rect("Text", reason.transform).Stretch(10f, 4f, 10f, 4f), "", 26f, new Color(0.85f, 0.88f, 0.98f));
            reasonText.wrap = true;
            ui.m_LockedText = reasonText;
            ui.m_LockedTextContainer = reason.gameObject;
            var old = Place("OldPrice", locked.transform, 40f, 194f, c_Width - 80f, 40f);
            ui.m_BuyOldPriceText = Label(Rect("Text", old.transform).Stretch(), "", 30f, new Color(0.75f, 0.78f, 0.88f));
            // The strike is the old price's own part, drawn over it.
            Picture(Place("Strike", ui.m_BuyOldPriceText.transform, 40f, 18f, c_Width - 160f, 5f), null, new Color(0.93f, 0.3f, 0.3f));
            ui.m_BuyOldPriceContainer = old.gameObject;
            var buy = Place("Buy", locked.transform, 14f, 236f, c_Width - 28f, 66f);
            // The buy button has its own handler, apart from the tile's tap handler on the root.
            ui.m_BuyButton = Button(buy, RunIcons.ButtonGreen, Color.White, ui.OnBuyButton);
            ui.m_BuyCurrencyIcon = Picture(Place("Icon", buy.transform, 14f, 6f, 48f, 48f), null, Color.White);
            ui.m_BuyCurrencyText = ShadowLabel("Price", buy.transform, 60f, 0f, c_Width - 28f - 70f, 58f, "", 38f, TextLight);

            ui.m_Notif = NotifDot(rt.transform, new Vector2(0.6f, 0.4f), Vector2.Zero);
        });
    }
}
