using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>The end callback of every reward presentation: true only when the doubling video was watched to the end.</summary>
public delegate void OnRewardEnded(bool _DoubleReward);

public enum BoosterType
{
    DEFAULT = 0,
    CARD = 1,
    GEAR = 2,
}

public enum BoosterSizeType
{
    TINY = 0,
    SMALL = 1,
    MEDIUM = 2,
    LARGE = 3,
    ULTIMATE = 4,
}

/// <summary>What a reward card shows: one of the registrations of <see cref="RewardManager"/>.</summary>
public enum RewardCardKind
{
    Currency,
    GearDesign,
    Gear,
    Hero,
    HeroShard,
    CardShard,
    NoAds,
    BattlePass,
    WeeklyBattlePass,
    Speed,
}

/// <summary>
/// A reward card as data, kept by a giver that grants ahead of its reveal (the end of a level): the item (a gear, a
/// hero or a card definition), the currency or slot, the rarity and the amount its registration took.
/// </summary>
public readonly record struct RewardCard(RewardCardKind Kind, int Amount = 0, GameCurrencyType Currency = default, GearSlotType Slot = default,
    GearRarity Rarity = default, ContentDefinition? Item = null)
{
    /// <summary>
    /// Writes the card as a JSON object for the save: its kind and amount, then what its kind needs (the currency, the
    /// slot, the rarity, the item's key), all by name.
    /// </summary>
    public void WriteTo(Utf8JsonWriter _Json)
    {
        _Json.WriteStartObject();
        _Json.WriteString("Kind", Kind.ToString());
        _Json.WriteNumber("Amount", Amount);
        switch (Kind)
        {
            case RewardCardKind.Currency: _Json.WriteString("Currency", Currency.ToString()); break;
            case RewardCardKind.GearDesign: _Json.WriteString("Slot", Slot.ToString()); break;
            case RewardCardKind.Gear: _Json.WriteString("Rarity", Rarity.ToString()); break;
        }
        if (Item is not null) _Json.WriteString("Item", Item.m_Key);
        _Json.WriteEndObject();
    }

    /// <summary>
    /// A card written by <see cref="WriteTo"/>, its item found again in the content; false with the reason for one that
    /// does not read (an unknown kind or name, an item the content no longer has).
    /// </summary>
    public static bool TryRead(JsonElement _Json, ContentDatabase? _Content, out RewardCard _Card, out string _Problem)
    {
        _Card = default;
        _Problem = "";
        if (_Json.ValueKind != JsonValueKind.Object) return Fail("it is not an object", out _Problem);
        if (!TryName(_Json, "Kind", out RewardCardKind kind)) return Fail("no known kind", out _Problem);
        if (!_Json.TryGetProperty("Amount", out var amountJson) || !amountJson.TryGetInt32(out int amount) || amount < 0)
            return Fail("no amount", out _Problem);
        GameCurrencyType currency = default;
        GearSlotType slot = default;
        GearRarity rarity = default;
        ContentDefinition? item = null;
        switch (kind)
        {
            case RewardCardKind.Currency when !TryName(_Json, "Currency", out currency): return Fail("no known currency", out _Problem);
            case RewardCardKind.GearDesign when !TryName(_Json, "Slot", out slot): return Fail("no known gear slot", out _Problem);
            case RewardCardKind.Gear when !TryName(_Json, "Rarity", out rarity): return Fail("no known rarity", out _Problem);
        }
        string key = _Json.TryGetProperty("Item", out var itemJson) && itemJson.ValueKind == JsonValueKind.String ? itemJson.GetString() ?? "" : "";
        switch (kind)
        {
            case RewardCardKind.Gear: item = _Content?.Get<GearData>(key); break;
            case RewardCardKind.Hero or RewardCardKind.HeroShard: item = _Content?.Get<AllyData>(key); break;
            case RewardCardKind.CardShard: item = _Content?.Get<CardData>(key); break;
        }
        if (item is null && kind is RewardCardKind.Gear or RewardCardKind.Hero or RewardCardKind.HeroShard or RewardCardKind.CardShard)
            return Fail("the content has no " + kind + " '" + key + "'", out _Problem);
        _Card = new RewardCard(kind, amount, currency, slot, rarity, item);
        return true;
    }

    static bool TryName<T>(JsonElement _Json, string _Name, out T _Value) where T : struct, Enum
    {
        _Value = default;
        return _Json.TryGetProperty(_Name, out var text) && text.ValueKind == JsonValueKind.String
            && Enum.TryParse(text.GetString(), false, out _Value) && Enum.IsDefined(_Value) && !int.TryParse(text.GetString(), out _);
    }

    static bool Fail(string _Why, out string _Problem)
    {
        _Problem = _Why;
        return false;
    }
}

