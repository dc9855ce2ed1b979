using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The hidden cheat popup, opened by four quick taps in the top-right corner. The right access code skips the
/// early game: the intro and the heroes step saved as done, the tutorial counted as done, the save moved up to
/// chapter 15 (a save past it keeps its chapter) with plenty of soft currency and hero tokens, and the game started
/// again on it. A wrong code is ignored and the popup stays open.
/// </summary>
public sealed class CheatPopup : View<CheatPopup>
{
    /// <summary>The access code when the settings name none.</summary>
    public const string c_Password = "318046";
    /// <summary>The environment setting that replaces the access code.</summary>
    public const string c_PasswordVariable = "WENDHOLD_CHEAT_CODE";
    /// <summary>The chapter index the code moves a save below it up to.</summary>
    public const int c_CheatChapter = 14;
    /// <summary>The soft currency and hero tokens the code grants.</summary>
    public const int c_CheatCurrency = 99999;

    /// <summary>Replaces the access code of the settings (tests).</summary>
    public static string? s_PasswordOverride;

    public InputField? m_PasswordField;

    /// <summary>The access code: the environment setting when it names one, else the built-in code.</summary>
    public static string GetPassword()
    {
        if (s_PasswordOverride is { Length: > 0 } o) return o;
        string? set = Environment.GetEnvironmentVariable(c_PasswordVariable);
        return string.IsNullOrEmpty(set) ? c_Password : set;
    }

    /// <summary>Builds the popup into the scene, over the other popups.</summary>
    public static void Build()
    {
        var card = PopupCard<CheatPopup>("CheatPopup", FlowScreens.c_CheatOrder, 640f, "Cheats", out var view);
        CloseButton(card, view.OnCloseButton);
        ShadowLabel("Prompt", card.transform, 60f, 170f, 740f, 70f, "Access code", 48f, TextLight);

        var box = Place("Code", card.transform, 150f, 260f, 560f, 120f);
        Picture(box, "rounded", new Color(0.93f, 0.94f, 0.98f), takesPresses: true);
        var field = box.gameObject.AddComponent<InputField>();
        // Every character is kept as typed: a code with a stray space is a wrong code, not the right one.
        field.contentType = InputContentType.Standard;
        field.characterLimit = 16;
        field.textComponent = Label(Rect("Value", box.transform).Stretch(30f, 0f, 30f, 0f), "", 60f, TextDark);
        field.placeholder = Label(Rect("Hint", box.transform).Stretch(30f, 0f, 30f, 0f), "tap and type", 44f,
            new Color(0.45f, 0.47f, 0.55f)).gameObject;
        field.onSubmit += _ => view.OnCheatButton();
        view.m_PasswordField = field;

        TextButton(card, "Validate", 230f, 440f, 400f, 140f, GameIcons.ButtonOrange, "OK", view.OnCheatButton);
    }

    public override void Show()
    {
        m_PasswordField?.SetTextWithoutNotify("");
        base.Show();
        m_PasswordField?.ActivateInputField();
    }

    /// <summary>The validate button: the exact access code skips the early game and restarts the scene; anything else does nothing.</summary>
    public void OnCheatButton()
    {
        string typed = m_PasswordField?.text ?? "";
        if (!string.Equals(typed, GetPassword(), StringComparison.Ordinal)) return;
        SaveManager.SetTutoStepDone(TutoManager.c_IntroSaveKey);
        SaveManager.SetTutoStepDone(TutoManager.c_UpgradeSaveKey);
        SaveManager.SetTutoDone();
        // It skips the early game and never takes a save back: a save past chapter 15 keeps its own.
        if (SaveManager.GetChapter() < c_CheatChapter) SaveManager.SetChapter(c_CheatChapter);
        var currencies = CurrencyManager.InstanceIfAny;
        if (currencies is not null)
        {
            currencies.EarnCurrency(GameCurrencyType.Soft, c_CheatCurrency);
            currencies.EarnCurrency(GameCurrencyType.HeroToken, c_CheatCurrency);
        }
        PlayerPrefSystem.ForceSave();
        DebugOptions.Reload();
    }

    public void OnCloseButton()
    {
        m_PasswordField?.DeactivateInputField();
        Hide();
    }

    public override BackKey.Answer OnBackKey() { OnCloseButton(); return BackKey.Answer.Handled; }
}
