using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>A generic popup: an optional header and one replaceable content widget, filled by the popup queue.</summary>
public sealed class InfoPopup : View<InfoPopup>
{
    public GameObject? m_HeaderContainer;
    public Text? m_HeaderText;
    public RectTransform? m_Container;
    public RectTransform? m_ContentTr;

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
}

/// <summary>Content of a new experience level: a description.</summary>
public sealed class NewXPLevelUI : Behaviour
{
    public Text? m_DescText;

    public void Init(string _Desc)
    {
        if (m_DescText is not null) m_DescText.text = _Desc;
    }
}

/// <summary>Content of a newly unlocked feature: its icon.</summary>
public sealed class FeatureUnlockedUI : Behaviour
{
    public Image? m_Icon;

    public void Init(string? _Icon)
    {
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }
}

/// <summary>Content listing dungeon keys, one currency line each.</summary>
public sealed class DungeonKeysUI : Behaviour
{
    public RectTransform? m_Container;
    public string m_CurrencyLinePrefab = UITemplates.c_CurrencyLine;

    public void RegisterKey(string? _Icon, string _Text)
    {
        if (m_Container is null) return;
        var line = Objects.Instantiate(m_CurrencyLinePrefab, m_Container.transform)?.GetComponent<CurrencyLine>();
        if (line is null) return;
        line.SetIcon(_Icon);
        line.SetCount(_Text);
    }
}

/// <summary>Content of a newly obtained hero or card: its name and icon.</summary>
public sealed class NewShardableUI : Behaviour
{
    public Text? m_NameText;
    public Image? m_Icon;

    public void Init(string _Name, string? _Icon)
    {
        if (m_NameText is not null) m_NameText.text = _Name;
        if (m_Icon is not null) m_Icon.sprite = _Icon;
    }
}
