using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// A gear tile: the piece's icon on its rarity's colour (grey and not tappable while the piece is not owned), the
/// level its slot gives it, the equipped mark and a dot. A tap is announced to whoever placed the tile.
/// </summary>
[WidgetTemplate]
public sealed class GearUI : Behaviour
{
    public delegate void OnGearButtonTap(GearData _Gear, GearRarity _Rarity);

    public const string c_Template = "UI_GearTile";
    public const float c_Size = 150f;

    public event OnGearButtonTap? onGearButtonTap;

    public Image? m_Background;
    public Image? m_Icon;
    public Text? m_LevelText;
    public Color m_InactiveBackColor = new(0.2f, 0.24f, 0.36f);
    public GameObject? m_EquipedContainer;
    public Button? m_Button;
    public GameObject? m_Notif;
    public GearData? m_Data;
    public GearRarity m_Rarity;

    /// <summary>The tile of a piece at a rarity; its level is the slot's, clamped to what the rarity can use.</summary>
    public void Init(GearData _Gear, bool _Unlocked, GearRarity _Rarity)
    {
        m_Data = _Gear;
        m_Rarity = _Rarity;
        var gears = GearManager.Instance;
        if (m_Button is not null) m_Button.interactable = _Unlocked;
        if (m_Background is not null) m_Background.color = _Unlocked ? gears?.GetRarityColor(_Rarity) ?? Color.White : m_InactiveBackColor;
        if (m_Icon is not null) m_Icon.sprite = _Unlocked ? _Gear.m_Icon : _Gear.m_GreyIcon;
        int max = gears?.GetRarityMaxLevel(_Rarity) ?? 1;
        int level = Math.Clamp(SaveManager.GetGearLevel(_Gear.m_SlotType), 0, Math.Max(0, max - 1));
        if (m_LevelText is not null) m_LevelText.text = LevelText(level);
        EnableLevel(true);
        EnableNotif(false);
        m_EquipedContainer?.SetActive(false);
    }

    // "Lv.1", "Lv.2"... written once each.
    static readonly List<string> s_LevelTexts = new();

    static string LevelText(int _Level)
    {
        while (s_LevelTexts.Count <= _Level) s_LevelTexts.Add("Lv." + (s_LevelTexts.Count + 1).ToString(CultureInfo.InvariantCulture));
        return s_LevelTexts[_Level];
    }

    /// <summary>A tile shown again for another registration hears its new owner only.</summary>
    public void ForgetTapListeners() => onGearButtonTap = null;

    public void EnableLevel(bool _Enable) => LevelHolder()?.gameObject.SetActive(_Enable);

    /// <summary>The level text's pill, which carries the text.</summary>
    Transform? LevelHolder() => m_LevelText?.transform.parent;
    public void EnableNotif(bool _Enable) => m_Notif?.SetActive(_Enable);

    public void SetLevelScaleFactor(float _Factor)
    {
        if (LevelHolder() is { } holder) holder.localScale = new Vector3(_Factor, _Factor, _Factor);
    }

    /// <summary>The equipped mark shows when allowed and the piece's slot holds exactly this piece at this rarity.</summary>
    public void RefreshEquiped(bool _MayShow)
    {
        bool shown = _MayShow && m_Data is not null && GearManager.Instance.IsGearEquiped(m_Data, m_Rarity);
        m_EquipedContainer?.SetActive(shown);
    }

    public void OnButtonTap()
    {
        if (m_Data is not null) onGearButtonTap?.Invoke(m_Data, m_Rarity);
    }

    public GearData? GetData() => m_Data;

    /// <summary>A child that covers a fraction of the tile, so the tile keeps its look at any size.</summary>
    static RectTransform Part(string _Name, Transform _Parent, float _X, float _Y, float _W, float _H)
    {
        var rt = Rect(_Name, _Parent);
        rt.anchorMin = new Vector2(_X, _Y);
        rt.anchorMax = new Vector2(_X + _W, _Y + _H);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Size, c_Size);
            var ui = go.AddComponent<GearUI>();
            Picture(Part("Edge", rt.transform, -0.03f, -0.02f, 1.06f, 1.06f), RunIcons.CardFrame, new Color(0.05f, 0.07f, 0.14f));
            ui.m_Background = Picture(Part("Face", rt.transform, 0f, 0f, 1f, 1f), RunIcons.CardFrame, Color.White, takesPresses: true);
            ui.m_Button = go.AddComponent<Button>();
            ui.m_Button.targetGraphic = ui.m_Background;
            ui.m_Button.onClick += ui.OnButtonTap;
            Picture(Part("Inner", rt.transform, 0.07f, 0.07f, 0.86f, 0.86f), RunIcons.CardFrame, new Color(0.06f, 0.08f, 0.18f, 0.55f));
            ui.m_Icon = Picture(Part("Icon", rt.transform, 0.14f, 0.08f, 0.72f, 0.72f), null, Color.White);
            // The level on a dark pill; the pill and its text show, hide and scale together.
            var level = Part("Level", rt.transform, 0.14f, 0.74f, 0.72f, 0.22f);
            Picture(level, GameIcons.Pill, new Color(1f, 1f, 1f, 0.9f));
            ui.m_LevelText = Label(Part("Text", level.transform, 0f, 0f, 1f, 1f), "", 30f, new Color(1f, 0.95f, 0.8f));
            ui.m_EquipedContainer = Picture(Part("Equipped", rt.transform, -0.08f, -0.08f, 0.32f, 0.32f), GearIcons.Equipped, Color.White).gameObject;
            ui.m_EquipedContainer.SetActive(false);
            ui.m_Notif = NotifDot(rt.transform, new Vector2(0.7f, 0.3f), Vector2.Zero);
        });
    }
}