/// <summary>
/// The one way the game shows what the player has just received. A giver clears the reward screen, may create a
/// booster, registers one reward card per item it has already granted, then plays the screen with a callback.
/// The screen reveals the cards one by one, shows several together at the end, and may offer to double them. A giver
/// that must grant well before its reveal (a level's end, saved with the level) keeps the cards with
/// <see cref="Capture"/> and registers them when the reveal comes.
/// </summary>
public sealed class RewardManager : SingletonMB<RewardManager>
{
    /// <summary>The looks of one booster kind, one per size.</summary>
    public sealed class Booster
    {
        public List<Color> m_Materials = new();
    }

    public const string c_CurrencyRewardUI = "UI_CurrencyReward";
    public const string c_GearRewardUI = "UI_GearReward";
    public const string c_HeroShardRewardUI = "UI_HeroShardReward";
    public const string c_CardShardRewardUI = "UI_CardShardReward";
    public const string c_HeroRewardUI = "UI_HeroReward";
    public const string c_MiscRewardUI = "UI_MiscReward";
    public const string c_BoosterRewardUI = "UI_BoosterReward";

    /// <summary>Builds a booster camera; the stand-in chest unless a scene sets another.</summary>
    public Func<Transform?, BoosterCamera> m_CameraPrefab = BoosterCamera.Create;
    /// <summary>Indexed by <see cref="BoosterType"/>.</summary>
    public List<Booster> m_Boosters = new()
    {
        new() { m_Materials = { new(0.55f, 0.36f, 0.2f), new(0.45f, 0.55f, 0.7f), new(0.85f, 0.65f, 0.2f), new(0.6f, 0.3f, 0.8f), new(0.9f, 0.3f, 0.3f) } },
        new() { m_Materials = { new(0.2f, 0.55f, 0.75f), new(0.25f, 0.65f, 0.85f), new(0.3f, 0.75f, 0.95f), new(0.4f, 0.5f, 1f), new(0.7f, 0.4f, 1f) } },
        new() { m_Materials = { new(0.45f, 0.48f, 0.52f), new(0.35f, 0.6f, 0.35f), new(0.3f, 0.45f, 0.85f), new(0.6f, 0.35f, 0.85f), new(0.95f, 0.65f, 0.2f) } },
    };
    /// <summary>Indexed by <see cref="BoosterType"/>.</summary>
    public List<string> m_BoosterIcons = new() { RunIcons.BoosterDefault, RunIcons.BoosterCard, RunIcons.BoosterGear };

    public Color m_SCBackColor = new(0.98f, 0.78f, 0.26f);
    public Color m_HCBackColor = new(0.3f, 0.8f, 0.65f);
    public Color m_CardJokerBackColor = new(0.72f, 0.45f, 0.95f);
    public Color m_HeroTokenBackColor = new(0.45f, 0.62f, 1f);
    public Color m_DungeonKeyBackColor = new(0.3f, 0.78f, 0.86f);
    public Color m_GearDesignBackColor = new(0.95f, 0.6f, 0.3f);

