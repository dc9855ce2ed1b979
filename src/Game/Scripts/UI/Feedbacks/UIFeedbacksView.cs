using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// A transparent overlay above every screen: currency fly-ins and floating texts, and the hidden corner taps
/// that open the cheat popup; the fight's damage numbers float on a layer of their own under the screens. Positions are canvas positions (reference pixels, origin at the top-left).
/// </summary>
public sealed class UIFeedbacksView : View<UIFeedbacksView>
{
    /// <summary>Side of the square at the top-right corner, in screen pixels, that counts the hidden taps.</summary>
    public const float c_CheatCornerSize = 200f;
    /// <summary>Longest gap between two taps of one series, in seconds.</summary>
    public const float c_CheatTapGap = 0.5f;

    public RectTransform? m_ContainerTr;
    /// <summary>Where the fight's damage numbers float.</summary>
    public FloatingNumbers? m_Numbers;
    public string m_CurrencyLinePrefab = UITemplates.c_CurrencyLine;
    public string m_TextFeedbackPrefab = UITemplates.c_TextFeedback;
    public float m_CurrencyDuration = 0.8f;
    public Curve m_CurrencyCurve = Curve.EaseInOut();
    public float m_CurrencyScaleFactor = 1.5f;
    public Curve m_CurrencyScaleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f));
    public float m_LastCheatButton;
    public int m_CheatButtonCount;

    /// <summary>Builds the overlay into the scene: one container over the whole screen, above every other screen.</summary>
    public static void Build()
    {
        var root = ScreenRoot("UIFeedbacksView", null, FlowScreens.c_FeedbackOrder, out var group);
        var view = root.AddComponent<UIFeedbacksView>();
        view.m_Group = group;
        view.m_ContainerTr = Rect("Container", root.transform).Stretch();
        // The damage numbers belong to the fight: their own canvas puts them under the screens, not over them.
        var numbers = Rect("Numbers", root.transform).Stretch().gameObject;
        numbers.AddComponent<Canvas>().sortingOrder = FlowScreens.c_DamageNumberOrder;
        view.m_Numbers = numbers.AddComponent<FloatingNumbers>();
    }

    protected override void OnUpdate()
    {
        if (Input.touchCount > 0 && Input.pointerPressed && !IsOnAButton(Input.pointerPosition)) HandleTap(Input.touchPosition);
    }

    /// <summary>
    /// Whether a press at a canvas point lands on a button that is on: such a tap is the button's, so the speed
    /// button in a level's top-right corner can be tapped quickly without opening the cheat popup.
    /// </summary>
    static bool IsOnAButton(Vector2 _Point)
    {
        for (var t = UISystem.Raycast(_Point)?.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() is { } button && button.isActiveAndEnabled && button.interactable) return true;
        return false;
    }

    /// <summary>
    /// A tap at a screen position (pixels, origin at the bottom-left), not taken by a button. Taps in the top-right square count; the
    /// fourth of a series whose taps each follow the last within half a second opens the cheat popup.
    /// </summary>
    public void HandleTap(Vector2 _Position)
    {
        float width = Screen.width, height = Screen.height;
        if (_Position.X < width - c_CheatCornerSize || _Position.X > width) return;
        if (_Position.Y < height - c_CheatCornerSize || _Position.Y > height) return;
        float now = Time.unscaledTime;
        if (now - m_LastCheatButton > c_CheatTapGap) m_CheatButtonCount = 0;
        else
        {
            m_CheatButtonCount++;
            if (m_CheatButtonCount > 2) CheatPopup.Instance.Show();
        }
        m_LastCheatButton = now;
    }

    /// <summary>
    /// Flies one currency line from a point to a target given as fractions of the overlay's top-right corner
    /// (x from the left, y from the bottom, as on a screen). A world point goes through the main camera first.
    /// </summary>
    public void PlayCurrencyAnim(string? _Icon, int _Count, bool _WorldPos, Vector3 _FromPos, Vector2 _ToUIPercent)
    {
        Vector3 start = _FromPos;
        if (_WorldPos)
        {
            var cam = Camera.main;
            var p = cam is null ? Vector2.Zero : cam.WorldToReference(_FromPos);
            start = new Vector3(p.X, p.Y, 0f);
        }
        var corner = TopRightCorner();
        // The corner's y counts from the bottom of the overlay, as the fraction does.
        var target = new Vector2(_ToUIPercent.X * corner.X, (1f - _ToUIPercent.Y) * corner.Y);
        PlayCurrencyLine(_Icon, _Count, start, target, m_CurrencyScaleFactor);
    }

    /// <summary>A currency line from one canvas point to another, growing to a scale on its way (1 keeps its size).</summary>
    public void PlayCurrencyLine(string? _Icon, int _Count, Vector3 _From, Vector2 _To, float _ScaleFactor)
    {
        if (m_ContainerTr is null || !isActiveAndEnabled) return;
        var go = Objects.Instantiate(m_CurrencyLinePrefab, m_ContainerTr.transform);
        var line = go?.GetComponent<CurrencyLine>();
        if (go is null || line is null) return;
        line.SetIcon(_Icon);
        line.SetCount(_Count);
        StartSequence(FlyCurrency(go, _From, _To, _ScaleFactor));
    }

    /// <summary>The overlay's width and height: its top-right corner with the origin at the bottom-left.</summary>
    Vector2 TopRightCorner()
    {
        var r = m_ContainerTr is null ? UIRect.Screen : m_ContainerTr.rect;
        return new Vector2(r.xMax, r.yMax);
    }

    IEnumerator FlyCurrency(GameObject line, Vector3 start, Vector2 target, float scaleFactor)
    {
        var rt = line.GetComponent<RectTransform>()!;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.unscaledDeltaTime / MathF.Max(m_CurrencyDuration, 1e-4f);
            float c = Math.Clamp(m_CurrencyCurve.Evaluate(t), 0f, 1f);
            rt.anchoredPosition = Vector2.Lerp(new Vector2(start.X, start.Y), target, c);
            var lp = line.transform.localPosition;
            line.transform.localPosition = new Vector3(lp.X, lp.Y, start.Z + (0f - start.Z) * c);
            float s = 1f + (scaleFactor - 1f) * Math.Clamp(m_CurrencyScaleCurve.Evaluate(t), 0f, 1f);
            line.transform.localScale = new Vector3(s, s, s);
            yield return null;
        }
        Objects.Destroy(line);
    }

    /// <summary>
    /// A floating number (a damage in a fight) from a canvas point by an offset: drawn by the number layer, which
    /// makes no object for it; a floating text from the default template when the view has no number layer.
    /// </summary>
    public void PlayNumberFeedback(string _Text, Color _Color, Vector3 _FromUIPos, Vector3 _TextOffset)
    {
        if (m_Numbers is not null && m_Numbers.exists)
            m_Numbers.Play(_Text, _Color, new Vector2(_FromUIPos.X, _FromUIPos.Y), new Vector2(_TextOffset.X, _TextOffset.Y));
        else PlayTextFeedback(_Text, _Color, _FromUIPos, _TextOffset);
    }

    /// <summary>A floating text from the default template.</summary>
    public void PlayTextFeedback(string _Text, Color _Color, Vector3 _FromUIPos, Vector3 _TextOffset)
        => PlayTextFeedback(m_TextFeedbackPrefab, _Text, _Color, _FromUIPos, _TextOffset);

    /// <summary>A floating text from a given template, moving from a canvas point by an offset (y down) while it fades.</summary>
    public void PlayTextFeedback(string _Template, string _Text, Color _Color, Vector3 _FromUIPos, Vector3 _TextOffset)
    {
        if (m_ContainerTr is null) return;
        // Floating texts come and go by the dozen in a fight: copies are reused from the pool.
        var go = Pools.Spawn(_Template, System.Numerics.Vector3.Zero, m_ContainerTr.transform);
        var feedback = go?.GetComponent<TextUIFeedback>();
        if (go is null || feedback is null)
        {
            if (go is not null) Objects.Destroy(go);
            return;
        }
        // The newest text draws over the older ones.
        go.transform.SetAsLastSibling();
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null) rt.anchoredPosition = new Vector2(_FromUIPos.X, _FromUIPos.Y);
        feedback.Play(_Text, _Color, _FromUIPos, _TextOffset);
    }
}
