/*
 * Builds the UI objects through which the simulated ads are drawn: a banner panel anchored in the
 * window and a cover for full-screen ads. Each view's constructor creates its whole object tree
 * once and keeps references to the parts that change later. A banner starts hidden and takes its
 * position, product and visibility from Apply. The overlay takes ShowRemaining while the countdown
 * runs, then ShowCountdownDone. Neither view measures time or decides a reward; closing and
 * clicking go to actions passed in by the creator. The static helpers at the end create the child
 * objects and labels for both.
 */
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Packages.Ads.MobileAds;

namespace Huntlands.Packages.Ads;

/// <summary>A banner as drawn in the window: a framed panel that reads "Advertisement" above a product.</summary>
internal sealed class BannerPanel
{
    private static readonly Color32 FrameColor = new(70, 70, 78);
    private static readonly Color32 FillColor = new(255, 251, 232);
    private static readonly Color32 InkColor = new(40, 40, 48);
    private static readonly Color32 NoteColor = new(120, 120, 128);
    private static readonly Color32 ButtonColor = new(38, 120, 200);

    private readonly UiRect _rect;
    private readonly Label _product;
    /// <summary>
    /// Null for a banner under 150 high, which has no room for a tagline.
    /// </summary>
    private readonly Label? _tagline;
    private readonly Label _note;

    /// <summary>
    /// The layout is chosen once from the size, so a banner cannot switch between the short and
    /// tall form later.
    /// </summary>
    public BannerPanel(GameHost host, Transform canvas, string name, AdSize size)
    {
        Root = host.CreateObject(name, canvas);
        _rect = Root.AddComponent<UiRect>();
        _rect.SizeDelta = new Vector2(size.Width, size.Height);
        Root.AddComponent<Image>().Color = FrameColor;

        // The fill is 6 smaller than the root in both directions, so the root's own colour shows
        // around it as a border.
        var fill = AdVisuals.Child(host, Root, "Fill", rect => rect.Fill().SizeDelta = new Vector2(-6, -6));
        fill.AddComponent<Image>().Color = FillColor;

        bool tall = size.Height >= 150;
        // "Advertisement" here is only the object's name; the visible text is set separately
        // below.
        _note = AdVisuals.AddLabel(host, fill, "Advertisement", tall ? 16 : 11, NoteColor,
            tall ? TextAlignment.Top : TextAlignment.TopLeft,
            rect => rect.Fill().SizeDelta = new Vector2(-12, -8));
        _note.Text = "Advertisement";
        // In a short banner the name sits low to clear the note: at height 50 the fill is 44 high,
        // so the 24-high name is centred near 27 and starts near 15. In a tall one it moves up to
        // 0.38 to leave room for the tagline at 0.56.
        _product = AdVisuals.AddLabel(host, fill, "Product", tall ? 22 : 17, InkColor, TextAlignment.Center,
            rect => rect.Place(new Vector2(0.5f, tall ? 0.38f : 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(size.Width - 12, tall ? 40 : 24)));
        if (tall)
        {
            _tagline = AdVisuals.AddLabel(host, fill, "Tagline", 18, NoteColor, TextAlignment.Center,
                rect => rect.Place(new Vector2(0.5f, 0.56f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.Width - 12, 26)));
            var plate = AdVisuals.Child(host, fill, "LearnMore",
                rect => rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(150, 36)));
            plate.AddComponent<Image>().Color = ButtonColor;
            AdVisuals.AddLabel(host, plate, "Text", 18, Color32.White, TextAlignment.Center, rect => rect.Fill()).Text = "Learn more";
        }
        // The product label has no text yet, so the panel stays inactive until Apply fills it and
        // asks for it to be visible.
        Root.SetActive(false);
    }

    public SceneObject Root { get; }

    public void Apply(AdPosition position, int product, bool test, bool visible)
    {
        // The same point serves as both anchors and as pivot, so the banner's own corner or edge
        // meets the matching one of the canvas with no offset. BottomRight gives (1, 1), which
        // puts the banner's bottom right corner in the canvas's.
        var anchor = AdVisuals.Anchor(position);
        _rect.AnchorMin = anchor;
        _rect.AnchorMax = anchor;
        _rect.Pivot = anchor;
        _rect.AnchoredPosition = Vector2.Zero;
        _product.Text = AdProducts.Name(product);
        if (_tagline is not null)
            _tagline.Text = AdProducts.Tagline(product);
        _note.Text = test ? "Advertisement - test ad" : "Advertisement";
        // Toggled only on a real change, so Apply can be repeated with the same state without
        // switching the object again.
        if (Root.ActiveSelf != visible)
            Root.SetActive(visible);
    }
}

