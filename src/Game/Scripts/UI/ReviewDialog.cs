using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The store's rating dialog as the desktop's review stand-in shows it: a sheet over everything with the game's
/// name, five stars and "Not now". A tapped star lights the stars up to it and the dialog closes a moment later;
/// "Not now" closes it at once. Either answer goes back to the review service, which then ends its launch step.
/// It belongs to the store, not to the game: it survives a scene load and keeps no game state.
/// </summary>
public sealed class ReviewDialog : BackKeyLayer
{
    /// <summary>Above every screen of the game and the ad overlays.</summary>
    public const int c_SortingOrder = 1100;
    public const int c_StarCount = 5;
    /// <summary>Real seconds the lit stars stay before the dialog closes.</summary>
    public const float c_ThanksSeconds = 0.5f;

    static readonly Color s_StarOff = new(1f, 1f, 1f, 0.3f);
    static readonly Color s_StarOn = Color.White;
    static readonly Color s_Grey = new(0.38f, 0.4f, 0.46f);

    public readonly Button[] m_Stars = new Button[c_StarCount];
    readonly Image[] m_StarImages = new Image[c_StarCount];
    public Button? m_NotNow;
    public Text? m_Prompt;
    Action<int>? m_OnAnswer;
    int m_Given;
    float m_CloseAt = -1f;

    /// <summary>Opens the dialog; <paramref name="_OnAnswer"/> gets the stars given (0 for "Not now") when it closes.</summary>
    public static ReviewDialog Open(Action<int> _OnAnswer)
    {
        GameIcons.Register();
        var root = ScreenRoot("ReviewDialog", null, c_SortingOrder, out _);
        Objects.SurviveLoad(root);
        var view = root.AddComponent<ReviewDialog>();
        view.m_OnAnswer = _OnAnswer;
        Picture(Rect("Dim", root.transform).Stretch(), null, new Color(0f, 0f, 0f, 0.55f), takesPresses: true);

        var sheet = Place("Sheet", root.transform, 90f, 610f, 900f, 700f);
        Picture(sheet, null, new Color(0.98f, 0.98f, 0.99f), takesPresses: true);
        var icon = Place("AppIcon", sheet.transform, 390f, 50f, 120f, 120f);
        Picture(icon, GameIcons.ButtonOrange, Color.White);
        Label(Rect("Letter", icon.transform).Stretch(0f, 0f, 0f, 12f), "W", 76f, TextLight);
        Label(Place("Title", sheet.transform, 0f, 190f, 900f, 80f), "Enjoying Wendhold?", 60f, TextDark);
        view.m_Prompt = Label(Place("Prompt", sheet.transform, 0f, 270f, 900f, 60f), "Tap a star to rate it.", 40f, s_Grey);

        const float size = 130f, gap = 20f;
        float left = (900f - c_StarCount * size - (c_StarCount - 1) * gap) * 0.5f;
        for (int i = 0; i < c_StarCount; i++)
        {
            int stars = i + 1;
            var rt = Place("Star" + stars.ToString(CultureInfo.InvariantCulture), sheet.transform, left + i * (size + gap), 350f, size, size);
            view.m_Stars[i] = Button(rt, GameIcons.Star, s_StarOff, () => view.OnStar(stars));
            view.m_StarImages[i] = rt.GetComponent<Image>()!;
        }

        Picture("Divider", sheet.transform, 0f, 530f, 900f, 3f, null, new Color(0.86f, 0.87f, 0.9f));
        var notNow = Place("NotNow", sheet.transform, 0f, 533f, 900f, 110f);
        Picture(notNow, null, new Color(0.98f, 0.98f, 0.99f), takesPresses: true);
        view.m_NotNow = notNow.gameObject.AddComponent<Button>();
        view.m_NotNow.onClick += view.OnNotNow;
        Label(Rect("Label", notNow.transform).Stretch(), "Not now", 46f, new Color(0.12f, 0.42f, 0.86f));
        Label(Place("Note", sheet.transform, 0f, 640f, 900f, 50f), "Test review: no store is connected", 30f, s_Grey);
        return view;
    }

    /// <summary>The stars given so far (0 until one is tapped).</summary>
    public int stars => m_Given;

    public void OnStar(int _Stars)
    {
        if (m_CloseAt >= 0f) return;
        m_Given = Math.Clamp(_Stars, 1, c_StarCount);
        for (int i = 0; i < c_StarCount; i++) m_StarImages[i].color = i < m_Given ? s_StarOn : s_StarOff;
        if (m_Prompt is not null) m_Prompt.text = "Thanks for your rating!";
        m_CloseAt = Time.unscaledTime + c_ThanksSeconds;
    }

    public void OnNotNow()
    {
        if (m_CloseAt >= 0f) return;
        Close();
    }

    // ---- the back key: on top, the dialog does what "Not now" does ----------------------------------------

    protected override BackKey.Answer AnswerBack()
    {
        OnNotNow();
        return BackKey.Answer.Handled;
    }

    protected override void OnUpdate()
    {
        if (m_CloseAt >= 0f && Time.unscaledTime >= m_CloseAt) Close();
    }

    void Close()
    {
        var answer = m_OnAnswer;
        m_OnAnswer = null;
        m_CloseAt = float.MaxValue;
        Objects.Destroy(gameObject);
        answer?.Invoke(m_Given);
    }
}