    public string m_CurrencyRewardUIPrefab = c_CurrencyRewardUI;
    public string m_GearRewardUIPrefab = c_GearRewardUI;
    public string m_HeroShardRewardUIPrefab = c_HeroShardRewardUI;
    public string m_CardShardRewardUIPrefab = c_CardShardRewardUI;
    public string m_HeroRewardUIPrefab = c_HeroRewardUI;
    public string m_NoAdsRewardTitle = "No more ads!";
    public string m_NoAdsRewardName = "No ads";
    public string m_NoAdsRewardUIPrefab = c_MiscRewardUI + "_NoAds";
    public string m_BattlePassRewardTitle = "Battle pass unlocked!";
    public string m_BattlePassRewardName = "Battle pass";
    public string m_BattlePassRewardUIPrefab = c_MiscRewardUI + "_BattlePass";
    public string m_WeeklyBattlePassRewardTitle = "Weekly pass unlocked!";
    public string m_WeeklyBattlePassRewardName = "Weekly pass";
    public string m_WeeklyBattlePassRewardUIPrefab = c_MiscRewardUI + "_WeeklyPass";
    public string m_SpeedRewardTitle = "Double speed for good!";
    public string m_SpeedRewardName = "Double speed";
    public string m_SpeedRewardUIPrefab = c_MiscRewardUI + "_Speed";

    public bool m_HasBooster;
    public bool m_AllowDoubleReward;
    public BoosterCamera? m_Camera;
    public OnRewardEnded? m_EndCallback;

    OnRewardEnded? m_End;
    // While a giver grants ahead of its reveal, the cards its grants register are kept here instead of shown.
    List<RewardCard>? m_Capture;

    /// <summary>Ends a capture, putting back the one it was opened inside, if any.</summary>
    public readonly struct CaptureScope : IDisposable
    {
        readonly RewardManager? m_Manager;
        readonly List<RewardCard>? m_Outer;

        internal CaptureScope(RewardManager _Manager, List<RewardCard>? _Outer)
        {
            m_Manager = _Manager;
            m_Outer = _Outer;
        }

        public void Dispose()
        {
            if (m_Manager is not null) m_Manager.m_Capture = m_Outer;
        }
    }

    /// <summary>
    /// Until the scope ends, every card registered (by a grant that registers its own, as the shard and gear grants do)
    /// is added to <paramref name="_Into"/> instead of the screen: the giver grants and saves first, and shows the cards
    /// later with <see cref="RegisterCards"/>, however long the player waits before the reveal.
    /// </summary>
    public CaptureScope Capture(List<RewardCard> _Into)
    {
        var scope = new CaptureScope(this, m_Capture);
        m_Capture = _Into;
        return scope;
    }

    /// <summary>Registers kept cards, in their order, as their registrations would have.</summary>
    public void RegisterCards(IReadOnlyList<RewardCard> _Cards)
    {
        for (int i = 0; i < _Cards.Count; i++)
        {
            var c = _Cards[i];
            switch (c.Kind)
            {
                case RewardCardKind.Currency: RegisterCurrencyReward(c.Currency, c.Amount); break;
                case RewardCardKind.GearDesign: RegisterGearDesignReward(c.Slot, c.Amount); break;
                case RewardCardKind.Gear when c.Item is GearData gear: RegisterGearReward(gear, c.Rarity, c.Amount); break;
                case RewardCardKind.Hero when c.Item is AllyData hero: RegisterHeroReward(hero); break;
                case RewardCardKind.HeroShard when c.Item is AllyData hero: RegisterHeroShardReward(hero, c.Amount); break;
                case RewardCardKind.CardShard when c.Item is CardData card: RegisterCardShardReward(card, c.Amount); break;
                case RewardCardKind.NoAds: RegisterNoAdsReward(); break;
                case RewardCardKind.BattlePass: RegisterBattlePassReward(); break;
                case RewardCardKind.WeeklyBattlePass: RegisterWeeklyBattlePassReward(); break;
                case RewardCardKind.Speed: RegisterSpeedReward(); break;
            }
        }
    }

    /// <summary>True when the card was kept for later instead of being shown.</summary>
    bool Kept(in RewardCard _Card)
    {
        if (m_Capture is null) return false;
        m_Capture.Add(_Card);
        return true;
    }

    // ---- presentation ----------------------------------------------------------------------------------

    /// <summary>Starts a new presentation: no booster, no reward card.</summary>
    public void Clear()
    {
        m_HasBooster = false;
        RewardView.Instance.Clear();
    }