/// <summary>The full-screen cover of an interstitial, rewarded or app-open ad, with its countdown and close button.</summary>
internal sealed class FullScreenOverlayView
{
    /// <summary>The name scripts and tests click to close a full-screen ad.</summary>
    public const string CloseButtonName = "AdClose";

    /// <summary>Ends a rewarded video early, for no reward.</summary>
    public const string SkipButtonName = "AdSkip";

    public const string PanelName = "AdPanel";

    private static readonly Color32 CoverColor = new(14, 18, 30);
    private static readonly Color32 FrameColor = new(232, 190, 64);
    private static readonly Color32 FillColor = new(252, 249, 238);
    private static readonly Color32 InkColor = new(34, 34, 42);
    private static readonly Color32 NoteColor = new(110, 110, 120);
    private static readonly Color32 LightColor = new(235, 235, 240);

    private readonly Label _countdown;
    /// <summary>
    /// Starts at -1, which ShowRemaining never computes because it clamps at 0, so the first call
    /// always writes the text.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>
    /// The close action serves both the close and the skip button and takes no argument, so the
    /// receiver has to work out from its own state whether a reward is due.
    /// </summary>
    public FullScreenOverlayView(GameHost host, Transform canvas, FullScreenShow show, Action close, Action clicked)
    {
        Root = host.CreateObject("AdOverlay", canvas);
        Root.AddComponent<UiRect>().Fill();
        // The cover catches the pointer, so nothing of the game underneath can be clicked while the ad is up.
        Root.AddComponent<Image>().Color = CoverColor;

        var frame = AdVisuals.Child(host, Root, "AdFrame",
            rect => rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(760, 420)));
        frame.AddComponent<Image>().Color = FrameColor;
        var panel = AdVisuals.Child(host, frame, PanelName, rect => rect.Fill().SizeDelta = new Vector2(-12, -12));
        // The panel is a button rather than an image, so its surface reports clicks on the ad; the
        // frame and cover around it do not.
        var panelButton = panel.AddComponent<Button>();
        panelButton.Color = FillColor;
        panelButton.OnClick.AddListener(clicked);

