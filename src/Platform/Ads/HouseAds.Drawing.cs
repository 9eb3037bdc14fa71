namespace Platform;

/// <summary>How the house adverts look: the banner strip and the full-screen cards, drawn into the frame's GUI commands.</summary>
public sealed partial class HouseAds
{
    private const string AdBadge = "Ad";
    private const string CloseLabel = "X";
    private const string RewardEarned = "Reward earned!";
    private const string VideoCaption = "Video";

    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Ink = new(1f, 1f, 1f);
    private static readonly Color CloseBack = new(0.1f, 0.1f, 0.12f, 0.85f);

    /// <summary>No advert's words are drawn smaller than this, in pixels: on a small window they wrap or the box grows instead.</summary>
    public const int LeastTextPixels = 14;

    // Each text fitted to its box once, then again only when the card or the window changes.
    private readonly FittedText _bannerFit = new(), _headlineFit = new(), _bodyFit = new(), _actionFit = new();

    // Whole seconds left on the video, as text, made once.
    private static readonly string[] Digits = MakeDigits(100);

    // One style per kind of text: a recorded label keeps its style until the frame is drawn.
    private readonly GuiStyle _bannerText = new() { alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _bannerBadge = new();
    private readonly GuiStyle _headline = new();
    private readonly GuiStyle _body = new();
    private readonly GuiStyle _action = new();
    private readonly GuiStyle _badge = new();
    private readonly GuiStyle _close = new();
    private readonly GuiStyle _countdown = new();
    private readonly GuiStyle _caption = new();

    private static string[] MakeDigits(int n)
    {
        var d = new string[n];
        for (int i = 0; i < n; i++) d[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return d;
    }

    private void DrawBanners(World world, ImmediateGui gui)
    {
        bannerRect = default;
        int w = world.screen.width, h = world.screen.height;
        if (w <= 0 || h <= 0) return;
        _coversButton ??= CoversButton;
        for (int i = 0; i < _banners.Count; i++)
        {
            var b = _banners[i];
            if (!b.wasOnScreen) continue;
            // A banner stays up for the whole game: once the player has what it offers, it offers something else.
            if (!Offered(b.card)) b.card = NextCard();
            var r = BannerRectFor(b.size, b.position, w, h, _coversButton);
            if (r.width <= 0) continue;
            bannerRect = r;
            DrawBanner(gui, b.card, r);
        }
    }

    private void DrawBanner(ImmediateGui gui, HouseAdCard card, Rect r)
    {
        Fill(gui, r, card.background);
        Fill(gui, new Rect(r.x, r.yMax - MathF.Max(1f, r.height * 0.06f), r.width, MathF.Max(1f, r.height * 0.06f)), card.accent);
        float x = r.x + r.height * 0.15f;
        if (card.picture is not null)
        {
            var pic = Fit(card.picture, new Rect(r.x + r.height * 0.1f, r.y + r.height * 0.08f, r.height * 0.84f, r.height * 0.84f));
            gui.DrawTexture(pic, card.picture);
            x = r.x + r.height * 1.05f;
        }
        // The badge's letters are at least the least size, on a banner of any height, and its box is made to hold them.
        float badgeText = MathF.Max(LeastTextPixels, r.height * 0.24f);
        var badge = new Rect(r.xMax - badgeText * 1.9f - r.height * 0.1f, r.y + r.height * 0.08f, badgeText * 1.9f, badgeText * 1.35f);
        var words = new Rect(x, r.y, badge.x - x - r.height * 0.1f, r.height);
        var fitted = _bannerFit.Fit(card.headline, r.height * 0.36f, words.width, words.height, LeastTextPixels);
        Text(gui, _bannerText, words, fitted.text, fitted.pixels, Ink, TextAnchor.MiddleLeft);
        Fill(gui, badge, card.accent);
        Text(gui, _bannerBadge, badge, AdBadge, badgeText, card.background, TextAnchor.MiddleCenter);
    }

    private void DrawCard(World world, ImmediateGui gui)
    {
        float w = world.screen.width, h = world.screen.height;
        if (w <= 0 || h <= 0) return;
        var card = _card;
        float unit = MathF.Min(w, h);
        Fill(gui, new Rect(0, 0, w, h), card.background);

        var band = new Rect(0, 0, w, h * 0.17f);
        Fill(gui, band, card.accent);
        var corner = CloseRect(w, h);
        // The headline keeps clear of the badge and the close button in the band's corners.
        float beside = w - corner.x + corner.y;
        // Smaller on one line before it takes two: the room given is one line's height.
        var headline = _headlineFit.Fit(card.headline, h * 0.075f, w - 2 * beside, MathF.Min(band.height, h * 0.075f * 1.3f), LeastTextPixels);
        Text(gui, _headline, new Rect(beside, 0, w - 2 * beside, band.height), headline.text, headline.pixels, card.background, TextAnchor.MiddleCenter);
        float badgeText = MathF.Max(LeastTextPixels, unit * 0.032f);
        var badge = new Rect(unit * 0.03f, unit * 0.03f, MathF.Max(unit * 0.08f, badgeText * 1.9f), MathF.Max(unit * 0.05f, badgeText * 1.35f));
        Fill(gui, badge, card.background);
        Text(gui, _badge, badge, AdBadge, badgeText, card.accent, TextAnchor.MiddleCenter);

        var stage = new Rect(w * 0.2f, h * 0.21f, w * 0.6f, h * 0.45f);
        Fill(gui, stage, Shade);
        if (card.picture is not null) gui.DrawTexture(Fit(card.picture, stage), card.picture);

        var bodyBox = new Rect(w * 0.05f, h * 0.675f, w * 0.9f, h * 0.09f);
        var body = _bodyFit.Fit(card.body, h * 0.045f, bodyBox.width, bodyBox.height, LeastTextPixels);
        Text(gui, _body, bodyBox, body.text, body.pixels, Ink, TextAnchor.MiddleCenter);
        float actionText = h * 0.045f;
        var action = CallToActionRect(w, h, card.callToAction);
        callToActionRect = action;
        Fill(gui, action, card.accent);
        var actionWords = _actionFit.Fit(card.callToAction, actionText, action.width - actionText * 0.6f, action.height, LeastTextPixels);
        Text(gui, _action, action, actionWords.text, actionWords.pixels, card.background, TextAnchor.MiddleCenter);

        if (_kind == FullScreen.Video)
        {
            var track = new Rect(w * 0.1f, h * 0.92f, w * 0.8f, MathF.Max(2f, h * 0.022f));
            Fill(gui, track, Shade);
            float f = (float)Math.Clamp(_shownSeconds / Math.Max(1e-3, _options.videoSeconds), 0, 1);
            if (f > 0f) Fill(gui, new Rect(track.x, track.y, track.width * f, track.height), card.accent);
            float captionText = MathF.Max(LeastTextPixels, h * 0.032f);
            Text(gui, _caption, new Rect(track.x, track.y - captionText * 1.4f, track.width, captionText * 1.3f), _rewardRaised ? RewardEarned : VideoCaption,
                captionText, Ink, TextAnchor.MiddleLeft);
            if (!_rewardRaised)
            {
                int left = (int)Math.Ceiling(Math.Max(0, _options.videoSeconds - _shownSeconds) - 1e-6);
                Fill(gui, corner, CloseBack);
                Text(gui, _countdown, corner, Digits[Math.Clamp(left, 0, Digits.Length - 1)], corner.height * 0.55f, card.accent, TextAnchor.MiddleCenter);
            }
        }
        if (CanClose())
        {
            Fill(gui, corner, CloseBack);
            Text(gui, _close, corner, CloseLabel, corner.height * 0.55f, Ink, TextAnchor.MiddleCenter);
            closeButtonRect = corner;
        }
        else
        {
            closeButtonRect = default;
        }
    }

    /// <summary>The card's call-to-action button, in pixels from the top left.</summary>
    /// <summary>The card's button: as wide as its words need on a narrow window, up to the body's width.</summary>
    public static Rect CallToActionRect(float width, float height, string words)
    {
        float text = height * 0.045f;
        float w = Math.Clamp(GuiText.Width(words, text) + text * 1.2f, width * 0.36f, width * 0.9f);
        return new Rect((width - w) / 2f, height * 0.77f, w, height * 0.09f);
    }

    /// <summary>The card's top-right corner button (the countdown, then the close button), in pixels from the top left.</summary>
    public static Rect CloseRect(float width, float height)
    {
        float size = MathF.Round(MathF.Max(24f, MathF.Min(width, height) * 0.09f));
        float margin = MathF.Round(size * 0.3f);
        return new Rect(width - margin - size, margin, size, size);
    }

    private void Fill(ImmediateGui gui, Rect r, Color c)
    {
        if (c.a <= 0f || r.width <= 0 || r.height <= 0) return;
        gui.DrawTexture(r, SolidColor.White, SolidColor.Rounded(c));
    }

    private static void Text(ImmediateGui gui, GuiStyle style, Rect r, string text, float size, Color colour, TextAnchor alignment)
    {
        if (string.IsNullOrEmpty(text)) return;
        style.fontSize = Math.Max(1, (int)MathF.Round(size));
        style.normal.textColor = colour;
        style.active.textColor = colour;
        style.alignment = alignment;
        gui.Label(r, text, style);
    }

    /// <summary>The largest rectangle of the picture's proportions inside <paramref name="area"/>, centred.</summary>
    private static Rect Fit(Texture t, Rect area)
    {
        if (t.width <= 0 || t.height <= 0) return area;
        float s = MathF.Min(area.width / t.width, area.height / t.height);
        float w = t.width * s, h = t.height * s;
        return new Rect(area.x + (area.width - w) / 2f, area.y + (area.height - h) / 2f, w, h);
    }
}