    public void CreateBooster(BoosterType _Type, BoosterSizeType _Size)
    {
        int type = Math.Clamp((int)_Type, 0, m_Boosters.Count - 1);
        var materials = m_Boosters[type].m_Materials;
        var material = materials.Count == 0 ? Color.White : materials[Math.Clamp((int)_Size, 0, materials.Count - 1)];
        CreateBooster(material);
    }

    public void CreateBooster(Color _Material)
    {
        m_HasBooster = true;
        DestroyCamera();
        m_Camera = CreateBoosterCamera(new Vector2(1080f, 1920f), 60f, _Material);
        RewardView.Instance.SetBoosterTexture(m_Camera.GetRenderTexture());
    }

    public BoosterCamera CreateBoosterCamera(Vector2 _TexSize, float _FOV, BoosterType _Type, BoosterSizeType _Size)
    {
        int type = Math.Clamp((int)_Type, 0, m_Boosters.Count - 1);
        var materials = m_Boosters[type].m_Materials;
        return CreateBoosterCamera(_TexSize, _FOV, materials.Count == 0 ? Color.White : materials[Math.Clamp((int)_Size, 0, materials.Count - 1)]);
    }

    public BoosterCamera CreateBoosterCamera(Vector2 _TexSize, float _FOV, Color _Material)
    {
        var camera = m_CameraPrefab(null);
        camera.Init(_TexSize, _FOV, _Material);
        return camera;
    }

    public void RegisterCurrencyReward(GameCurrencyType _Type, int _Amount)
    {
        if (Kept(new RewardCard(RewardCardKind.Currency, _Amount, Currency: _Type))) return;
        var ui = CreateCard<CurrencyRewardUI>(m_CurrencyRewardUIPrefab);
        ui?.Init(GetCurrencyName(_Type), GetCurrencyBackColor(_Type), CurrencyManager.Instance.GetCurrencyIcon(_Type), Amount(_Amount));
        Register(null, null, null, ui);
    }

    public void RegisterGearDesignReward(GearSlotType _SlotType, int _Amount)
    {
        if (Kept(new RewardCard(RewardCardKind.GearDesign, _Amount, Slot: _SlotType))) return;
        var ui = CreateCard<CurrencyRewardUI>(m_CurrencyRewardUIPrefab);
        var slot = GearManager.Instance.GetSlot(_SlotType);
        ui?.Init(GetGearDesignName(slot?.m_NameText), m_GearDesignBackColor, slot?.m_CurrencyIcon, Amount(_Amount));
        Register(null, null, null, ui);
    }

    public void RegisterGearReward(GearData _Gear, GearRarity _Rarity, int _Amount)
    {
        if (Kept(new RewardCard(RewardCardKind.Gear, _Amount, Rarity: _Rarity, Item: _Gear))) return;
        var gears = GearManager.Instance;
        var color = gears?.GetRarityColor(_Rarity) ?? Color.White;
        var ui = CreateCard<GearRewardUI>(m_GearRewardUIPrefab);
        ui?.Init(_Gear.m_DisplayName, color, _Gear.m_Icon, Amount(_Amount));
        string title = GameSystem.GetColorizedText(gears?.GetRarityName(_Rarity) ?? _Rarity.ToString(), color);
        Register(title, _Gear.m_DisplayName, gears?.GetSetName(_Gear.m_Set), ui);
    }

    public void RegisterHeroReward(AllyData _Ally)
    {
        if (Kept(new RewardCard(RewardCardKind.Hero, Item: _Ally))) return;
        var ui = CreateCard<HeroRewardUI>(m_HeroRewardUIPrefab);
        ui?.Init(_Ally);
        Register("New Hero Unlocked", null, _Ally.m_DisplayName, ui);
    }

    public void RegisterHeroShardReward(AllyData _Ally, int _Amount)
    {
        if (Kept(new RewardCard(RewardCardKind.HeroShard, _Amount, Item: _Ally))) return;
        var ui = CreateCard<HeroShardRewardUI>(m_HeroShardRewardUIPrefab);
        // "Knight shards": the hero's name alone under its portrait reads as the hero itself.
        ui?.Init(HeroShardsName(_Ally), _Ally.m_BgColor, _Ally.m_Icon, Amount(_Amount));
        Register(null, null, null, ui);
    }

