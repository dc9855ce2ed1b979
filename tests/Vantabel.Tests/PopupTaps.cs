using Wendhold.Engine;
using Wendhold.Engine.Testing;
using Wendhold.Engine.UI;

namespace Wendhold.Publisher.Tests;

/// <summary>Finds the SDK's popups and presses their buttons through the same input routing the window uses.</summary>
public static class PopupTaps
{
    public static T Open<T>() where T : VantabelPopup
        => VantabelPopups.Find<T>() ?? throw new Xunit.Sdk.XunitException("no " + typeof(T).Name + " is open; open: " + Describe());

    public static string Describe() => string.Join(", ", VantabelPopups.open.Select(p => p.GetType().Name + "(" + p.kind + ")"));

    /// <summary>The texts a popup shows, in order.</summary>
    public static List<string> Texts(VantabelPopup popup)
        => popup.gameObject.GetComponentsInChildren<Text>().Select(t => t.text).Where(t => t.Length > 0).ToList();

    public static Button ButtonLabeled(VantabelPopup popup, string label)
    {
        foreach (var t in popup.gameObject.GetComponentsInChildren<Text>())
        {
            if (t.text != label) continue;
            var b = t.transform.parent?.gameObject.GetComponent<Button>();
            if (b is not null) return b;
        }
        throw new Xunit.Sdk.XunitException("no button \"" + label + "\" in " + popup.GetType().Name + "; it shows: " + string.Join(" | ", Texts(popup)));
    }

    /// <summary>Taps a popup's button by its label (a frame first, so the popup is laid out where it is drawn).</summary>
    public static void Tap(VantabelPopup popup, string label)
    {
        var host = new HeadlessHost();
        host.Step();
        var rt = ButtonLabeled(popup, label).gameObject.GetComponent<RectTransform>()!;
        new VirtualPointer(host).Tap(rt);
    }
}
