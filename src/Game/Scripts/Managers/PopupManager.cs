using System.Collections;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>The kinds of announcement popup the queue shows.</summary>
public enum PopupType
{
    NEW_XP_LEVEL = 0,
    FEATURE_UNLOCK = 1,
    PERKS_UNLOCK = 2,
    DUNGEON_KEYS = 3,
    IAP = 4,
}

/// <summary>
/// Shows announcement popups one at a time, in the order they were registered. Registrations made before the
/// game's start-up only queue; once started, the queue presents them with a short real-time gap between two.
/// Managers that wait for the queue to run dry hear <see cref="onPopupDisplay"/> (<see cref="IPopupDisplay"/>) until it says so.
/// </summary>
public sealed class PopupManager : SingletonMB<PopupManager>, IInitStarted, IGameLoaded, IViewHidden<InfoPopup>, IViewHidden<IAPPopup>
{
    /// <summary>A popup has been shown (displayed true), or the queue moved on after a close (displayed false; isLast when it emptied).</summary>
    public delegate void OnPopupDisplay(PopupType _Type, bool _Displayed, bool _IsLast);

    public class PendingPopup
    {
        public PopupType m_Type;
        /// <summary>The queue waits for this popup to close before it moves on.</summary>
        public bool m_WaitClose;
    }

    public sealed class PendingNewXPLevelPopup : PendingPopup
    {
        public string m_HeaderText = "";
        public string m_DescText = "";
    }

    public sealed class PendingFeatureUnlockedPopup : PendingPopup
    {
        public string m_HeaderText = "";
        public string? m_Icon;
    }

    public sealed class PendingDungeonKeysPopup : PendingPopup
    {
        public string m_HeaderText = "";
        public string?[] m_KeyIcons = Array.Empty<string?>();
        public int[] m_KeyAmounts = Array.Empty<int>();
    }

    /// <summary>An offer of the shop, shown in the offer popup.</summary>
    public sealed class PendingIAPPopup : PendingPopup
    {
        /// <summary>The template of the offer's widget.</summary>
        public string m_IAPOfferUI = "";
        public string m_ProductId = "";
    }

    /// <summary>Seconds of unscaled time between a close and the next popup.</summary>
    public const float c_PopupGap = 0.3f;

    public static event OnPopupDisplay? onPopupDisplay;

    public string m_NewXPLevelUIPrefab = UITemplates.c_NewXPLevelUI;
    /// <summary>Kept with the other contents; no popup type shows it.</summary>
    public string m_NewShardableUIPrefab = UITemplates.c_NewShardableUI;
    public string m_FeatureUnlockedUIPrefab = UITemplates.c_FeatureUnlockedUI;
    public string m_DungeonKeysUIPrefab = UITemplates.c_DungeonKeysUI;

    public bool m_Initialized;
    public Queue<PendingPopup>? m_PendingPopups;
    public bool m_IsDisplayingPopup;
    /// <summary>The entry shown last.</summary>
    public PendingPopup? m_Popup;

    /// <summary>The queue waits for the info popup, or the offer popup, to close.</summary>
    bool m_WaitingInfoHide;
    bool m_WaitingIAPHide;

    // ---- registration ----------------------------------------------------------------------------

    public void RegisterNewXPLevelPopup(string _HeaderText, string _DescText)
        => RegisterPopup(new PendingNewXPLevelPopup { m_Type = PopupType.NEW_XP_LEVEL, m_HeaderText = _HeaderText, m_DescText = _DescText }, true);

    public void RegisterFeatureUnlockedPopup(string _HeaderText, string? _Icon)
        => RegisterPopup(new PendingFeatureUnlockedPopup { m_Type = PopupType.FEATURE_UNLOCK, m_HeaderText = _HeaderText, m_Icon = _Icon }, true);

    public void RegisterPerksUnlockedPopup(string _HeaderText, string? _Icon)
        => RegisterPopup(new PendingFeatureUnlockedPopup { m_Type = PopupType.PERKS_UNLOCK, m_HeaderText = _HeaderText, m_Icon = _Icon }, true);

    public void RegisterDungeonKeysPopup(string _HeaderText, string?[] _Icons, int[] _Amounts)
        => RegisterPopup(new PendingDungeonKeysPopup { m_Type = PopupType.DUNGEON_KEYS, m_HeaderText = _HeaderText, m_KeyIcons = _Icons, m_KeyAmounts = _Amounts }, true);

    public void RegisterIAPPopup(string _IAPOfferUI, string _ProductId)
        => RegisterPopup(new PendingIAPPopup { m_Type = PopupType.IAP, m_IAPOfferUI = _IAPOfferUI, m_ProductId = _ProductId }, true);

    /// <summary>A bare entry of a type.</summary>
    public void RegisterPopup(PopupType _Type, bool _WaitClose) => RegisterPopup(new PendingPopup { m_Type = _Type }, _WaitClose);

    public void RegisterPopup(PendingPopup _Popup, bool _WaitClose)
    {
        m_PendingPopups ??= new Queue<PendingPopup>();
        _Popup.m_WaitClose = _WaitClose;
        m_PendingPopups.Enqueue(_Popup);
        if (m_Initialized && !m_IsDisplayingPopup) ShowNextPopup();
    }