    /// <summary>What a card of a hero's shards is called: "Knight shards".</summary>
    public static string HeroShardsName(AllyData _Ally) => _Ally.m_DisplayName + " shards";

    public void RegisterCardShardReward(CardData _Card, int _Amount)
    {
        if (Kept(new RewardCard(RewardCardKind.CardShard, _Amount, Item: _Card))) return;
        var color = CardManager.Instance.GetRarity(_Card.m_Rarity)?.m_Color ?? Color.White;
        var ui = CreateCard<CardShardRewardUI>(m_CardShardRewardUIPrefab);
        ui?.Init(_Card.m_DisplayName, color, _Card.m_Icon, Amount(_Amount));
        Register(null, null, null, ui);
    }

    public void RegisterNoAdsReward()
    {
        if (!Kept(new RewardCard(RewardCardKind.NoAds))) RegisterMisc(m_NoAdsRewardUIPrefab, m_NoAdsRewardTitle, m_NoAdsRewardName);
    }

    public void RegisterBattlePassReward()
    {
        if (!Kept(new RewardCard(RewardCardKind.BattlePass))) RegisterMisc(m_BattlePassRewardUIPrefab, m_BattlePassRewardTitle, m_BattlePassRewardName);
    }

    public void RegisterWeeklyBattlePassReward()
    {
        if (!Kept(new RewardCard(RewardCardKind.WeeklyBattlePass))) RegisterMisc(m_WeeklyBattlePassRewardUIPrefab, m_WeeklyBattlePassRewardTitle, m_WeeklyBattlePassRewardName);
    }

    public void RegisterSpeedReward()
    {
        if (!Kept(new RewardCard(RewardCardKind.Speed))) RegisterMisc(m_SpeedRewardUIPrefab, m_SpeedRewardTitle, m_SpeedRewardName);
    }

    void RegisterMisc(string _Template, string _Title, string _Name)
    {
        var ui = CreateCard<MiscRewardUI>(_Template);
        ui?.Init(_Name);
        Register(_Title, null, null, ui);
    }

    /// <summary>Plays the screen: with a booster it waits for "Open", otherwise the reveal starts at once.</summary>
    public void Play(bool _AllowDoubleReward, OnRewardEnded? _OnEnded)
    {
        m_AllowDoubleReward = _AllowDoubleReward;
        m_EndCallback = _OnEnded;
        var view = RewardView.Instance;
        if (view is null)
        {
            End(false);
            return;
        }
        if (m_HasBooster) view.PrepareOpen();
        else view.PlayRewards(_AllowDoubleReward, m_End ??= End);
        view.Show();
    }

    /// <summary>The view's "Open" button: the booster opens, then the reveal starts.</summary>
    public void OnOpenButton()
    {
        if (m_Camera is not null && m_Camera.exists) m_Camera.Open(OnOpenEnded);
        else OnOpenEnded();
    }

    public void OnOpenEnded() => RewardView.Instance.PlayRewards(m_AllowDoubleReward, m_End ??= End);

    /// <summary>The end of a presentation: the booster goes, the screen clears and hides, then the giver is called back.</summary>
    public void End(bool _DoubleReward)
    {
        if (m_HasBooster)
        {
            RewardView.Instance.ClearBoosterTexture();
            DestroyCamera();
        }
        var view = RewardView.Instance;
        if (view is not null)
        {
            view.Clear();
            view.Hide();
        }
        var callback = m_EndCallback;
        m_EndCallback = null;
        callback?.Invoke(_DoubleReward);
    }

    // ---- grant and register ----------------------------------------------------------------------------

