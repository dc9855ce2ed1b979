/*
 * Displays a hero's perk screen and keeps no rules of its own. Build creates the card once with
 * its empty rows; Init fills the header for a hero; the Clear and Register methods then rebuild
 * the category and perk rows. Entries are addressed by the order in which they were registered,
 * and the Set methods change one entry by that index. Taps on perks, buy and select go to
 * AllyManager, which is expected to call back into these setters to update the screen.
 */
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The perk tree of a hero: its five categories, the perks of the chosen one, what the inspected perk does, and
/// a buy (hero tokens) or select button. The hero manager decides everything; the view shows and reports taps.
/// </summary>
public sealed class AllyPerkView : View<AllyPerkView>
{
    public Text? m_NameText;
    public Text? m_LevelText;
    public UISkeleton? m_Skeleton;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public Image? m_Artwork;
    public RectTransform? m_CategoryContainer;
    public string m_CategoryUIPrefab = AllyCategoryUI.c_Template;
    public Text? m_CategoryDescText;
    public RectTransform? m_PerkContainer;
    public string m_PerkUIPrefab = AllyPerkUI.c_Template;
    public Text? m_PerkNameText;
    public Text? m_PerkDescText;
    public Button? m_BuyButton;
    public Image? m_BuyCurrencyIcon;
    public Text? m_BuyCurrencyText;
    public GameObject? m_SelectButton;
    /// <summary>
    /// An entry's place in this list is its index, the same number it was given in Init. Inserting
    /// or removing in the middle would break that match.
    /// </summary>
    public List<AllyCategoryUI>? m_Categories;
    public List<AllyPerkUI>? m_Perks;

