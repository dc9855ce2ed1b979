using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// One dungeon's card on the dungeon screen: its emblem over its colours and pattern, its name, level and
/// description, the reward it gives, its keys against the refill amount and the enter button; a lock covers it
/// while its feature is locked. The dungeon manager fills it; the enter button asks the manager to play it.
/// </summary>
[WidgetTemplate]
public sealed class DungeonUI : Behaviour
{
    public const string c_Template = "UI_DungeonCard";
    public const float c_Width = 920f;
    public const float c_Height = 560f;

    public Text? m_NameText;
    public Text? m_LevelText;
    public Text? m_DescText;
    public Image? m_CurrencyIcon;
    public Text? m_CurrencyText;
    public Button? m_EnterButton;
    public Image? m_Reward;
    public Image? m_Motif;
    public Image? m_Gradient;
    public Image? m_Icon;
    public Image? m_Mask;
    public GameObject? m_LockContainer;
    public Text? m_LockText;
    /// <summary>The description and the reward, which the lock's picture and text replace while locked.</summary>
    public List<GameObject> m_HiddenWhileLocked = new();
    public DungeonData? m_DungeonData;

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>().Anchor(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(c_Width, c_Height));
            var ui = go.AddComponent<DungeonUI>();
            go.AddComponent<LayoutElement>().preferredHeight = c_Height;

            Picture(Rect("Frame", rt.transform).Stretch(), GameIcons.Panel, Color.White);
            var window = Rect("Window", rt.transform).Stretch(16f, 16f, 16f, 26f);
            window.gameObject.AddComponent<RectMask>();
            ui.m_Gradient = Picture(Rect("Gradient", window.transform).Stretch(), DungeonArt.Gradient, Color.White);
            ui.m_Motif = Picture(Rect("Motif", window.transform).Stretch(), null, new Color(1f, 1f, 1f, 0.1f));
            ui.m_Mask = Picture(Rect("Mask", window.transform).Stretch(0f, 380f, 0f, 0f), null, Color.White);
            ui.m_Mask.sprite = "rounded";

            ui.m_Icon = Picture(Place("Icon", rt.transform, 34f, 70f, 280f, 280f), null, Color.White);
            ui.m_NameText = ShadowLabel("Name", rt.transform, 330f, 36f, 420f, 90f, "", 62f, TextLight, TextAnchor.MiddleLeft);
            var level = Place("Level", rt.transform, 760f, 44f, 130f, 74f);
            Picture(level, GameIcons.Pill, Color.White);
            ui.m_LevelText = Label(Rect("Text", level.transform).Stretch(), "", 40f, new Color(1f, 0.88f, 0.55f));
            ui.m_DescText = Label(Place("Desc", rt.transform, 330f, 130f, 560f, 150f), "", 38f, new Color(0.9f, 0.93f, 1f), TextAnchor.UpperLeft);
            ui.m_DescText.wrap = true;
            var rewardLabel = Label(Place("RewardLabel", rt.transform, 330f, 290f, 200f, 60f), "Reward", 38f, TextLight, TextAnchor.MiddleLeft);
            ui.m_Reward = Picture(Place("Reward", rt.transform, 500f, 270f, 100f, 100f), null, Color.White);
            ui.m_HiddenWhileLocked.Add(ui.m_DescText.gameObject);
            ui.m_HiddenWhileLocked.Add(rewardLabel.gameObject);
            ui.m_HiddenWhileLocked.Add(ui.m_Reward.gameObject);

            var keys = Place("Keys", rt.transform, 40f, 412f, 280f, 110f);
            Picture(keys, GameIcons.Pill, Color.White);
            ui.m_CurrencyIcon = Picture(Place("Icon", keys.transform, 16f, 10f, 90f, 90f), null, Color.White);
            ui.m_CurrencyText = ShadowLabel("Count", keys.transform, 110f, 0f, 160f, 110f, "", 58f, TextLight);
            ui.m_EnterButton = TextButton(rt, "Enter", 520f, 400f, 360f, 134f, RunIcons.ButtonGreen, "Enter", ui.OnEnterButton);

            // The lock darkens the card's window (the frame stays) and takes every press on the card.
            var lockRt = Rect("Lock", rt.transform).Stretch(16f, 16f, 16f, 26f);
            Picture(lockRt, null, new Color(0.04f, 0.05f, 0.1f, 0.8f), takesPresses: true);
            Picture(Place("Icon", lockRt.transform, 364f, 134f, 160f, 160f), GameIcons.Lock, Color.White);
            ui.m_LockText = ShadowLabel("Text", lockRt.transform, 0f, 304f, c_Width - 32f, 100f, DungeonManager.c_LockedText, 64f, TextLight);
            lockRt.gameObject.SetActive(false);
            ui.m_LockContainer = lockRt.gameObject;
        });
    }

    /// <summary>Shows a dungeon: its texts, the picture of its keys, its reward, pattern and emblem, its two colours.</summary>
    public void Init(DungeonData _Dungeon)
    {
        m_DungeonData = _Dungeon;
        if (m_NameText is not null) m_NameText.text = _Dungeon.m_DisplayName;
        if (m_DescText is not null) m_DescText.text = _Dungeon.m_DisplayDesc;
        if (m_CurrencyIcon is not null) m_CurrencyIcon.sprite = CurrencyManager.Instance.GetCurrencyIcon(_Dungeon.m_EnterCurrencyType);
        if (m_Reward is not null) m_Reward.sprite = _Dungeon.m_RewardIcon;
        if (m_Motif is not null) m_Motif.sprite = _Dungeon.m_Motif;
        if (m_Icon is not null) m_Icon.sprite = _Dungeon.m_Icon;
        if (m_Gradient is not null) m_Gradient.color = _Dungeon.m_GradientColor;
        if (m_Mask is not null) m_Mask.color = _Dungeon.m_MaskColor;
    }

    /// <summary>
    /// The lock covers the card, with the manager's text, or is taken away. Its picture and text stand where the
    /// description and the reward are, so those go while it shows rather than show through under it.
    /// </summary>
    public void SetLocked(bool _Locked, string _Text)
    {
        m_LockContainer?.SetActive(_Locked);
        for (int i = 0; i < m_HiddenWhileLocked.Count; i++) m_HiddenWhileLocked[i].SetActive(!_Locked);
        if (_Locked && m_LockText is not null) m_LockText.text = _Text;
    }

    /// <summary>"Lvl " and the level from 1.</summary>
    public void RefreshLevel(int _LevelIndex)
    {
        if (m_LevelText is not null) m_LevelText.text = "Lvl " + (_LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The enter button answers only when the dungeon can be entered; the keys read "count/refill amount".</summary>
    public void RefreshEnter(bool _CanEnter, int _Count, int _Max)
    {
        if (m_EnterButton is not null) m_EnterButton.interactable = _CanEnter;
        if (m_CurrencyText is not null)
            m_CurrencyText.text = _Count.ToString(CultureInfo.InvariantCulture) + "/" + _Max.ToString(CultureInfo.InvariantCulture);
    }

    public void OnEnterButton()
    {
        if (m_DungeonData is not null) DungeonManager.Instance.PlayDungeon(m_DungeonData);
    }
}