    /// <summary>Credits the chapter's soft-currency reward and shows it.</summary>
    public void GiveChapterSCReward(int _ChapterIndex)
    {
        int amount = GameSystem.GetSCRewardFromChapter(_ChapterIndex);
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.Soft, amount);
        RegisterCurrencyReward(GameCurrencyType.Soft, amount);
    }

    /// <summary>Credits the chapter's hero-token reward and shows it.</summary>
    public void GiveChapterHeroTokenReward(int _ChapterIndex)
    {
        int amount = GameSystem.GetHeroTokenRewardFromChapter(_ChapterIndex);
        CurrencyManager.Instance.EarnCurrency(GameCurrencyType.HeroToken, amount);
        RegisterCurrencyReward(GameCurrencyType.HeroToken, amount);
    }

    // ---- lookups ---------------------------------------------------------------------------------

    public string GetBoosterIcon(BoosterType _Type)
    {
        int i = (int)_Type;
        return i >= 0 && i < m_BoosterIcons.Count ? m_BoosterIcons[i] : "";
    }

    public static string GetBoosterSizeText(BoosterSizeType _Size) => _Size switch
    {
        BoosterSizeType.TINY => "Tiny",
        BoosterSizeType.SMALL => "Small",
        BoosterSizeType.MEDIUM => "Medium",
        BoosterSizeType.LARGE => "Large",
        BoosterSizeType.ULTIMATE => "Ultimate",
        _ => "",
    };

    /// <summary>
    /// What a currency's reward card is called: "Gems", "Crystals", "Hero tokens", "Card jokers", or the keys of the
    /// dungeon the currency enters ("Quarry keys" for the Golem Quarry's).
    /// </summary>
    public static string GetCurrencyName(GameCurrencyType _Type) => _Type switch
    {
        GameCurrencyType.Soft => Constants.c_SCDisplayName,
        GameCurrencyType.Hard => Constants.c_HCDisplayName,
        GameCurrencyType.HeroToken => "Hero tokens",
        GameCurrencyType.CardJoker => "Card jokers",
        GameCurrencyType.CardDungeonToken or GameCurrencyType.GearDungeonToken => DungeonKeysName(_Type),
        GameCurrencyType.XP => "Experience",
        _ => "Coins",
    };

    /// <summary>The last word of the name of the dungeon a key currency enters, with "keys": "Quarry keys", "Vault keys".</summary>
    static string DungeonKeysName(GameCurrencyType _Type)
    {
        var dungeons = ContentDatabase.Current?.GetAll<DungeonData>();
        if (dungeons is not null)
            foreach (var dungeon in dungeons)
                if (dungeon.m_EnterCurrencyType == _Type && dungeon.m_DisplayName.Length > 0)
                {
                    string name = dungeon.m_DisplayName.Trim();
                    int space = name.LastIndexOf(' ');
                    return (space < 0 ? name : name[(space + 1)..]) + " keys";
                }
        return "Dungeon keys";
    }

    /// <summary>What a gear design reward card is called: the slot's designs ("Helmet designs").</summary>
    public static string GetGearDesignName(string? _SlotName) => string.IsNullOrEmpty(_SlotName) ? "Gear designs" : _SlotName + " designs";

    /// <summary>The background of a currency's reward card; both dungeon keys share one, currencies without a colour are white.</summary>
    public Color GetCurrencyBackColor(GameCurrencyType _Type) => _Type switch
    {
        GameCurrencyType.Soft => m_SCBackColor,
        GameCurrencyType.HeroToken => m_HeroTokenBackColor,
        GameCurrencyType.CardDungeonToken or GameCurrencyType.GearDungeonToken => m_DungeonKeyBackColor,
        GameCurrencyType.Hard => m_HCBackColor,
        GameCurrencyType.CardJoker => m_CardJokerBackColor,
        _ => Color.White,
    };

    static string Amount(int _Amount) => "x" + _Amount.ToString(CultureInfo.InvariantCulture);

    T? CreateCard<T>(string _Template) where T : RewardUI
    {
        var view = RewardView.Instance;
        if (view is null || !Templates.Has(_Template)) return null;
        var go = Objects.Instantiate(_Template, view.transform);
        var ui = go?.GetComponent<T>();
        if (ui is null && go is not null) Objects.Destroy(go);
        return ui;
    }

    static void Register(string? _Title, string? _Subtitle, string? _Bottom, RewardUI? _Card)
    {
        if (_Card is null) return;
        RewardView.Instance.RegisterReward(_Title, _Subtitle, _Bottom, _Card);
    }

    void DestroyCamera()
    {
        if (m_Camera is not null && m_Camera.exists) Objects.Destroy(m_Camera.gameObject);
        m_Camera = null;
    }
}
