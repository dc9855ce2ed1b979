using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The overlay the tutorial steps draw on: a darkening layer with holes that follow a widget or a world object and may
/// take the tap themselves, pointing hands, a text box with the guide, a validation button, and an input filter that
/// keeps the screens beneath from being pressed outside the holes. It sits over the menu, the level's display and
/// the popups it points into, under the reward screens and the cheat popup.
/// </summary>
public sealed class TutoView : View<TutoView>
{
    public delegate void OnTutoButtonTap();

    public event OnTutoButtonTap? onValidationButton;

    public GameObject? m_InputFilter;
    public RectTransform? m_TutoTextContainer;
    public Text? m_TutoText;
    public Button? m_ValidationButton;
    public string m_TutoHandPrefab = TutoHandUI.c_Template;
    public Image? m_CharacterImage;
    public List<string> m_CharacterSprites = new(TutoArt.Guides);
    /// <summary>The darkening layer, parent of the masks.</summary>
    public RectTransform? m_MaskContainer;
    public TutoMaskLayer? m_MaskDarkFilter;
    public string m_RectMaskPrefab = TutoMask.c_RectTemplate;
    public string m_CircleMaskPrefab = TutoMask.c_CircleTemplate;
    public List<TutoHandUI>? m_TutoHands;
    public List<TutoMask>? m_Masks;

    public static void Build()
    {
        var root = ScreenRoot("TutoView", null, FlowScreens.c_TutoOrder, out var group);
        var view = root.AddComponent<TutoView>();
        view.m_Group = group;

        var filter = Rect("InputFilter", root.transform).Stretch();
        filter.gameObject.AddComponent<TutoInputFilter>().m_View = view;
        view.m_InputFilter = filter.gameObject;

        var masks = Rect("Masks", root.transform).Stretch();
        var dark = masks.gameObject.AddComponent<TutoMaskLayer>();
        dark.m_View = view;
        view.m_MaskContainer = masks;
        view.m_MaskDarkFilter = dark;

        // The text box: the guide on its left, the line beside it.
        var box = Rect("Text", root.transform).Anchor(Vector2.Zero, Vector2.Zero, new Vector2(40f, 1200f), new Vector2(1000f, 300f));
        Picture(Rect("Back", box.transform).Stretch(), GameIcons.Panel, Color.White);
        view.m_CharacterImage = Picture(Rect("Guide", box.transform).Anchor(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, -4f), new Vector2(240f, 240f)),
            TutoArt.GuideExplain, Color.White);
        var text = Label(Rect("Line", box.transform).Stretch(280f, 24f, 36f, 36f), "", 50f, TextLight, TextAnchor.MiddleLeft);
        text.wrap = true;
        view.m_TutoText = text;
        view.m_TutoTextContainer = box;
        box.gameObject.SetActive(false);