        AdVisuals.AddLabel(host, panel, "Note", 22, NoteColor, TextAlignment.Top,
            rect => rect.Fill().SizeDelta = new Vector2(-24, -28)).Text = show.TestMode ? "Advertisement - test ad" : "Advertisement";
        AdVisuals.AddLabel(host, panel, "Product", 46, InkColor, TextAlignment.Center,
            rect => rect.Place(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 60))).Text = AdProducts.Name(show.Product);
        AdVisuals.AddLabel(host, panel, "Tagline", 28, NoteColor, TextAlignment.Center,
            rect => rect.Place(new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 40))).Text = AdProducts.Tagline(show.Product);
        AdVisuals.AddLabel(host, panel, "Format", 16, NoteColor, TextAlignment.Bottom,
            rect => rect.Fill().SizeDelta = new Vector2(-24, -28)).Text = FormatLine(show);

        // A child of the root, not of the panel, so it sits 24 above the bottom edge of the cover.
        // It stays empty until the first ShowRemaining.
        _countdown = AdVisuals.AddLabel(host, Root, "AdCountdown", 24, LightColor, TextAlignment.Center,
            rect => rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(700, 36)));

        var closeObject = AdVisuals.Child(host, Root, CloseButtonName,
            rect => rect.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(130, 48)));
        CloseButton = closeObject.AddComponent<Button>();
        CloseButton.Color = LightColor;
        // Locked until ShowCountdownDone, the one place that enables it.
        CloseButton.Interactable = false;
        CloseButton.OnClick.AddListener(close);
        AdVisuals.AddLabel(host, closeObject, "Text", 22, InkColor, TextAlignment.Center, rect => rect.Fill()).Text = "Close";

        if (show.Skippable)
        {
            SkipObject = AdVisuals.Child(host, Root, SkipButtonName,
                rect => rect.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(16, 16), new Vector2(230, 48)));
            var skip = SkipObject.AddComponent<Button>();
            skip.Color = LightColor;
            skip.OnClick.AddListener(close);
            AdVisuals.AddLabel(host, SkipObject, "Text", 20, InkColor, TextAlignment.Center, rect => rect.Fill()).Text = "Skip (no reward)";
        }
    }

    public SceneObject Root { get; }

    public Button CloseButton { get; }

    /// <summary>
    /// Null when the show is not skippable.
    /// </summary>
    public SceneObject? SkipObject { get; }

    /// <summary>
    /// Takes the seconds left, which may be negative once the countdown has run over.
    /// </summary>
    public void ShowRemaining(FullScreenShow show, double remaining)
    {
        // Rounds up, so 2.3 shows as 3 and 0 appears only when the time is up. The tiny
        // subtraction absorbs floating-point noise: 3.0000000001 stays 3 instead of jumping to 4.
        int seconds = (int)Math.Ceiling(Math.Max(0, remaining) - 1e-9);
        // The text changes once a second; building it every frame would allocate every frame of the ad.
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        _countdown.Text = show.Format == FullScreenFormat.RewardedVideo
            ? $"Reward in {seconds} s"
            : $"You can close this ad in {seconds} s";
    }

    /// <summary>
    /// Call this after the last ShowRemaining: a later call with a different number would overwrite
    /// the final text.
    /// </summary>
    public void ShowCountdownDone(FullScreenShow show)
    {
        CloseButton.Interactable = true;
        // Once the countdown is over the reward is earned, so a button offering to skip without
        // one no longer applies.
        if (SkipObject is not null && SkipObject.ActiveSelf)
            SkipObject.SetActive(false);
        _countdown.Text = show.Format == FullScreenFormat.RewardedVideo
            ? "Reward earned: close the ad"
            : "You can close this ad now";
    }

    /// <summary>
    /// Formats other than rewarded and app-open read as "Interstitial", and a network other than
    /// Mobile reads as the video network.
    /// </summary>
    private static string FormatLine(FullScreenShow show)
    {
        string format = show.Format switch
        {
            FullScreenFormat.RewardedVideo => "Rewarded video",
            FullScreenFormat.AppOpen => "App-open ad",
            _ => "Interstitial",
        };
        string network = show.Network == AdNetworkKind.Mobile ? "mobile ads network" : "video ads network";
        return $"{format} - {network} - {show.Id}";
    }
}

/// <summary>
/// Positions are fractions of the parent, x from left to right and y from top to bottom, so a
/// negative y offset moves up.
/// </summary>
internal static class AdVisuals
{
    /// <summary>
    /// An unlisted value, like a centred position, yields the middle (0.5, 0.5).
    /// </summary>
    public static Vector2 Anchor(AdPosition position) => position switch
    {
        AdPosition.Top => new Vector2(0.5f, 0f),
        AdPosition.Bottom => new Vector2(0.5f, 1f),
        AdPosition.TopLeft => new Vector2(0f, 0f),
        AdPosition.TopRight => new Vector2(1f, 0f),
        AdPosition.BottomLeft => new Vector2(0f, 1f),
        AdPosition.BottomRight => new Vector2(1f, 1f),
        _ => new Vector2(0.5f, 0.5f),
    };

    /// <summary>
    /// Runs the layout on the new rect before returning, so callers add images, buttons or labels
    /// to an object already placed.
    /// </summary>
    public static SceneObject Child(GameHost host, SceneObject parent, string name, Action<UiRect> layout)
    {
        var obj = host.CreateObject(name, parent.Transform);
        layout(obj.AddComponent<UiRect>());
        return obj;
    }

    /// <summary>
    /// Leaves the text unset; the name is that of the object, and callers assign Text on the
    /// returned label.
    /// </summary>
    public static Label AddLabel(GameHost host, SceneObject parent, string name, float size, Color32 color,
        TextAlignment alignment, Action<UiRect> layout)
    {
        var obj = Child(host, parent, name, layout);
        var label = obj.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
