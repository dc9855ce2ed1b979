/*
 * Builds a whole test screen in code, with fixed positions and sample values. Build first lets
 * BuildWorld make the camera and the world strip, then lays the widgets on a canvas, and finally
 * rebuilds the layout and scrolls the list. Element, Box and Label wrap the game's UIParts, and
 * Bar, MakeButton and MakeToggle are put together from them. Once built, the screen moves through
 * its components: the animator, the emitter, Circling with its trail, and the toggles' change
 * handlers. The public spots are tied to the coordinates in Build, so a widget and its spot have
 * to move together.
 */
using System.Numerics;
using Wendhold.Engine;
using Animator = Wendhold.Engine.Animation.Animator;
using AnimClip = Wendhold.Engine.Animation.AnimClip;
using AnimProperty = Wendhold.Engine.Animation.AnimProperty;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using Wendhold.Game;

namespace Wendhold.App.Showcases;

/// <summary>
/// The scene "showcase": every kind of UI widget on one screen (texts with colour tags, bars and dials,
/// buttons, toggles, a text entry, a scrolled list, a grid of icons, a cut-out mask, an animated badge) over a strip of the
/// world with sorted sprites, a particle burst and a trail.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public static readonly Color Background = new(0.09f, 0.1f, 0.14f);
    public static readonly Color Panel = new(0.16f, 0.18f, 0.25f);
    public static readonly Color Accent = new(0.98f, 0.76f, 0.2f);
    public static readonly Color BarGreen = new(0.25f, 0.8f, 0.35f);
    public static readonly Color BarBack = new(0.05f, 0.06f, 0.08f);
    public static readonly Color ButtonBlue = new(0.2f, 0.45f, 0.95f);
    public static readonly Color Dial = new(0.95f, 0.4f, 0.3f);

    /// <summary>Where the checked spots are (reference pixels), for the screenshot test.</summary>
    public static readonly Vector2 BarFilledSpot = new(100f, 400f), BarEmptySpot = new(600f, 400f);
    /// <summary>
    /// HoleCenter also places the "Tap" button that the mask cuts around. OverlaySpot lies in the
    /// same panel, 300 pixels right and 100 up, about 316 from the hole's centre and so well clear
    /// of it.
    /// </summary>
    public static readonly Vector2 HoleCenter = new(700f, 1230f), OverlaySpot = new(1000f, 1130f);

    public static void Register() => Scenes.Register(Name, Build);

    /// <summary>
    /// The order matters at the end: layout groups need their children in place before the rebuild,
    /// and the scroll position needs the rebuilt heights.
    /// </summary>
    static void Build()
    {
        BuildWorld();
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        var root = canvasGo.transform;

        // Texts.
        Label(root, "Title", 0, 40, 1080, 90, "Wendhold UI showcase", 72, Color.White, TextAnchor.MiddleCenter);
        Label(root, "Tags", 0, 140, 1080, 60,
            "Gold <color=#FFC233>1,250</color>  Gems <color=#66CCFF>38</color>  <color=#FF5555>Not enough</color>",
            44, new Color(0.85f, 0.88f, 0.95f), TextAnchor.MiddleCenter);
        // The unknown tag and the unclosed colour are the cases under show; correcting the markup
        // would remove them from the screen.
        Label(root, "Paragraph", 60, 210, 960, 130,
            "Wrapped text keeps to its box and breaks between words.<br>A <b>tag</b> we do not know, or a <color=#FF0000>colour never closed, shows as written.",
            30, new Color(0.7f, 0.74f, 0.82f), TextAnchor.UpperCenter);

        // Bars and dials.
        Bar(root, "Health bar", 40, 370, 600, 60, 0.65f, FillOrigin.Start, BarGreen, "HP 65%");
        // Fills from the other end: 0.4 x 600 = 240 pixels, from x 400 to 640. The empty caption
        // makes Bar leave out its label.
        Bar(root, "Shield bar", 40, 450, 600, 40, 0.4f, FillOrigin.End, new Color(0.35f, 0.6f, 1f), "");
        var dialBack = Box(root, "Dial back", 690, 355, 160, 160, BarBack, "circle");
        // A child of the back circle, so 0, 0 covers it exactly; 0.7 fills 252 of 360 degrees and
        // the back shows through the rest.
        var dial = Box(dialBack.transform, "Dial", 0, 0, 160, 160, Dial, "circle");
        dial.fillMethod = FillMethod.Radial360;
        dial.fillAmount = 0.7f;
        Label(dialBack.transform, "Dial text", 0, 0, 160, 160, "70%", 40, Color.White, TextAnchor.MiddleCenter);
        // The same radial fill on a box without a sprite name and without a back, so the screen's
        // background shows beside its 126 degrees.
        var square = Box(root, "Square dial", 880, 355, 160, 160, Accent, null);
        square.fillMethod = FillMethod.Radial360;
        square.fillAmount = 0.35f;

        // Buttons in a row, the first one breathing through an animator.
        var row = Element(root, "Buttons", 40, 540, 1000, 120);
        // The group sets the buttons' positions, which is why MakeButton builds them at 0, 0.
        // Three of 300 and two gaps of 30 take 960 of the row's 1000 pixels.
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 30; h.childAlignment = TextAnchor.MiddleCenter;
        var fight = MakeButton(row.transform, "Fight", "Fight", ButtonBlue);
        MakeButton(row.transform, "Shop", "Shop", new Color(0.55f, 0.3f, 0.85f));
        // Shares Fight's blue, so any difference in look between the two comes from the disabled
        // state.
        MakeButton(row.transform, "Locked", "Locked", ButtonBlue).interactable = false;
        var animator = fight.gameObject.AddComponent<Animator>();
        // Scale goes from 1 to 1.08 at 0.6 seconds and back to 1 at 1.2; at 0.3 it is 1.04. The
        // first and last keys are equal, so the loop does not jump.
        animator.AddClip(new AnimClip("pulse", loop: true).AddLinear("", AnimProperty.Scale, (0f, 1f), (0.6f, 1.08f), (1.2f, 1f)));
        animator.useUnscaledTime = true;
        animator.defaultClip = "pulse";

        // Toggles.
        MakeToggle(root, "Sound", 140, 690, true);
        MakeToggle(root, "Music", 580, 690, false);

        // A scrolled list.
        var view = Box(root, "Level list", 40, 820, 500, 540, Panel, "rounded").rectTransform;
        var scroll = view.gameObject.AddComponent<ScrollView>();
        var content = Element(view.transform, "Content", 0, 0, 500, 0);
        // Anchors spanning x from 0 to 1 with a zero sizeDelta give the content the view's full
        // width. Its height starts at zero and is left to the ContentSizeFitter.
        content.anchorMin = Vector2.Zero; content.anchorMax = new Vector2(1f, 0f);
        content.pivot = Vector2.Zero; content.sizeDelta = Vector2.Zero; content.anchoredPosition = Vector2.Zero;
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new Padding(16); v.spacing = 10;
        // The items are built 100 wide and widened here to 500 - 2 x 16 = 468, which leaves room
        // for their labels, ending at 24 + 440 = 464.
        v.controlChildWidth = v.childForceExpandWidth = true;
        // Makes the height follow the items: 20 x 80 + 19 x 10 + 2 x 16 = 1822 pixels in a view of
        // 540. Without it the content would keep its zero height and there would be nothing to
        // scroll.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        // Counts from 1 because the number is shown; even and odd rows alternate in colour, and 5,
        // 10, 15 and 20 are marked as bosses.
        for (int i = 1; i <= 20; i++)
        {
            var item = Box(content.transform, "Level " + i, 0, 0, 100, 80, i % 2 == 0 ? new Color(0.24f, 0.27f, 0.36f) : new Color(0.3f, 0.34f, 0.45f), "rounded");
            Label(item.transform, "Text", 24, 0, 440, 80, "Level " + i + (i % 5 == 0 ? "  <color=#FFC233>boss</color>" : ""), 36, Color.White, TextAnchor.MiddleLeft);
        }
        scroll.content = content;

        // A grid of pictures, the last one missing on purpose.
        var grid = Element(root, "Icons", 580, 820, 460, 240);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        // Four cells of 100 with three gaps of 20 fill the 460 width exactly, and the eight names
        // make two rows, 220 of the 240 height.
        g.cellSize = new Vector2(100, 100); g.spacing = new Vector2(20, 20);
        g.constraint = GridConstraint.FixedColumnCount; g.constraintCount = 4;
        string?[] sprites = { "circle", "diamond", "triangle", "pill", "ring", "frame", "rounded", "no-such-icon" };
        foreach (var s in sprites) Box(grid.transform, "Icon " + s, 0, 0, 100, 100, Accent, s);

        // A cut-out mask over a little panel, its round hole on the panel's button.
        var maskPanel = Box(root, "Mask demo", 580, 1100, 460, 260, new Color(0.3f, 0.5f, 0.4f), "rounded").rectTransform;
        Label(maskPanel.transform, "Behind", 0, 10, 460, 50, "under the overlay", 32, Color.White, TextAnchor.UpperCenter);
        var target = MakeButton(maskPanel.transform, "Tap", "Tap", Accent);
        // Turns the screen position into the panel's own: less the panel's corner (580, 1100) and
        // half the button's size, 700 and 1230 become 40 and 80. The panel's corner is repeated
        // here by hand, so moving the panel means changing this line too.
        target.GetComponent<RectTransform>()!.Place(HoleCenter.X - 580 - 80, HoleCenter.Y - 1100 - 50, 160, 100);
        // Created after the label and the button, so that it comes later among the panel's
        // children and covers them.
        var overlay = Element(maskPanel.transform, "Overlay", 0, 0, 460, 260);
        overlay.Stretch();
        var mask = overlay.gameObject.AddComponent<CutoutMask>();
        mask.shape = CutoutShape.Circle;
        // The hole is tied to the button's rectangle, not to HoleCenter; the two agree only
        // because the button was placed from that spot.
        mask.target = target.GetComponent<RectTransform>();
        mask.padding = 10;
        mask.color = new Color(0f, 0f, 0f, 0.8f);

        // A text entry for codes.
        var entry = Box(root, "Code entry", 580, 1378, 460, 64, new Color(0.92f, 0.93f, 0.97f), "rounded");
        // The value and the hint share one rectangle. The field gets the hint as a whole game
        // object, but the value as its Text component.
        var field = entry.gameObject.AddComponent<InputField>();
        field.contentType = InputContentType.IntegerNumber;
        field.characterLimit = 6;
        field.textComponent = Label(entry.transform, "Value", 20, 0, 420, 64, "", 36, new Color(0.1f, 0.1f, 0.15f), TextAnchor.MiddleLeft);
        field.placeholder = Label(entry.transform, "Hint", 20, 0, 420, 64, "tap and type a code", 32, new Color(0.45f, 0.47f, 0.55f), TextAnchor.MiddleLeft).gameObject;

        // Captions of the world strip.
        Label(root, "World caption", 0, 1840, 1080, 50, "sorted sprites  ·  particle burst  ·  trail", 34, new Color(0.75f, 0.8f, 0.9f), TextAnchor.MiddleCenter);

        // Runs the layout now, since the scroll position below is a fraction of the range between
        // content and view, 1822 - 540 = 1282 pixels, which is unknown until the fitter has
        // worked.
        UILayout.Rebuild(root);
        scroll.verticalNormalizedPosition = 0.75f;
    }

    // ---- the world strip along the bottom (one unit is 192 reference pixels) ------------------------

    static void BuildWorld()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        // Half the visible height in units: 10 units over 1920 reference pixels give the 192 per
        // unit. The strip's centre at y -3.6 thus lies 960 + 3.6 x 192, about 1651 pixels from the
        // top, above its caption at 1840.
        cam.orthographicSize = 5f;
        cam.backgroundColor = Background;

        // Three overlapping squares; the sorting orders, not the creation order, decide who is on top.
        Square("Back", new Vector2(-2.0f, -3.4f), new Color(0.9f, 0.2f, 0.2f), 30);
        // Orders fall as creation goes on, 30, 20, 10, so sorting by creation would give the
        // opposite stack. Each square is 0.9 wide and shifted by 0.3 and 0.2, which keeps
        // neighbours overlapping.
        Square("Middle", new Vector2(-1.7f, -3.6f), new Color(0.2f, 0.8f, 0.3f), 20);
        Square("Front", new Vector2(-1.4f, -3.8f), new Color(0.2f, 0.4f, 0.95f), 10);

        var fx = new GameObject("Burst");
        fx.transform.position = new Vector3(0f, -3.6f, 0f);
        var pe = fx.AddComponent<ParticleEmitter>();
        pe.maxParticles = 120;
        pe.startColor = new Color(1f, 0.8f, 0.25f);
        pe.startSize = new MinMax(0.08f, 0.18f);
        pe.startSpeed = new MinMax(0.6f, 1.6f);
        pe.startLifetime = new MinMax(0.8f, 1.4f);
        // No steady stream: the particles come only from the burst of 60 at the start of each 1.5
        // second loop. The longest lifetime, 1.4, ends before the next burst, so the limit of 120
        // is not reached.
        pe.rateOverTime = 0f;
        pe.loop = true;
        pe.duration = 1.5f;
        pe.AddBurst(0f, 60);

        var orbit = new GameObject("Trail centre");
        orbit.transform.position = new Vector3(1.8f, -3.6f, 0f);
        var head = new GameObject("Trail head");
        // Parented without keeping its world position, so the head's local position, which
        // Circling writes, is measured from the orbit's centre.
        head.transform.SetParent(orbit.transform, false);
        head.AddComponent<Circling>();
        var trail = head.AddComponent<TrailRenderer>();
        trail.startColor = new Color(0.4f, 0.7f, 1f);
        // The same blue with zero alpha, so the tail fades out without changing hue.
        trail.endColor = new Color(0.4f, 0.7f, 1f, 0f);
        trail.startWidth = 0.22f;
        // At 4 radians a second, half a second of trail spans 2 radians, a little under a third of
        // the circle.
        trail.time = 0.5f;
        var dot = head.AddComponent<ShapeRenderer>();
        dot.shape = ShapeKind.Circle;
        dot.size = new Vector2(0.26f);
        dot.color = Color.White;
        dot.sortingOrder = 5;
    }

    static void Square(string name, Vector2 at, Color color, int order)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0f);
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = ShapeKind.RoundedRectangle;
        r.radius = 0.12f;
        r.size = new Vector2(0.9f);
        r.color = color;
        r.sortingOrder = order;
    }

    sealed class Circling : Behaviour
    {
        protected override void OnUpdate()
        {
            // Taken from the clock instead of summed per frame, so the path does not depend on the
            // frame rate; a lap lasts 2 pi / 4, about 1.57 seconds.
            float a = Time.time * 4f;
            transform.localPosition = new Vector3(MathF.Cos(a) * 0.55f, MathF.Sin(a) * 0.55f, 0f);
        }
    }

    // ---- building blocks ---------------------------------------------------------------------

    // The game's own builders (UIParts), with the parent first; every box takes presses, as the widgets on it need.

    static RectTransform Element(Transform parent, string name, float x, float y, float w, float h)
        => UIParts.Place(name, parent, x, y, w, h);

    /// <summary>
    /// The sprite name may be null, as for the square dial; it is passed on to UIParts.Picture as
    /// it is.
    /// </summary>
    static Image Box(Transform parent, string name, float x, float y, float w, float h, Color color, string? sprite)
        => UIParts.Picture(Element(parent, name, x, y, w, h), sprite, color, takesPresses: true);

    static Text Label(Transform parent, string name, float x, float y, float w, float h, string text, float size, Color color, TextAnchor align)
        => UIParts.Label(Element(parent, name, x, y, w, h), text, size, color, align);

    /// <summary>
    /// The fill is as large as the back and only fillAmount, a share from 0 to 1, cuts it down. The
    /// caption is made last, over the fill, at 60% of the bar's height: 36 for a bar of 60.
    /// </summary>
    static void Bar(Transform parent, string name, float x, float y, float w, float h, float amount, FillOrigin origin, Color color, string caption)
    {
        var back = Box(parent, name, x, y, w, h, BarBack, "pill");
        var fill = Box(back.transform, "Fill", 0, 0, w, h, color, "pill");
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = origin;
        fill.fillAmount = amount;
        if (caption.Length > 0) Label(back.transform, "Caption", 0, 0, w, h, caption, h * 0.6f, Color.White, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Leaves the position to the caller, either a layout group or a later Place call, which may
    /// also change the size.
    /// </summary>
    static Button MakeButton(Transform parent, string name, string caption, Color color)
    {
        var img = Box(parent, name, 0, 0, 300, 110, color, "rounded");
        // A centred pivot lets the pulse animation grow the button evenly around its middle.
        img.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        // Stretched to its parent, so the caption still fits when the button is resized, as "Tap"
        // is to 160 x 100.
        Label(img.transform, "Caption", 0, 0, 300, 110, caption, 48, Color.White, TextAnchor.MiddleCenter).rectTransform.Stretch();
        return img.gameObject.AddComponent<Button>();
    }

    static void MakeToggle(Transform parent, string caption, float x, float y, bool on)
    {
        var box = Box(parent, caption + " toggle", x, y, 80, 80, new Color(0.85f, 0.88f, 0.95f), "rounded");
        // An inset of 16 on each side centres the 48 pixel mark in the 80 pixel box.
        var check = Box(box.transform, "Check", 16, 16, 48, 48, BarGreen, "rounded");
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.checkmark = check.gameObject;
        // Set once the checkmark is assigned, and without raising the change event; the label made
        // next therefore writes the starting state itself.
        toggle.SetIsOnWithoutNotify(on);
        Label(parent, caption + " label", x + 100, y, 300, 80, caption + (on ? " on" : " off"), 44, Color.White, TextAnchor.MiddleLeft);
        // Finds the label by name on each change, so captions must be unique under one parent and
        // the name must match the one given above. If the label is gone, the toggle still switches
        // and only the text is skipped.
        toggle.onValueChanged += isOn =>
        {
            var label = parent.Find(caption + " label")?.gameObject.GetComponent<Text>();
            if (label is not null) label.text = caption + (isOn ? " on" : " off");
        };
    }
}