    /// <summary>Empties the queue; a popup on display stays on display.</summary>
    public void ClearPopups() => m_PendingPopups?.Clear();

    public bool IsDisplayingPopup() => m_IsDisplayingPopup;

    // ---- presentation ----------------------------------------------------------------------------

    public void OnInitStarted()
    {
        m_Initialized = true;
        ShowNextPopup();
    }

    public void OnGameLoaded() => ClearPopups();

    /// <summary>Shows the head of the queue (it stays queued until the queue moves on); false when there is none.</summary>
    public bool ShowNextPopup()
    {
        if (m_PendingPopups is null || m_PendingPopups.Count == 0) return false;
        m_IsDisplayingPopup = true;
        var popup = m_PendingPopups.Peek();
        m_Popup = popup;

        if (popup is PendingIAPPopup offer)
        {
            // An offer goes into the offer popup; the info popup is not used.
            var iap = IAPPopup.Instance;
            iap?.Init(offer.m_IAPOfferUI, offer.m_ProductId);
            iap?.Show();
            if (popup.m_WaitClose) m_WaitingIAPHide = true;
            RaisePopupDisplay(popup.m_Type, true, false);
            if (!popup.m_WaitClose) StartMoveOn();
            return true;
        }

        var info = InfoPopup.Instance;
        switch (popup)
        {
            case PendingNewXPLevelPopup xp:
                info?.SetContent<NewXPLevelUI>(m_NewXPLevelUIPrefab, Vector2.Zero)?.Init(xp.m_DescText);
                break;
            case PendingFeatureUnlockedPopup feature:
                info?.SetContent<FeatureUnlockedUI>(m_FeatureUnlockedUIPrefab, Vector2.Zero)?.Init(feature.m_Icon);
                break;
            case PendingDungeonKeysPopup keys:
                var content = info?.SetContent<DungeonKeysUI>(m_DungeonKeysUIPrefab, Vector2.Zero);
                for (int i = 0; i < keys.m_KeyIcons.Length && content is not null; i++)
                {
                    int amount = i < keys.m_KeyAmounts.Length ? keys.m_KeyAmounts[i] : 0;
                    content.RegisterKey(keys.m_KeyIcons[i], "x" + amount.ToString(CultureInfo.InvariantCulture));
                }
                break;
            default:
                // A bare entry of an info type shows the popup with its previous content cleared.
                info?.ClearContent();
                break;
        }
        if (info is not null)
        {
            info.EnableHeader(true);
            info.SetHeaderText(HeaderOf(popup));
            info.Show();
        }
        if (popup.m_WaitClose) m_WaitingInfoHide = true;
        RaisePopupDisplay(popup.m_Type, true, false);
        if (!popup.m_WaitClose) StartMoveOn();
        return true;
    }

    static string HeaderOf(PendingPopup _Popup) => _Popup switch
    {
        PendingNewXPLevelPopup xp => xp.m_HeaderText,
        PendingFeatureUnlockedPopup feature => feature.m_HeaderText,
        PendingDungeonKeysPopup keys => keys.m_HeaderText,
        _ => "",
    };

    public void OnViewHidden(InfoPopup _View)
    {
        if (m_WaitingInfoHide) OnPopupHidden();
    }

    public void OnViewHidden(IAPPopup _View)
    {
        if (m_WaitingIAPHide) OnPopupHidden();
    }

    /// <summary>The popup in use was hidden: the queue moves on after the gap.</summary>
    void OnPopupHidden()
    {
        m_WaitingInfoHide = m_WaitingIAPHide = false;
        // Closing the perks popup opens the hero perk screen.
        if (m_Popup?.m_Type == PopupType.PERKS_UNLOCK) AllyManager.Instance.OnPerkButton();
        if (m_PendingPopups is not null && m_PendingPopups.Count > 0) StartMoveOn();
    }

    void StartMoveOn()
    {
        if (isActiveAndEnabled) StartSequence(MoveOn());
    }

    IEnumerator MoveOn()
    {
        yield return new WaitRealSeconds(c_PopupGap);
        PendingPopup? closed = null;
        if (m_PendingPopups is not null && m_PendingPopups.Count > 0) closed = m_PendingPopups.Dequeue();
        if (ShowNextPopup())
        {
            RaisePopupDisplay(m_Popup!.m_Type, false, false);
        }
        else
        {
            m_IsDisplayingPopup = false;
            RaisePopupDisplay((closed ?? m_Popup)?.m_Type ?? PopupType.NEW_XP_LEVEL, false, true);
        }
    }

    static void RaisePopupDisplay(PopupType _Type, bool _Displayed, bool _IsLast)
    {
        foreach (var listener in Objects.Listeners<IPopupDisplay>()) listener.OnPopupDisplay(_Type, _Displayed, _IsLast);
        onPopupDisplay?.Invoke(_Type, _Displayed, _IsLast);
    }
}

/// <summary>
/// Hears <see cref="PopupManager.onPopupDisplay"/>: a popup of the queue was shown, or the queue moved on after a close
/// (the last time with <c>_IsLast</c>). A manager that waits for the queue to run dry keeps a flag of its own and acts
/// only while it waits.
/// </summary>
public interface IPopupDisplay { void OnPopupDisplay(PopupType _Type, bool _Displayed, bool _IsLast); }