    /// <summary>
    /// The base call keeps the setup that View does. The icon needs m_BuyCurrencyIcon to be
    /// assigned by then, since a null field is skipped.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_BuyCurrencyIcon is not null) m_BuyCurrencyIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(GameCurrencyType.HeroToken);
    }

    /// <summary>
    /// Sets only the header and artwork. Categories and perks of the hero shown before stay until
    /// they are cleared and registered anew.
    /// </summary>
    public void Init(AllyData _AllyData)
    {
        if (m_NameText is not null) m_NameText.text = _AllyData.m_DisplayName;
        // The stored level counts from 0, so a hero at level 0 reads "Lvl 1".
        if (m_LevelText is not null) m_LevelText.text = "Lvl " + (_AllyData.GetLevel() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_Skeleton is not null)
        {
            // Swap first, then play, so that the idle animation runs on the new skeleton.
            SkeletalAnimSystem.SwapSkeleton(m_Skeleton.skeleton, Engine.Animation.FigureLibrary.Get(_AllyData.m_SkeletonData), null);
            SkeletalAnimSystem.PlayAnim(m_Skeleton.skeleton, m_IdleAnim, 0, true);
        }
        if (m_Artwork is not null) m_Artwork.sprite = _AllyData.m_PerkArtwork;
    }

    /// <summary>
    /// Call this before registering a new set: indexes come from the list's count, so they start at
    /// 0 again only from an empty list. The same goes for ClearPerks.
    /// </summary>
    public void ClearCategories() => DestroyAll(m_Categories);
    public void ClearPerks() => DestroyAll(m_Perks);

    /// <summary>
    /// Appends a category. If the widget can't be spawned, nothing is added and the next one
    /// registered gets this index instead.
    /// </summary>
    public void RegisterCategory(string _Name, bool _Locked, int _UnlockLevel, Color _Color, Color _EffectColor)
    {
        var ui = Spawn<AllyCategoryUI>(m_CategoryUIPrefab, m_CategoryContainer);
        if (ui is null) return;
        m_Categories ??= new List<AllyCategoryUI>();
        // The count before Add is the new entry's index: 0 for the first, 1 for the second.
        ui.Init(m_Categories.Count, _Name, _Color, _EffectColor);
        ui.EnableLockContainer(_Locked);
        // The unlock level matters only on a locked category, so it is not written otherwise.
        if (_Locked) ui.SetLockLevel(_UnlockLevel);
        m_Categories.Add(ui);
    }

    /// <summary>
    /// Returns null for a negative index, one past the end, or before anything is registered. The
    /// category setters below then do nothing instead of throwing.
    /// </summary>
    public AllyCategoryUI? GetCategoryUI(int _Index)
        => m_Categories is not null && _Index >= 0 && _Index < m_Categories.Count ? m_Categories[_Index] : null;

    public void SetCategoryIcon(int _Index, string? _Icon, bool _Highlight) => GetCategoryUI(_Index)?.SetIcon(_Icon, _Highlight);
    public void SetCategorySelected(int _Index, bool _Selected) => GetCategoryUI(_Index)?.SetSelected(_Selected);

    public void SetCategoryDesc(string _Text)
    {
        if (m_CategoryDescText is not null) m_CategoryDescText.text = _Text;
    }

    /// <summary>
    /// Works like RegisterCategory, but takes no lock, highlight or selection state; those are set
    /// afterwards by index.
    /// </summary>
    public void RegisterPerk(string? _Icon, Color _Color, Color _EffectColor)
    {
        var ui = Spawn<AllyPerkUI>(m_PerkUIPrefab, m_PerkContainer);
        if (ui is null) return;
        m_Perks ??= new List<AllyPerkUI>();
        ui.Init(m_Perks.Count, _Icon, _Color, _EffectColor);
        m_Perks.Add(ui);
    }

    /// <summary>
    /// Applies the same bounds rule as GetCategoryUI to the three perk setters.
    /// </summary>
    AllyPerkUI? GetPerkUI(int _Index) => m_Perks is not null && _Index >= 0 && _Index < m_Perks.Count ? m_Perks[_Index] : null;

    public void SetPerkName(string _Text)
    {
        if (m_PerkNameText is not null) m_PerkNameText.text = _Text;
    }

    public void SetPerkDesc(string _Text)
    {
        if (m_PerkDescText is not null) m_PerkDescText.text = _Text;
    }

    public void SetPerkLocked(int _Index, bool _Locked) => GetPerkUI(_Index)?.SetLocked(_Locked);
    public void SetPerkHighlighted(int _Index, bool _Highlighted) => GetPerkUI(_Index)?.SetHighlighted(_Highlighted);
    public void SetPerkSelected(int _Index, bool _Selected) => GetPerkUI(_Index)?.SetSelected(_Selected);

    /// <summary>
    /// Buy and Select lie on the same rectangle and are switched separately, so the caller has to
    /// turn one off when it turns the other on.
    /// </summary>
    public void EnableBuyButton(bool _Enable) => m_BuyButton?.gameObject.SetActive(_Enable);

    public void SetBuyButtonText(string _Text)
    {
        if (m_BuyCurrencyText is not null) m_BuyCurrencyText.text = _Text;
    }

    public void EnableSelectButton(bool _Enable) => m_SelectButton?.SetActive(_Enable);

    /// <summary>
    /// Neither this nor OnSelectButton says which perk is meant; AllyManager has to remember the
    /// one last inspected.
    /// </summary>
    public void OnBuyButton() => AllyManager.Instance.OnBuyPerkButton();
    public void OnSelectButton() => AllyManager.Instance.OnSelectPerkButton();
    public void OnCloseButton() => Hide();

    /// <summary>The back key does what the close button does.</summary>
    public override BackKey.Answer OnBackKey() { OnCloseButton(); return BackKey.Answer.Handled; }

    /// <summary>
    /// Makes a row 1000 wide whose children are centred, whatever their number. Three perks of 170
    /// with a spacing of 40 take 3 * 170 + 2 * 40 = 590, leaving 205 on either side.
    /// </summary>
    static RectTransform Row(RectTransform _Card, string _Name, float _Y, float _Height, float _Spacing)
    {
        var row = Place(_Name, _Card.transform, 0f, _Y, 1000f, _Height);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = _Spacing;
        layout.childAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    public static void Build()
    {
        // The close handler receives the view as a parameter because the local variable is
        // assigned only by this very call.
        var card = LargeCard<AllyPerkView>("AllyPerkView", 150f, 1620f, v => v.OnCloseButton(), out var view);

        view.m_Artwork = Picture(Place("Artwork", card.transform, 30f, 30f, 940f, 500f), null, Color.White);
        view.m_Skeleton = Place("Figure", card.transform, 330f, 70f, 340f, 380f).gameObject.AddComponent<UISkeleton>();
        view.m_NameText = ShadowLabel("Name", card.transform, 60f, 40f, 520f, 90f, "", 66f, TextLight, TextAnchor.MiddleLeft);
        var level = Place("Level", card.transform, 60f, 130f, 150f, 64f);
        Picture(level, GameIcons.Pill, Color.White);
        view.m_LevelText = Label(Rect("Text", level.transform).Stretch(), "", 40f, new Color(1f, 0.86f, 0.45f));

        view.m_CategoryContainer = Row(card, "Categories", 560f, AllyCategoryUI.c_Height, 10f);
        var catDesc = Label(Place("CategoryDesc", card.transform, 60f, 800f, 880f, 90f), "", 38f, new Color(0.8f, 0.85f, 0.98f));
        catDesc.wrap = true;
        view.m_CategoryDescText = catDesc;
        // The backing spans 900 to 1600, so it holds the perk row, name, description and the
        // button at 1420 to 1570.
        Picture(Place("PerkBack", card.transform, 30f, 900f, 940f, 700f), "rounded", new Color(0.08f, 0.12f, 0.26f, 0.7f));
        view.m_PerkContainer = Row(card, "Perks", 930f, AllyPerkUI.c_Size, 40f);
        view.m_PerkNameText = ShadowLabel("PerkName", card.transform, 60f, 1130f, 880f, 90f, "", 56f, new Color(1f, 0.86f, 0.45f));
        var perkDesc = Label(Place("PerkDesc", card.transform, 80f, 1225f, 840f, 170f), "", 40f, TextLight);
        perkDesc.wrap = true;
        view.m_PerkDescText = perkDesc;

        var buy = Place("Buy", card.transform, 330f, 1420f, 340f, 150f);
        view.m_BuyButton = Button(buy, RunIcons.ButtonGreen, Color.White, view.OnBuyButton);
        ShadowLabel("Label", buy.transform, 0f, 8f, 340f, 60f, "Unlock", 44f, TextLight);
        view.m_BuyCurrencyIcon = Picture(Place("Icon", buy.transform, 90f, 70f, 60f, 60f), null, Color.White);
        view.m_BuyCurrencyText = ShadowLabel("Price", buy.transform, 150f, 66f, 120f, 66f, "", 46f, TextLight, TextAnchor.MiddleLeft);
        // Placed exactly over Buy. Both start active, until EnableBuyButton and EnableSelectButton
        // choose.
        view.m_SelectButton = TextButton(card, "Select", 330f, 1420f, 340f, 150f, GameIcons.ButtonOrange, "Select", view.OnSelectButton).gameObject;
    }
}
