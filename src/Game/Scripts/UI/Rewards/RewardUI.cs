using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// Base of every reward card the reward screen shows: a name on top that says what it gives (the summary of several
/// rewards shows the cards without the reveal's titles, so each card names itself), and most an icon on a tinted card
/// with a count under it: <see cref="Fill"/> sets what the card has.
/// </summary>
[WidgetTemplate]
public class RewardUI : Behaviour
{
    public Image? m_Icon;
    public Image? m_Background;
    public Text? m_AmountText;
    public Text? m_NameText;
    // The name's size as the card was built; a long name is drawn smaller, down to c_MinNameScale of it.
    float m_NameSize = -1f;
    const float c_MinNameScale = 0.75f;

    /// <summary>Registers the templates of every reward card.</summary>
    public static void RegisterTemplate() => RewardTemplates.RegisterAll();

    /// <summary>The name (hidden when none is given), the card's tint, the icon and the count.</summary>
    protected void Fill(string? _Name, Color _Color, string? _Icon, string _AmountText)
    {
        if (m_NameText is not null)
        {
            bool shown = !string.IsNullOrEmpty(_Name);
            m_NameText.gameObject.SetActive(shown);
            if (shown) SetName(_Name!);
        }
        if (m_Background is not null) m_Background.color = _Color;
        if (m_Icon is not null) m_Icon.sprite = _Icon;
        if (m_AmountText is not null) m_AmountText.text = _AmountText;
    }

    /// <summary>Writes the name on its one line, a little smaller when at the card's size it would not fit ("Mad Scientist shards").</summary>
    public void SetName(string _Name)
    {
        if (m_NameText is null) return;
        if (m_NameSize < 0f) m_NameSize = m_NameText.fontSize;
        m_NameText.fontSize = m_NameSize;
        m_NameText.text = _Name;
        float width = m_NameText.rectTransform.rect.width, natural = m_NameText.preferredWidth;
        if (natural > width && natural > 0f)
            m_NameText.fontSize = MathF.Max(MathF.Floor(m_NameSize * width / natural), MathF.Ceiling(m_NameSize * c_MinNameScale));
    }
}

/// <summary>A currency (or gear design) reward: its name, a coloured card with the currency's icon and the amount.</summary>
public sealed class CurrencyRewardUI : RewardUI
{
    public void Init(string _Name, Color _Color, string? _Icon, string _AmountText) => Fill(_Name, _Color, _Icon, _AmountText);
}

/// <summary>A gear piece: its name, the rarity's colour, the piece's icon and the count.</summary>
public sealed class GearRewardUI : RewardUI
{
    public void Init(string _Name, Color _Color, string? _Icon, string _AmountText) => Fill(_Name, _Color, _Icon, _AmountText);
}

/// <summary>Card shards: the card's name (when given), its rarity colour, icon and count.</summary>
public sealed class CardShardRewardUI : RewardUI
{
    public void Init(string? _Name, Color _Color, string? _Icon, string _AmountText) => Fill(_Name, _Color, _Icon, _AmountText);
}

/// <summary>Hero shards: the hero's name (when given), its colour, icon and count.</summary>
public sealed class HeroShardRewardUI : RewardUI
{
    public void Init(string? _Name, Color _Color, string? _Icon, string _AmountText) => Fill(_Name, _Color, _Icon, _AmountText);
}

/// <summary>A booster shown as a reward card; no giver creates one today.</summary>
public sealed class BoosterRewardUI : RewardUI
{
    public void Init(string? _Name, Color _Color, string? _Icon, float _IconScale, string _AmountText)
    {
        Fill(_Name, _Color, _Icon, _AmountText);
        if (m_Icon is not null) m_Icon.transform.localScale = new Vector3(_IconScale, _IconScale, _IconScale);
    }
}

/// <summary>A newly unlocked hero: its name over its figure, idling.</summary>
public sealed class HeroRewardUI : RewardUI
{
    public UISkeleton? m_Skeleton;
    public SkeletalAnimRef m_IdleAnim = new("idle");

    public void Init(AllyData _Ally)
    {
        if (m_NameText is not null) m_NameText.text = _Ally.m_DisplayName;
        if (m_Skeleton is null || !m_Skeleton.SetFigure(_Ally.m_SkeletonData, "default")) return;
        SkeletalAnimSystem.PlayAnim(m_Skeleton.skeleton, m_IdleAnim, 0, true);
    }
}

