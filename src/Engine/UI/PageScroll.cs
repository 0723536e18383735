/*
 * Turns drags and page requests into a horizontal offset of the content. A drag writes the offset
 * directly; its end picks the nearest page and passes it to GoToPage, which the next and previous
 * calls also use. GoToPage lays the pages out, records the new page, then either jumps or stores a
 * start and target that LateUpdate interpolates each frame. Dragging and gliding share the
 * content's X, so beginning a drag cancels the glide.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A horizontal view of pages (the active children of <see cref="content"/>, one viewport
/// wide each). Dragging moves the pages; letting go glides to the nearest page.
/// <see cref="GoToPage"/> glides to a page on request.
/// </summary>
public sealed class PageScroll : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private int _page;
    private bool _dragging;
    private float _dragStartX, _contentStartX;
    /// <summary>
    /// A negative _glideTime means no glide is running; zero or more is the seconds elapsed since
    /// it began.
    /// </summary>
    private float _glideFrom, _glideTo, _glideTime = -1f;

    public RectTransform? content { get; set; }
    /// <summary>Seconds a glide to a page takes.</summary>
    public float glideDuration { get; set; } = 0.25f;
    /// <summary>Lays the pages side by side at the viewport's size.</summary>
    public bool layoutPages { get; set; } = true;

    public UIEvent<int> OnPageChanged { get; private set; } = new();
    public UIEvent<PointerEventData> onBeginDrag { get; private set; } = new();
    public UIEvent<PointerEventData> onEndDrag { get; private set; } = new();

    public int CurrentPage => _page;
    public bool IsGliding => _glideTime >= 0;

    public int PageCount
    {
        get
        {
            if (content is not { IsDestroyed: false } c) return 0;
            int n = 0;
            foreach (var ch in c.gameObject.Children) if (ch.activeSelf) n++;
            return n;
        }
    }

    private float PageWidth => transform.rect.width;

    /// <summary>
    /// Later pages lie to the right, so the content moves left to show them: with a width of 400,
    /// page 2 puts it at -800.
    /// </summary>
    private float PageX(int page) => -page * PageWidth;

    /// <summary>Places the pages and the content for the current page.</summary>
    public void Layout()
    {
        if (content is not { IsDestroyed: false } c) return;
        float w = PageWidth;
        int n = PageCount;
        c.anchorMin = new Vector2(0, 0);
        c.anchorMax = new Vector2(0, 1);
        c.pivot = new Vector2(0, 0.5f);
        c.sizeDelta = new Vector2(w * Math.Max(1, n), 0);
        if (!layoutPages) return;
        int i = 0;
        // Only active children advance the index, so a hidden page leaves no gap and page numbers
        // skip it, matching PageCount.
        foreach (var ch in c.gameObject.Children)
        {
            if (!ch.activeSelf) continue;
            var t = ch.transform;
            t.anchorMin = new Vector2(0, 0);
            t.anchorMax = new Vector2(0, 1);
            t.pivot = new Vector2(0, 0.5f);
            t.sizeDelta = new Vector2(w, 0);
            t.anchoredPosition = new Vector2(i * w, 0);
            i++;
        }
    }

    protected internal override void Start()
    {
        Layout();
        if (content is { } c) c.anchoredPosition = new Vector2(PageX(_page), c.anchoredPosition.Y);
    }

    /// <summary>Glides to a page (clamped to the pages there are).</summary>
    public void GoToPage(int page) => GoToPage(page, animate: true);

    public void GoToPage(int page, bool animate)
    {
        if (content is not { IsDestroyed: false } c) return;
        int n = PageCount;
        // Must come before the clamp, which throws when its maximum (-1 here) is below its
        // minimum.
        if (n == 0) return;
        page = Math.Clamp(page, 0, n - 1);
        Layout();
        // CurrentPage changes and listeners hear of it as the glide starts, not when it arrives.
        SetPage(page);
        if (!animate || glideDuration <= 0) { c.anchoredPosition = new Vector2(PageX(page), c.anchoredPosition.Y); _glideTime = -1; return; }
        // Starting from the present offset lets a new request take over mid-glide, or after a
        // drag, without a jump.
        _glideFrom = c.anchoredPosition.X;
        _glideTo = PageX(page);
        _glideTime = 0;
    }

    public void NextPage() => GoToPage(_page + 1);
    public void PreviousPage() => GoToPage(_page - 1);

    private void SetPage(int page)
    {
        if (page == _page) return;
        _page = page;
        OnPageChanged.Invoke(page);
    }

    private float PointerX(Vector2 pixel)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        // Drag distances are measured in this view's local units, the ones the page width uses;
        // with no canvas, raw pixels serve instead.
        return canvas is null ? pixel.X : transform.InverseTransformPoint(canvas.PixelToCanvas(pixel)).X;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null) return;
        Layout();
        _dragging = true;
        _glideTime = -1;
        // From the press, so the page stays under the finger.
        _dragStartX = PointerX(eventData.pressPosition);
        _contentStartX = content.anchoredPosition.X;
        onBeginDrag.Invoke(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        float x = _contentStartX + PointerX(eventData.position) - _dragStartX;
        // The last page's offset is the left limit: three pages of 400 allow -800 to 0, so a drag
        // cannot pull past either end.
        float minX = PageX(Math.Max(0, PageCount - 1));
        content.anchoredPosition = new Vector2(Math.Clamp(x, minX, 0), content.anchoredPosition.Y);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        _dragging = false;
        float w = PageWidth;
        // An offset of -700 at width 400 gives 1.75, hence page 2. Exact halves round to the even
        // page: 0.5 gives 0, 1.5 gives 2.
        int nearest = w <= 0 ? 0 : (int)MathF.Round(-content.anchoredPosition.X / w);
        // Runs even if the page is unchanged, since the content must still glide back into place;
        // SetPage then raises no event.
        GoToPage(nearest);
        onEndDrag.Invoke(eventData);
    }

    protected internal override void LateUpdate()
    {
        if (_glideTime < 0 || content is not { IsDestroyed: false } c) return;
        _glideTime += App.Clock.DeltaTime;
        float t = Math.Clamp(_glideTime / glideDuration, 0f, 1f);
        // Fast at first, slowing towards the target: half the time covers 0.75 of the distance.
        float eased = 1f - (1f - t) * (1f - t);
        c.anchoredPosition = new Vector2(_glideFrom + (_glideTo - _glideFrom) * eased, c.anchoredPosition.Y);
        if (t >= 1f) _glideTime = -1;
    }
}
