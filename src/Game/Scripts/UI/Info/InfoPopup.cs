using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>A generic popup: an optional header and one replaceable content widget, filled by the popup queue.</summary>
public sealed class InfoPopup : View<InfoPopup>
{
    public GameObject? m_HeaderContainer;
    public Text? m_HeaderText;
    public RectTransform? m_Container;
    public RectTransform? m_ContentTr;

    /// <summary>Builds the popup into the scene: the header, the content area and the OK button.</summary>
    public static void Build()
    {
        var card = PopupCard<InfoPopup>("InfoPopup", FlowScreens.c_PopupOrder, 900f, "", out var view);
        var header = Place("Header", card.transform, 0f, 40f, 860f, 120f);
        view.m_HeaderText = ShadowLabel("Text", header.transform, 0f, 0f, 860f, 120f, "", 76f, TextLight);
        view.m_HeaderContainer = header.gameObject;
        view.m_Container = Place("Content", card.transform, 0f, 180f, 860f, 500f);
        TextButton(card, "Ok", 230f, 720f, 400f, 140f, GameIcons.ButtonOrange, "OK", view.OnOkButton);
    }

    public void EnableHeader(bool _Enable)
    {
        if (m_HeaderContainer is not null) m_HeaderContainer.SetActive(_Enable);
    }

    public void SetHeaderText(string _Text)
    {
        if (m_HeaderText is not null) m_HeaderText.text = _Text;
    }

    /// <summary>Destroys the current content; a content destroyed elsewhere counts as none.</summary>
    public void ClearContent()
    {
        if (m_ContentTr is not null && m_ContentTr.exists) Objects.Destroy(m_ContentTr.gameObject);
        m_ContentTr = null;
    }

    /// <summary>Replaces the content with a new one from a template, placed at an offset in the container.</summary>
    public T? SetContent<T>(string _Template, Vector2 _Offset) where T : Behaviour
    {
        ClearContent();
        if (m_Container is null) return null;
        var go = Objects.Instantiate(_Template, m_Container.transform);
        if (go is null) return null;
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.anchoredPosition = _Offset;
        go.transform.localPosition = new Vector3(go.transform.localPosition.X, go.transform.localPosition.Y, 0f);
        m_ContentTr = rt;
        return go.GetComponent<T>();
    }

    public void OnOkButton() => Hide();

    /// <summary>The back key answers the popup as its OK button does, so the popup queue goes on.</summary>
    public override BackKey.Answer OnBackKey() { OnOkButton(); return BackKey.Answer.Handled; }
}
