using System.ComponentModel;
using System.Globalization;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// The game's entries of the debug options panel: the game speed, grants of every kind, a chapter to jump to, a save
/// snapshot to load and a full reset. The panel makes one instance and lists <see cref="Entries"/>; the three values
/// live as long as the panel and are not saved.
/// </summary>
public sealed class DebugOptions : INotifyPropertyChanged
{
    public const string c_GameSpeedCategory = "Game Speed";
    public const string c_EarnsCategory = "Earns";
    public const string c_LoadChapterCategory = "Load Chapter";
    public const string c_LoadSaveCategory = "Load Save";
    public const string c_ResetGameCategory = "Reset Game";

    public enum EntryKind { Toggle, Integer, Text, Action }

    /// <summary>One entry of the panel, in its category: a toggle, a number, a text or an action.</summary>
    public sealed record Entry(string Category, string Name, EntryKind Kind, Action? Run = null);

    // The panel's bound values keep the names its bindings give them.
#pragma warning disable IDE1006
    string _saveName = "SaveName";
    int _amount;
    int _chapterIndex;
#pragma warning restore IDE1006

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The entries by category, in the panel's order.</summary>
    public IReadOnlyList<Entry> Entries { get; }

    public DebugOptions()
    {
        Entries = new List<Entry>
        {
            new(c_GameSpeedCategory, nameof(SpeedX2), EntryKind.Toggle),
            new(c_EarnsCategory, nameof(Amount), EntryKind.Integer),
            new(c_EarnsCategory, nameof(EarnXP), EntryKind.Action, EarnXP),
            new(c_EarnsCategory, nameof(EarnGems), EntryKind.Action, EarnGems),
            new(c_EarnsCategory, nameof(EarnHeroShards), EntryKind.Action, EarnHeroShards),
            new(c_EarnsCategory, nameof(EarnCards), EntryKind.Action, EarnCards),
            new(c_EarnsCategory, nameof(EarnGears), EntryKind.Action, EarnGears),
            new(c_EarnsCategory, nameof(EarnGearDesigns), EntryKind.Action, EarnGearDesigns),
            new(c_EarnsCategory, nameof(EarnDungeonKeys), EntryKind.Action, EarnDungeonKeys),
            new(c_LoadChapterCategory, nameof(ChapterIndex), EntryKind.Integer),
            new(c_LoadChapterCategory, nameof(SetChapter), EntryKind.Action, SetChapter),
            new(c_LoadSaveCategory, nameof(SaveName), EntryKind.Text),
            new(c_LoadSaveCategory, nameof(LoadSave), EntryKind.Action, LoadSave),
            new(c_ResetGameCategory, nameof(ResetGame), EntryKind.Action, ResetGame),
        };
    }

    // ---- Game Speed ------------------------------------------------------------------------------

    /// <summary>On exactly when the game speed is 2.</summary>
    public bool SpeedX2
    {
        get => GameManager.s_GameSpeed == 2f;
        set
        {
            float speed = value ? 2f : 1f;
            var gm = GameManager.InstanceIfAny;
            if (gm is not null) gm.SetGameSpeed(speed);
            else GameManager.s_GameSpeed = speed;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(SpeedX2)));
        }
    }

    // ---- Earns -----------------------------------------------------------------------------------

    /// <summary>How much each grant of the Earns category gives.</summary>
    public int Amount
    {
        get => _amount;
        set { Changed(nameof(Amount), value.ToString(CultureInfo.InvariantCulture)); _amount = value; }
    }

    public void EarnXP() => XPManager.InstanceIfAny?.EarnXP(Amount);

    /// <summary>Soft currency, without the fly-in.</summary>
    public void EarnGems() => Earn(GameCurrencyType.Soft);

    /// <summary>Shards to every unlocked hero.</summary>
    public void EarnHeroShards()
    {
        AllyManager.InstanceIfAny?.CheatEarnAllyShards(Amount);
        PlayerPrefSystem.ForceSave();
    }

    public void EarnCards() => CardManager.InstanceIfAny?.CheatEarnCardShards(Amount);

    public void EarnGears() => GearManager.InstanceIfAny?.CheatEarnGears(Amount);

    public void EarnGearDesigns() => GearManager.InstanceIfAny?.CheatEarnGearDesigns(Amount);

    /// <summary>Keys of both dungeons: the card dungeon's, then the gear dungeon's, without the fly-in.</summary>
    public void EarnDungeonKeys()
    {
        Earn(GameCurrencyType.CardDungeonToken);
        Earn(GameCurrencyType.GearDungeonToken);
    }

    void Earn(GameCurrencyType _Type)
    {
        var currencies = CurrencyManager.InstanceIfAny;
        if (currencies is null) return;
        currencies.EarnCurrency(_Type, Amount);
        PlayerPrefSystem.ForceSave();
    }

    // ---- Load Chapter ----------------------------------------------------------------------------

    public int ChapterIndex
    {
        get => _chapterIndex;
        set { Changed(nameof(ChapterIndex), value.ToString(CultureInfo.InvariantCulture)); _chapterIndex = value; }
    }

    /// <summary>Saves the chapter and starts the game again on it.</summary>
    public void SetChapter()
    {
        SaveManager.SetChapter(ChapterIndex);
        PlayerPrefSystem.ForceSave();
        Reload();
    }

    // ---- Load Save -------------------------------------------------------------------------------

    /// <summary>The name of the save snapshot to load, one of <see cref="GetSaveNames"/>.</summary>
    public string SaveName
    {
        get => _saveName;
        set { Changed(nameof(SaveName), value ?? ""); _saveName = value ?? ""; }
    }

    /// <summary>The snapshots shipped with the game, the only names <see cref="LoadSave"/> takes.</summary>
    public static List<string> GetSaveNames() => SaveFileBridge.GetFiles();

    /// <summary>Replaces the save with the snapshot and starts the game again on it; a snapshot that does not load leaves the save and the scene as they are.</summary>
    public void LoadSave()
    {
        var saves = SaveManager.InstanceIfAny;
        if (saves is null || !saves.LoadFile(SaveName)) return;
        Reload();
    }

    // ---- Reset Game ------------------------------------------------------------------------------

    /// <summary>Every saved key removed, then the game starts again as on a first launch.</summary>
    public void ResetGame()
    {
        PlayerPrefSystem.DeleteAll();
        PlayerPrefSystem.ForceSave();
        Reload();
    }

    // ---- shared ----------------------------------------------------------------------------------

    void Changed(string _Option, string _Value)
    {
        Log.Info("Debug option " + _Option + " = " + _Value);
        PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(_Option));
    }

    /// <summary>Starts the game again on the save as it now is (the scene "Game" loaded anew).</summary>
    public static void Reload()
    {
        var gm = GameManager.InstanceIfAny;
        if (gm is not null) gm.ReloadScene(false);
        else Scenes.Load(GameBoot.c_GameScene);
    }
}
