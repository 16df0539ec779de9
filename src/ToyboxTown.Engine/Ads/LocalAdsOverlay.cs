/*
 * Holds the UI nodes that stand in for local ads and remembers which ad is using them. Create
 * builds both canvases hidden and attaches the driver whose per-frame Tick delivers the SDK's
 * delayed events, so if the root node is destroyed, LocalAdsSdk has to build a new overlay before
 * events flow again. Banner ads claim and release the strip through SetBanner, while full-window
 * ads hand ShowCard a callback that CloseCard runs, whether the close comes from the button or the
 * back key.
 */
using System.Numerics;

namespace ToyboxTown.Engine;

/// <summary>
/// The local ads SDK's pictures: a strip across the top of the window for the banner, and a card over the whole
/// window with a close button for interstitial and rewarded ads. Both sit on canvases above every game canvas, so
/// while the card is up it takes every press (and the back key, which closes it).
/// </summary>
internal sealed class LocalAdsOverlay
{
    public const int BannerSortingOrder = 30000;
    /// <summary>
    /// One above the banner, so an open card also covers the strip.
    /// </summary>
    public const int CardSortingOrder = 30001;
    public const float BannerHeight = 96f;

    private Node _root = null!;
    private Node _banner = null!;
    private Node _card = null!;
    private TextLabel _cardTitle = null!;
    private TextLabel _cardUnit = null!;
    /// <summary>
    /// The ad that last claimed the strip, compared by reference; null while nobody holds it, which
    /// is also when the strip is hidden.
    /// </summary>
    private object? _bannerOwner;
    /// <summary>
    /// Set only while a card is up; CloseCard clears it so that one showing reports one close.
    /// </summary>
    private Action? _onCardClosed;

    public Button CloseButton { get; private set; } = null!;
    public Button BannerButton { get; private set; } = null!;

    /// <summary>
    /// Turns false once the root is destroyed; LocalAdsSdk then replaces the whole overlay instead
    /// of reusing it. BannerShown and CardShown test it first, before touching child nodes.
    /// </summary>
    public bool IsAlive => !_root.IsDestroyed;
    public bool BannerShown => IsAlive && _banner.ActiveSelf;
    public bool CardShown => IsAlive && _card.ActiveSelf;

    public static LocalAdsOverlay Create(Scene scene, LocalAdsSdk sdk)
    {
        var o = new LocalAdsOverlay();
        o._root = scene.CreateNode("LocalAds");
        // The banner, the card and the driver all live under this node, so keeping it keeps
        // pending ad events running through a scene change.
        o._root.KeepAcrossLoads();
        o.BuildBanner(scene);
        o.BuildCard(scene);
        o._root.AddComponent<LocalAdsDriver>(d => d.Sdk = sdk);
        return o;
    }

    private void BuildBanner(Scene scene)
    {
        _banner = scene.CreateNode("AdBanner", _root);
        _banner.AddComponent<Canvas>(c => c.sortingOrder = BannerSortingOrder);
        var strip = scene.CreateNode("Strip", _banner);
        BannerButton = strip.AddComponent<Button>(b =>
        {
            b.anchor = new Vector2(0.5f, 1f);
            b.pivot = new Vector2(0.5f, 1f);
            b.size = new Vector2(1920, BannerHeight);
            b.color = new Color(0.20f, 0.22f, 0.30f, 0.92f);
        });
        Label(scene, strip, "Text", "Advertisement  -  local test banner", 40, new Vector2(1900, BannerHeight), Vector2.Zero);
        _banner.SetActive(false);
    }

    private void BuildCard(Scene scene)
    {
        _card = scene.CreateNode("AdCard", _root);
        _card.AddComponent<Canvas>(c => c.sortingOrder = CardSortingOrder);
        var backdrop = scene.CreateNode("Backdrop", _card);
        backdrop.AddComponent<Image>(i =>
        {
            i.size = new Vector2(1920, 1080);
            i.color = new Color(0.05f, 0.05f, 0.10f, 0.85f);
        });
        var panel = scene.CreateNode("Panel", backdrop);
        panel.AddComponent<Image>(i =>
        {
            i.size = new Vector2(1200, 680);
            i.color = new Color(0.98f, 0.95f, 0.85f, 1f);
        });
        _cardTitle = Label(scene, panel, "Title", "Advertisement", 72, new Vector2(1100, 120), new Vector2(0, 80));
        _cardTitle.color = new Color(0.2f, 0.2f, 0.3f, 1f);
        _cardUnit = Label(scene, panel, "Unit", "", 32, new Vector2(1100, 60), new Vector2(0, -40));
        _cardUnit.color = new Color(0.35f, 0.35f, 0.45f, 1f);
        var close = scene.CreateNode("Close", panel);
        CloseButton = close.AddComponent<Button>(b =>
        {
            b.anchor = new Vector2(1f, 1f);
            b.pivot = new Vector2(0.5f, 0.5f);
            b.size = new Vector2(110, 110);
            // The button's centre sits 20 units in from the panel's top right corner. Half its
            // size is 55, so it sticks out 35 units past both edges.
            b.offset = new Vector2(-20, -20);
            b.color = new Color(0.85f, 0.25f, 0.30f, 1f);
        });
        Label(scene, close, "X", "X", 64, new Vector2(110, 110), Vector2.Zero).raycastTarget = false;
        CloseButton.onClick.AddListener(CloseCard);
        _card.SetActive(false);
    }

    private static TextLabel Label(Scene scene, Node parent, string name, string text, float size, Vector2 box,
        Vector2 offset)
    {
        var n = scene.CreateNode(name, parent);
        return n.AddComponent<TextLabel>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.size = box;
            t.offset = offset;
            // Text takes no presses, so a tap on a caption reaches the button beneath it.
            t.raycastTarget = false;
        });
    }

    /// <summary>The strip is up and shows this banner.</summary>
    public bool ShowsBannerOf(object owner) => BannerShown && ReferenceEquals(_bannerOwner, owner);

    /// <summary>Shows the strip for a banner, or hides it when <paramref name="owner"/> no longer wants it.</summary>
    public void SetBanner(object owner, bool shown)
    {
        // The latest claimant wins, and only the holder can release. If A shows, then B shows, a
        // later hide or destroy of A returns early and leaves B's strip up.
        if (shown) _bannerOwner = owner;
        else if (!ReferenceEquals(_bannerOwner, owner)) return;
        else _bannerOwner = null;
        _banner.SetActive(_bannerOwner != null);
    }

    /// <summary>
    /// Callers check CardShown first, because a second call while a card is up would overwrite the
    /// callback of the ad already showing.
    /// </summary>
    public void ShowCard(string title, string unitId, Action onClosed)
    {
        _cardTitle.text = title;
        _cardUnit.text = "test unit " + unitId;
        _onCardClosed = onClosed;
        _card.SetActive(true);
    }

    /// <summary>Closes the card as its close button does.</summary>
    public void CloseCard()
    {
        if (!_card.ActiveSelf) return;
        _card.SetActive(false);
        // The card is hidden and the field emptied before the callback runs, so a handler of the
        // ad's closed event can show another ad at once without its new callback being wiped.
        var closed = _onCardClosed;
        _onCardClosed = null;
        closed?.Invoke();
    }
}