/// <summary>A fixed reward whose template carries its own picture; its name is what it grants.</summary>
public sealed class MiscRewardUI : RewardUI
{
    public void Init(string _Name) => Fill(_Name, m_Background?.color ?? Color.White, m_Icon?.sprite, "");
}

/// <summary>The reward card templates, 300 x 380 at the reference size.</summary>
public static class RewardTemplates
{
    public const float c_Width = 300f;
    public const float c_Height = 380f;

    public static void RegisterAll()
    {
        Templates.Register(RewardManager.c_CurrencyRewardUI, go => Counted<CurrencyRewardUI>(go, null));
        Templates.Register(RewardManager.c_GearRewardUI, go => Counted<GearRewardUI>(go, null));
        Templates.Register(RewardManager.c_CardShardRewardUI, go => Counted<CardShardRewardUI>(go, null));
        Templates.Register(RewardManager.c_HeroShardRewardUI, go => Counted<HeroShardRewardUI>(go, RunIcons.HeroShard));
        Templates.Register(RewardManager.c_BoosterRewardUI, go => Counted<BoosterRewardUI>(go, null));
        Templates.Register(RewardManager.c_HeroRewardUI, go =>
        {
            var ui = go.AddComponent<HeroRewardUI>();
            var rt = Card(go, out var back);
            back!.color = new Color(0.35f, 0.5f, 0.85f);
            ui.m_NameText = Name(rt);
            ui.m_Skeleton = Place("Figure", rt.transform, 30f, 80f, c_Width - 60f, c_Height - 100f).gameObject.AddComponent<UISkeleton>();
        });
        Misc(RewardManager.c_MiscRewardUI + "_NoAds", RunIcons.NoAds);
        Misc(RewardManager.c_MiscRewardUI + "_BattlePass", RunIcons.PassToken);
        Misc(RewardManager.c_MiscRewardUI + "_WeeklyPass", RunIcons.PassToken);
        Misc(RewardManager.c_MiscRewardUI + "_Speed", RunIcons.Speed);
    }

    /// <summary>The name along a card's top, in one line: a hero's, a card's, a currency's, a piece's.</summary>
    static Text Name(RectTransform _Card) => ShadowLabel("Name", _Card.transform, 14f, 16f, c_Width - 28f, 56f, "", c_NameSize, TextLight);

    /// <summary>The size of a card's name; the longest name of the content fits in one line at it.</summary>
    public const float c_NameSize = 34f;

    /// <summary>A tinted card with its name on top, an icon and a count under it.</summary>
    static void Counted<T>(GameObject _Go, string? _Icon) where T : RewardUI, new()
    {
        var ui = _Go.AddComponent<T>();
        var rt = Card(_Go, out ui.m_Background);
        ui.m_NameText = Name(rt);
        ui.m_Icon = Picture(Place("Icon", rt.transform, 70f, 86f, 160f, 160f), _Icon, Color.White);
        ui.m_AmountText = ShadowLabel("Amount", rt.transform, 0f, 276f, c_Width, 90f, "", 72f, TextLight);
    }

    static void Misc(string _Template, string _Icon) => Templates.Register(_Template, go =>
    {
        var ui = go.AddComponent<MiscRewardUI>();
        var rt = Card(go, out ui.m_Background);
        ui.m_Background!.color = new Color(0.95f, 0.75f, 0.3f);
        ui.m_NameText = Name(rt);
        ui.m_Icon = Picture(Place("Icon", rt.transform, 50f, 100f, 200f, 200f), _Icon, Color.White);
    });

    /// <summary>A card centred on its position, with a tinted face over a dark edge.</summary>
    static RectTransform Card(GameObject _Go, out Image? _Background)
    {
        var rt = _Go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(c_Width, c_Height));
        Picture(Rect("Edge", rt.transform).Stretch(-8f, -8f, -8f, -8f), RunIcons.CardFrame, new Color(0.08f, 0.1f, 0.2f));
        _Background = Picture(Rect("Face", rt.transform).Stretch(), RunIcons.CardFrame, Color.White);
        Picture(Rect("Shade", rt.transform).Stretch(14f, 14f, 14f, 14f), RunIcons.CardFrame, new Color(0f, 0f, 0f, 0.22f));
        return rt;
    }
}
