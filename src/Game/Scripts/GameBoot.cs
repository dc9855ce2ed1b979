using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// Registers the game's scenes and templates with the engine. Called once by the program and by tests.
/// Broken content stops it with an <see cref="InvalidDataException"/> that names the file and the field.
/// </summary>
public static class GameBoot
{
    public const string c_GameScene = "Game";

    static bool s_Registered;

    public static void Register()
    {
        if (s_Registered) return;
        TrackLibrary.Load();
        GameIcons.Register();
        RunIcons.Register();
        CardIcons.Register();
        GearIcons.Register();
        ChestArt.Register();
        DungeonArt.Register();
        TutoArt.Register();
        AllyTemplates.RegisterAll();
        // Each hero's own templates and pictures: the class marked [HeroTemplates] in its folder.
        GameTypes.CallMarked<HeroTemplatesAttribute>(HeroTemplatesAttribute.c_Method);
        AllyEffects.Register();
        GameMode_Classic.RegisterTemplate();
        GameMode_Try.RegisterTemplate();
        GameMode_AllCoinsAtStart.RegisterTemplate();
        GameMode_RockGolem.RegisterTemplate();
        Enviro.RegisterTemplates();
        FigureContent.Load();
        LifeBarTemplates.Register();
        ChoiceBoardArt.RegisterTemplate();
        EnemyEffects.Register();
        EnemyTemplates.Register();
        EnemyRockGolem.RegisterTemplate();
        MainBaseTemplates.Register();
        GenericBlockTemplates.Register();
        // The UI widgets' templates too: the offer records of the content name some of them.
        UITemplates.Register();
        s_Registered = true;
        Scenes.Register(c_GameScene, BuildGameScene);
    }

    /// <summary>The one scene of the game: its managers and screens.</summary>
    static void BuildGameScene() => BuildScene();

    /// <summary>Builds the objects of the scene "Game" into the current scene (showcases reuse it).</summary>
    public static void BuildScene()
    {
        new GameObject("Game");
        BuildManagers();
    }

    /// <summary>The enemies of the menu's chapter preview: the first three kinds of the content.</summary>
    static List<EnemyData> PreviewEnemies()
    {
        var all = ContentDatabase.Current?.GetAll<EnemyData>();
        var list = new List<EnemyData>();
        if (all is null) return list;
        for (int i = 0; i < all.Count && list.Count < 3; i++) list.Add(all[i]);
        return list;
    }

    /// <summary>The managers of a run and of what it earns: the hero roster, the cards, the rewards and the popups.</summary>
    static void BuildRunManagers()
    {
        new GameObject("AllyManager").AddComponent<AllyManager>();
        new GameObject("CardManager").AddComponent<CardManager>();
        new GameObject("XPManager").AddComponent<XPManager>();
        new GameObject("GearManager").AddComponent<GearManager>();
        new GameObject("RewardManager").AddComponent<RewardManager>();
        new GameObject("PopupManager").AddComponent<PopupManager>();
        new GameObject("BattlePassManager").AddComponent<BattlePassManager>();
        // The shop lives for the process, as the ad policy does: a reload keeps the one made by the first build.
        if (ShopManager.InstanceIfAny is null) new GameObject("ShopManager").AddComponent<ShopManager>();
        new GameObject("ConversionManager").AddComponent<ConversionManager>();
        new GameObject("DungeonManager").AddComponent<DungeonManager>();
        new GameObject("TimedBonusManager").AddComponent<TimedBonusManager>();
        new GameObject("RateUsManager").AddComponent<RateUsManager>();
    }

    /// <summary>The flow and economy managers: game flow first, then the phase machine and the currencies.</summary>
    static void BuildManagers()
    {
        var gameManager = new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("FSMManager").AddComponent<FSMManager>();
        new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        new GameObject("SaveManager").AddComponent<SaveManager>();
        new GameObject("VibrationManager").AddComponent<VibrationManager>();
        // The ad policy lives for the process: a reload keeps the one made by the first build.
        if (AdManager.InstanceIfAny is null) new GameObject("AdManager").AddComponent<AdManager>();
        var choices = new GameObject("ChoiceManager").AddComponent<ChoiceManager>();
        choices.m_TutoChoices = new List<ChoiceManager.Choice>(ContentDatabase.Current?.GetCampaign()?.m_TutoChoices ?? new List<ChoiceManager.Choice>());
        new GameObject("InputManager").AddComponent<InputManager>();
        var enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        enemies.m_PreviewEnemies = PreviewEnemies();
        BuildRunManagers();
        TutoManager.Build();
        WorldPresentation.Build();
        new GameObject("UIBinding").AddComponent<UIBinding>();
        new GameObject("BackKey").AddComponent<BackKey>();
        FlowScreens.Build();

        // Game mode templates are kept inactive in the scene; playing one makes a live copy of it.
        var modes = new GameObject("GameModeTemplates");
        modes.SetActive(false);
        gameManager.m_DefaultGameMode = Objects.Instantiate(GameMode_Classic.c_Key, modes.transform)?.GetComponent<GameMode>();
        var allies = AllyManager.InstanceIfAny;
        if (allies is not null) allies.m_TryGameMode = Objects.Instantiate(GameMode_Try.c_Key, modes.transform)?.GetComponent<GameMode>();
    }
}