        var ok = TextButton(Rect("ValidationArea", root.transform).Stretch(), "Validation", 340f, 1580f, 400f, 150f, GameIcons.ButtonOrange, "OK", view.OnValidationButton);
        view.m_ValidationButton = ok;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        EnableMaskContainer(false, 0f);
        EnableValidationButton(false);
    }

    // ---- the parts -------------------------------------------------------------------------------------

    public void EnableInputFilter(bool _Enable) => m_InputFilter?.SetActive(_Enable);

    public bool IsInputFilterEnabled() => m_InputFilter is not null && m_InputFilter.activeSelf;

    public void EnableTutoText(bool _Enable) => m_TutoTextContainer?.gameObject.SetActive(_Enable);

    public void EnableValidationButton(bool _Enable) => m_ValidationButton?.gameObject.SetActive(_Enable);

    /// <summary>Shows or hides the darkening layer with the darkness of its black.</summary>
    public void EnableMaskContainer(bool _Enable, float _Alpha)
    {
        m_MaskContainer?.gameObject.SetActive(_Enable);
        if (m_MaskDarkFilter is not null) m_MaskDarkFilter.color = new Color(0f, 0f, 0f, Math.Clamp(float.IsFinite(_Alpha) ? _Alpha : 0f, 0f, 1f));
    }

    /// <summary>The darkness the layer shows now: 0 while it is hidden.</summary>
    public float GetFilterAlpha()
        => m_MaskContainer is not null && m_MaskContainer.gameObject.activeSelf && m_MaskDarkFilter is not null ? m_MaskDarkFilter.color.a : 0f;

    /// <summary>The line, the guide's picture for the stance, and the box at that height with that size.</summary>
    public void SetTutoText(string _Text, float _Y, float _YSize, TutoCharacterStance _Stance)
    {
        if (m_TutoText is not null) m_TutoText.text = _Text ?? "";
        int index = (int)_Stance;
        if (m_CharacterImage is not null && index >= 0 && index < m_CharacterSprites.Count) m_CharacterImage.sprite = m_CharacterSprites[index];
        if (m_TutoTextContainer is null) return;
        m_TutoTextContainer.anchoredPosition = new Vector2(m_TutoTextContainer.anchoredPosition.X, _Y);
        m_TutoTextContainer.SetSizeWithCurrentAnchors(1, _YSize);
    }

    // ---- masks ----------------------------------------------------------------------------------------

    /// <summary>A new hole of the shape and size, the first child of the layer; its button as asked.</summary>
    public TutoMask? RegisterMask(TutoMaskShape _Shape, Vector2 _Size, bool _EnableButton, Action<int>? _Callback, int _CallbackParam)
    {
        m_Masks ??= new List<TutoMask>();
        if (m_MaskContainer is null) return null;
        var go = Objects.Instantiate(_Shape == TutoMaskShape.CIRCLE ? m_CircleMaskPrefab : m_RectMaskPrefab, m_MaskContainer.transform);
        var mask = go?.GetComponent<TutoMask>();
        if (go is null || mask is null)
        {
            if (go is not null) Objects.Destroy(go);
            return null;
        }
        mask.EnableButton(_EnableButton, _Callback, _CallbackParam);
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null) rt.sizeDelta = _Size;
        go.transform.SetAsFirstSibling();
        m_Masks.Add(mask);
        return mask;
    }

    /// <summary>A hole at a canvas point.</summary>
    public TutoMask? RegisterMask(TutoMaskShape _Shape, Vector3 _UIPos, Vector2 _Size, bool _EnableButton, Action<int>? _Callback, int _CallbackParam)
    {
        var mask = RegisterMask(_Shape, _Size, _EnableButton, _Callback, _CallbackParam);
        var rt = mask?.GetComponent<RectTransform>();
        if (rt is not null) rt.position = new Vector2(_UIPos.X, _UIPos.Y);
        return mask;
    }

    /// <summary>A hole following a widget.</summary>
    public TutoMask? RegisterMask(TutoMaskShape _Shape, RectTransform _Target, Vector2 _Size, bool _EnableButton, Action<int>? _Callback, int _CallbackParam)
    {
        var mask = RegisterMask(_Shape, _Size, _EnableButton, _Callback, _CallbackParam);
        mask?.SetUITarget(_Target);
        mask?.Follow();
        return mask;
    }

    /// <summary>A hole following a world object, as the main camera shows it.</summary>
    public TutoMask? RegisterMask(TutoMaskShape _Shape, GameObject _Target, Vector2 _Size, bool _EnableButton, Action<int>? _Callback, int _CallbackParam)
    {
        var mask = RegisterMask(_Shape, _Size, _EnableButton, _Callback, _CallbackParam);
        mask?.SetWorldTarget(_Target);
        mask?.Follow();
        return mask;
    }

    public void ClearMasks()
    {
        if (m_Masks is null) return;
        for (int i = 0; i < m_Masks.Count; i++) if (m_Masks[i].exists) Objects.Destroy(m_Masks[i].gameObject);
        m_Masks.Clear();
    }

    // ---- hands ----------------------------------------------------------------------------------------

    /// <summary>A new hand under the view, at a canvas point.</summary>
    public TutoHandUI? RegisterHand(Vector3 _Position)
    {
        m_TutoHands ??= new List<TutoHandUI>();
        var go = Objects.Instantiate(m_TutoHandPrefab, transform);
        var hand = go?.GetComponent<TutoHandUI>();
        if (go is null || hand is null)
        {
            if (go is not null) Objects.Destroy(go);
            return null;
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null) rt.position = new Vector2(_Position.X, _Position.Y);
        m_TutoHands.Add(hand);
        return hand;
    }

    public void ClearHands()
    {
        if (m_TutoHands is null) return;
        for (int i = 0; i < m_TutoHands.Count; i++) if (m_TutoHands[i].exists) Objects.Destroy(m_TutoHands[i].gameObject);
        m_TutoHands.Clear();
    }

    /// <summary>
    /// While the overlay keeps presses to its holes, the back key does nothing either: a pause popup or a screen
    /// closed under it would leave the player facing something the overlay does not let them touch.
    /// </summary>
    public override BackKey.Answer OnBackKey() => IsInputFilterEnabled() ? BackKey.Answer.Handled : BackKey.Answer.Pass;

    /// <summary>The validation button's tap.</summary>
    public void OnValidationButton() => onValidationButton?.Invoke();
}
