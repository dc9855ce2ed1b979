namespace Wendhold.Game;

/// <summary>
/// The screens of the scene "Game", at the 1080 x 1920 reference. Each screen builds its own widgets in the file
/// of its class; this is only the list of them and the sorting orders that keep popups over the menu and the
/// feedback overlay over everything. A new screen is its file and one line in <see cref="s_Screens"/>.
/// </summary>
public static class FlowScreens
{
    public const int c_MenuOrder = 0;
    public const int c_CurrencyOrder = 20;
    public const int c_PopupOrder = 100;
    /// <summary>The tutorial's overlay: over the popups it points into, under the reward screens.</summary>
    public const int c_TutoOrder = c_PopupOrder + 5;
    public const int c_CheatOrder = 120;
    public const int c_FeedbackOrder = 300;
    /// <summary>The fight's damage numbers: over the world and the units' life bars, under every screen, so a number
    /// rising from an enemy at the top of the track passes under the coins and wave bars instead of over them.</summary>
    public const int c_DamageNumberOrder = c_MenuOrder - 1;

    /// <summary>The screens, built in this order (among equal sorting orders, a later one draws over an earlier one).</summary>
    public static readonly IReadOnlyList<Action> s_Screens = new Action[]
    {
        PreparationView.Build,
        ProgressionView.Build,
        CurrencyView.Build,
        BlockDescView.Build,
        XPBarView.Build,
        BattlePassView.Build,
        WeeklyBattlePassPopup.Build,
        DungeonPopupView.Build,
        IAPPopup.Build,
        SpellView.Build,
        CardChoiceView.Build,
        ReviveView.Build,
        EndView.Build,
        RewardView.Build,
        DebugPanelView.BuildOpener,
        UIFeedbacksView.Build,
        LoadingView.Build,
    };

    /// <summary>
    /// The popups that most visits never open (a card, a piece of gear, the gear merge, a hero's deck and perks, the
    /// settings, the pause, the experience levels, a conversion deal, the speed offer, a chest, the cheats, the
    /// announcements of a new level or feature, a hero's shards, the debug options panel that only --debug starts, the
    /// tutorial's overlay once its steps are done): the scene builds each the first time its
    /// <c>Instance</c> is asked for, not with the rest, so a level's rebuild of the scene does not make them again for
    /// nothing. What looks at one only while it shows reads <c>InstanceIfAny</c>.
    /// </summary>
    public static readonly IReadOnlyList<(Type type, Action build)> s_BuiltWhenAsked = new (Type, Action)[]
    {
        (typeof(AllyDeckView), AllyDeckView.Build),
        (typeof(CardView), CardView.Build),
        (typeof(GearView), GearView.Build),
        (typeof(GearMergeView), GearMergeView.Build),
        (typeof(SettingsPopup), SettingsPopup.Build),
        (typeof(PausePopup), PausePopup.Build),
        (typeof(AllyPerkView), AllyPerkView.Build),
        (typeof(XPView), XPView.Build),
        (typeof(ConversionPopup), ConversionPopup.Build),
        (typeof(SpeedPopup), SpeedPopup.Build),
        (typeof(ChestOpeningView), ChestOpeningView.Build),
        (typeof(CheatPopup), CheatPopup.Build),
        (typeof(InfoPopup), InfoPopup.Build),
        (typeof(AllyShardPopup), AllyShardPopup.Build),
        (typeof(DebugPanelView), DebugPanelView.Build),
        (typeof(TutoView), TutoView.Build),
    };

    /// <summary>Registers the UI templates, then builds every screen into the scene, each hidden (those of <see
    /// cref="s_BuiltWhenAsked"/> when first asked for).</summary>
    public static void Build()
    {
        UITemplates.Register();
        for (int i = 0; i < s_Screens.Count; i++)
        {
            // Under the allocation trace each screen's widgets count for its class's "Build".
            using var traced = new Wendhold.Engine.AllocationScope(s_Screens[i].Method.DeclaringType!, "Build");
            s_Screens[i]();
        }
        for (int i = 0; i < s_BuiltWhenAsked.Count; i++) SceneManagers.BuildWhenAsked(s_BuiltWhenAsked[i].type, s_BuiltWhenAsked[i].build);
    }
}
