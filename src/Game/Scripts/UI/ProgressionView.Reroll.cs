using System.Globalization;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>The head-up display's choice-board area: the area itself and the reroll buttons.</summary>
public sealed partial class ProgressionView
{
    /// <summary>The choice-board area, shown in placement phases.</summary>
    public GameObject? m_ChoiceContainer;
    public GameObject? m_RerollContainer;
    public Button? m_RerollButton;
    public GameObject? m_RerollPriceContainer;
    public Image? m_RerollPriceIcon;
    public Text? m_RerollPriceText;
    public GameObject? m_RerollFreeContainer;
    public Text? m_RerollFreeText;
    public GameObject? m_RerollFreeEffect;
    /// <summary>Whether the reroll for a video may be asked for now.</summary>
    public bool m_RerollRVInteractable;
    /// <summary>The reroll for a video.</summary>
    public RVButton? m_RerollRVButton;

    public void EnableChoiceContainer(bool _Enable) => m_ChoiceContainer?.SetActive(_Enable);

    /// <summary>Shows or hides the reroll block: the paid reroll and the reroll for a video beside it.</summary>
    public void EnableReroll(bool _Enable)
    {
        m_RerollContainer?.SetActive(_Enable);
        m_RerollRVButton?.gameObject.SetActive(_Enable);
    }

    /// <summary>The reroll button: the price when it is paid, "Free x" and the count while free rerolls are left.</summary>
    public void RefreshRerollButton(bool _Interactable, string _PriceText, bool _IsFree, int _FreeCount)
    {
        if (m_RerollButton is not null) m_RerollButton.interactable = _Interactable;
        m_RerollPriceContainer?.SetActive(!_IsFree);
        m_RerollFreeContainer?.SetActive(_IsFree);
        m_RerollFreeEffect?.SetActive(_IsFree);
        if (!_IsFree)
        {
            if (m_RerollPriceText is not null) m_RerollPriceText.text = _PriceText;
        }
        else if (m_RerollFreeText is not null)
        {
            m_RerollFreeText.text = "Free x" + _FreeCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetRerollRVInteractable(bool _Interactable)
    {
        m_RerollRVInteractable = _Interactable;
        m_RerollRVButton?.SetInteractable(_Interactable);
    }

    static void OnRerollRVGranted() => ChoiceManager.Instance.OnRerollRVGranted();

    /// <summary>The reroll button's tap: a free or a paid reroll of the board.</summary>
    public void OnRerollButton() => ChoiceManager.Instance.OnRerollButton();
}
