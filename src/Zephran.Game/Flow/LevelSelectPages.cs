using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.UI;

namespace Zephran.Game.Flow;

/// <summary>
/// Builds the level-select pages when the screen loads: one page per chapter of the campaign with a button per
/// level, then the "Custom" pages of the player's own levels (all open; a broken file shows as a locked tile that
/// says why). It lays the pages out again whenever the window or the interface scale changes: the tiles grow with
/// the interface scale as far as the window allows, a page too wide for a tall window stands in fewer columns, and
/// the chapter arrows sit inside the page, so nothing leaves the window at any size.
/// </summary>
public sealed class LevelSelectPages : Component
{
    public const string CustomTitle = "CUSTOM";
    public const int CustomPerPage = 8;

    public LevelSelector? levelSelector;
    public GameObject? chapterPage;
    public GameObject? levelButton;
    public Button? startButton;
    public GameObject? selectedLevelObject;
    /// <summary>The "choose a level" bubble; it moves onto the first page, over its first level.</summary>
    public GameObject? selectLevelBubble;
    /// <summary>Scales the screen's own buttons clear of the page; told to lay them out again after the page moved.</summary>
    public InterfaceScaler? interfaceScaler;
    /// <summary>Play, Back and Level Editor along the bottom: they share the height with the pages.</summary>
    public ButtonRow? buttonRow;

    /// <summary>Room kept at the window's sides, in canvas units.</summary>
    public float margin = 12f;

    private const float TileWidth = 130f, TileHeight = 126f, PitchX = 160f, PitchY = 138f;
    // Above the first row: the title and subtitle; below the last: the page dots.
    private const float Head = 110f, Foot = 26f;
    private const float ArrowSize = 56f, ArrowInset = 12f;
    private const float DesignedWidth = 720f, DesignedCentreY = -4f;

    private sealed class Page
    {
        public RectTransform rect = null!;
        public ChapterSlide? slide;
        public readonly List<RectTransform> tiles = new();
        public int designedColumns;
        public int columns;
        public int rows;
        public RectTransform? title, subtitle, dots;
    }

    private readonly List<Page> pages = new();
    private Canvas? canvas;
    private Vector2 laidOutFor;
    private float laidOutScale = -1f;
    private bool laidOut;
    // The rows the bottom buttons stand in, for the layout being measured.
    private int buttonLines = 1;

    /// <summary>The scale the tiles stand at after the last layout (the chosen interface scale where it fits).</summary>
    [NonSerialized] public float tileScale = 1f;

    // The player's level just left for this screen: the pages open on its page, where its new stars show.
    [ThreadStatic] private static string? openAt;

    /// <summary>Has the next level select open on the page of the player's level <paramref name="scene"/>.</summary>
    public static void OpenAt(string scene) => openAt = scene;

    public override void Awake() => Build();

    public override void Start() => Layout(force: true);

    public override void Update() => Layout(force: false);

    private void Build()
    {
        if (levelSelector == null || chapterPage == null || levelButton == null)
        {
            Debug.LogError("LevelSelectPages needs its level selector, page template and level button template; the level select has no pages.");
            return;
        }
        Campaign campaign = Campaign.Current;
        var chapters = new List<GameObject?>();
        var buttons = new List<Button?>();
        var chapterStates = new List<string>();
        int pageCount = campaign.Chapters.Count + CustomPages(PlayerLevels.Levels.Count);
        Animator? pageAnimator = chapterPage.GetComponent<Animator>();
        string waiting = pageAnimator?.defaultState ?? "Right";
        IReadOnlyList<PlayerLevel> own = PlayerLevels.Levels;
        int open = 0;
        for (int i = 0; i < own.Count && openAt is not null; i++)
            if (own[i].Scene == openAt) open = campaign.Chapters.Count + i / CustomPerPage;
        openAt = null;
        for (int c = 0; c < campaign.Chapters.Count; c++)
        {
            Campaign.Chapter chapter = campaign.Chapters[c];
            Page page = NewPage($"Chapter {c + 1}", chapter.Title, chapter.Name, chapter.Theme, c, open, pageCount, pageAnimator, waiting);
            foreach (Campaign.Level level in chapter.Levels)
            {
                Button? b = NewTile(page, $"Level {level.Number} Button", level.Scene, $"Level {level.Number}",
                    level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Name);
                buttons.Add(b);
            }
            page.designedColumns = DesignedColumns(chapter.Levels.Count);
            chapters.Add(page.rect.gameObject);
        }

        Dictionary<string, int> ownStars = own.Count > 0 ? PlayerLevelStars.Load() : new Dictionary<string, int>();
        for (int p = 0; p < CustomPages(own.Count); p++)
        {
            int index = campaign.Chapters.Count + p;
            string title = p == 0 ? CustomTitle : $"{CustomTitle} {p + 1}";
            Page page = NewPage(p == 0 ? "Custom" : $"Custom {p + 1}", title, "Your own levels", Campaign.DefaultTheme, index, open, pageCount, pageAnimator, waiting);
            int first = p * CustomPerPage, last = Math.Min(own.Count, first + CustomPerPage);
            for (int i = first; i < last; i++)
            {
                PlayerLevel level = own[i];
                Button? b = NewTile(page, $"Custom {i + 1} Button", level.Scene, level.IsBroken ? Short(level.Name, 14) : "", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Short(level.Name, 14));
                if (b == null) continue;
                levelSelector.AddCustom(b, level, ownStars.TryGetValue(level.FileName, out int s) ? s : 0);
            }
            page.designedColumns = DesignedColumns(Math.Max(1, last - first));
            chapters.Add(page.rect.gameObject);
        }
        // The tiles woke before they were told of it: nothing is chosen yet, so Play waits.
        if (startButton != null) startButton.interactable = false;
        levelSelector.chapters = chapters.ToArray();
        levelSelector.centredChapter = open;
        levelSelector.levelButtons = buttons.ToArray();

        if (selectLevelBubble != null && pages.Count > 0 && pages[0].tiles.Count > 0)
        {
            selectLevelBubble.transform.SetParent(pages[0].rect.transform, false);
            // After the tiles, so it is drawn over them; it is placed over the first one by the layout.
            selectLevelBubble.transform.SetAsLastSibling();
        }
    }

    // The Custom chapter is there once the player's folder holds a level file (docs/CONTENT.md says where it is).
    private static int CustomPages(int levels) => (levels + CustomPerPage - 1) / CustomPerPage;

    private static int DesignedColumns(int levels) => levels <= 4 ? levels : Math.Min(4, (levels + 1) / 2);

    private static string Short(string name, int most) => name.Length <= most ? name : name[..(most - 1)] + "…";

    private Page NewPage(string objectName, string title, string subtitle, string theme, int index, int open, int count, Animator? templateAnimator, string waiting)
    {
        // The open page (the first, unless a level of the player's was just left) starts in the middle, those
        // before it on the left, the others wait on the right, as their animators' first state says.
        if (templateAnimator != null) templateAnimator.defaultState = index == open ? "Centre" : index < open ? "Left" : waiting;
        GameObject g = GameObject.Instantiate(chapterPage!, transform);
        if (templateAnimator != null) templateAnimator.defaultState = waiting;
        g.name = objectName;
        var page = new Page { rect = g.GetComponent<RectTransform>()!, slide = g.GetComponent<ChapterSlide>() };
        page.title = Part(g, "Title", title, null);
        page.subtitle = Part(g, "Subtitle", subtitle, theme);
        page.dots = g.transform.Find("Dots")?.gameObject.GetComponent<RectTransform>();
        if (page.dots?.gameObject.GetComponent<ProgressGroup>() is ProgressGroup dots)
        {
            dots.count = count;
            dots.SetProgress(index + 1);
            if (Color.TryParseHex(theme, out Color accent)) dots.onColor = accent;
            page.dots.sizeDelta = new Vector2(20f * count, page.dots.sizeDelta.Y);
        }
        pages.Add(page);
        return page;
    }

    private static RectTransform? Part(GameObject page, string name, string text, string? colour)
    {
        Transform? t = page.transform.Find(name);
        if (t == null) return null;
        if (t.gameObject.GetComponent<Text>() is Text label)
        {
            label.text = text;
            if (colour != null && Color.TryParseHex(colour, out Color c)) label.color = c;
        }
        return t.gameObject.GetComponent<RectTransform>();
    }

    private Button? NewTile(Page page, string objectName, string scene, string lockText, string number, string name)
    {
        GameObject g = GameObject.Instantiate(levelButton!, page.rect.transform);
        g.name = objectName;
        if (g.GetComponent<StartLevel>() is StartLevel start)
        {
            start.sceneName = scene;
            start.startButton = startButton;
            start.selectedLevelObject = selectedLevelObject;
        }
        SetText(g, "Lock/Number", lockText);
        SetText(g, "Content/Number", number);
        SetText(g, "Content/Name", name);
        if (g.GetComponent<RectTransform>() is RectTransform rt) page.tiles.Add(rt);
        return g.GetComponent<Button>();
    }

    private static void SetText(GameObject g, string path, string text)
    {
        if (g.transform.Find(path)?.gameObject.GetComponent<Text>() is Text t) t.text = text;
    }

    private void Layout(bool force)
    {
        if (pages.Count == 0) return;
        canvas ??= GetComponentInParent<Canvas>();
        if (canvas == null) return;
        Rect bounds = canvas.CanvasSize;
        float chosen = AccessibilitySettings.InterfaceScalePercent / 100f;
        if (!force && laidOut && bounds.size == laidOutFor && chosen == laidOutScale) return;
        bool first = !laidOut;
        laidOut = true;
        laidOutFor = bounds.size;
        laidOutScale = chosen;

        // A tall window may stand Play on a row of its own above Back and Level Editor: taken where it lets the
        // buttons grow clearly larger and costs the tiles nothing.
        int lines = 1;
        Plan plan = Measure(1, chosen, bounds);
        if (buttonRow != null && buttonRow.WidestScale(1, bounds.width) < chosen)
        {
            Plan two = Measure(2, chosen, bounds);
            if (two.scale >= plan.scale - 0.005f
                && buttonRow.CentreScale(2, chosen, bounds.width, two.room) > buttonRow.CentreScale(1, chosen, bounds.width, plan.room) * 1.1f)
                lines = 2;
            plan = Measure(lines, chosen, bounds);
        }
        float scale = plan.scale, widest = plan.widest, tallest = plan.tallest, y = plan.y;
        tileScale = scale;
        float away = bounds.width / 2f + widest * scale / 2f + 60f;
        foreach (Page p in pages) Arrange(p, widest, tallest, scale, y, away, first);

        PlaceArrow(levelSelector?.previousChapterButton, -1f, widest, scale, y);
        PlaceArrow(levelSelector?.nextChapterButton, 1f, widest, scale, y);
        if (levelSelector?.nextChapterBubble is GameObject bubble && bubble.GetComponent<RectTransform>() is RectTransform br)
        {
            // It shows on the first page, over the next arrow, as far right as it must to leave that page's tiles clear.
            float tilesRight = (pages[0].columns * PitchX - (PitchX - TileWidth)) / 2f * scale;
            br.anchorMin = br.anchorMax = new Vector2(0.5f, 0.5f);
            br.anchoredPosition = new Vector2(MathF.Min(tilesRight + 8f + br.sizeDelta.X / 2f, bounds.width / 2f - margin - br.sizeDelta.X / 2f),
                y - ArrowSize * scale / 2f - br.sizeDelta.Y / 2f - 6f);
        }
        if (selectLevelBubble != null && pages[0].tiles.Count > 0 && selectLevelBubble.GetComponent<RectTransform>() is RectTransform sb)
        {
            Vector2 tile = pages[0].tiles[0].anchoredPosition;
            sb.anchorMin = sb.anchorMax = new Vector2(0.5f, 0.5f);
            sb.anchoredPosition = new Vector2(tile.X, tile.Y - TileHeight / 2f - sb.sizeDelta.Y / 2f - 4f);
        }
        buttonRow?.Place(lines, chosen, bounds.size, plan.room);
        if (interfaceScaler != null) interfaceScaler.Refresh();
    }

    private readonly record struct Plan(float scale, float widest, float tallest, float y, float room);

    // Every page shares one scale and one centre, so the arrows (which stay where the middle page is) fit them all.
    // The room is the height left under the pages for the buttons.
    private Plan Measure(int lines, float chosen, Rect bounds)
    {
        buttonLines = lines;
        float scale = float.MaxValue;
        for (int i = 0; i < pages.Count; i++)
        {
            (int columns, float s) = BestColumns(pages[i], chosen, bounds);
            pages[i].columns = columns;
            pages[i].rows = Rows(pages[i], columns);
            scale = MathF.Min(scale, s);
        }
        float widest = 0f, tallest = 0f;
        foreach (Page p in pages)
        {
            widest = MathF.Max(widest, Width(p.columns));
            tallest = MathF.Max(tallest, Height(p.rows));
        }
        float top = Top(scale) - bounds.height / 2f, bottom = bounds.height / 2f - Bottom(scale, bounds.width);
        float half = tallest * scale / 2f;
        float y = top + half <= bottom - half ? Math.Clamp(DesignedCentreY, top + half, bottom - half) : (top + bottom) / 2f;
        return new Plan(scale, widest, tallest, y, bounds.height / 2f - y - half);
    }

    private static int Rows(Page p, int columns) => Math.Max(1, (p.tiles.Count + columns - 1) / Math.Max(1, columns));

    // Wide enough for the tiles and an arrow inside each side.
    private static float Width(int columns) => MathF.Max(columns >= 3 ? DesignedWidth : 480f, columns * PitchX - (PitchX - TileWidth) + 2f * (ArrowInset + ArrowSize + 16f));

    private static float Height(int rows) => Head + rows * PitchY - (PitchY - TileHeight) + Foot;

    // The title (not scaled) and the corner buttons above, which grow with the interface scale.
    private static float Top(float s) => MathF.Max(84f, 76f * s + 8f);

    // Play, Back and Level Editor below, which grow with the interface scale as far as the window's width lets them.
    private float Bottom(float s, float width) =>
        (buttonRow != null ? buttonRow.Height(buttonLines, MathF.Min(s, buttonRow.WidestScale(buttonLines, width))) : 82f * s) + 8f;

    /// <summary>The columns that let the page stand largest (the designed ones unless fewer are clearly better) and
    /// the scale they allow, at most the chosen one.</summary>
    private (int Columns, float Scale) BestColumns(Page p, float chosen, Rect bounds)
    {
        int designed = Math.Max(1, p.designedColumns);
        int best = designed;
        float bestScale = Fit(designed, Rows(p, designed), chosen, bounds);
        for (int c = designed - 1; c >= 2; c--)
        {
            float s = Fit(c, Rows(p, c), chosen, bounds);
            if (s > bestScale * 1.1f)
            {
                best = c;
                bestScale = s;
            }
        }
        return (best, bestScale);
    }

    private float Fit(int columns, int rows, float chosen, Rect bounds)
    {
        bool Fits(float s) => Width(columns) * s <= bounds.width - 2f * margin
                              && Height(rows) * s <= bounds.height - Top(s) - Bottom(s, bounds.width);
        if (Fits(chosen)) return chosen;
        float lo = 0.25f, hi = chosen;
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Fits(mid)) lo = mid;
            else hi = mid;
        }
        return MathF.Floor(lo * 100f) / 100f;
    }

    private void Arrange(Page p, float width, float height, float scale, float y, float away, bool snap)
    {
        p.rect.sizeDelta = new Vector2(width, height);
        p.rect.scale = scale;
        float top = -height / 2f;
        if (p.title != null)
        {
            p.title.anchoredPosition = new Vector2(0f, top + 30f);
            p.title.sizeDelta = new Vector2(width - 60f, p.title.sizeDelta.Y);
        }
        if (p.subtitle != null)
        {
            p.subtitle.anchoredPosition = new Vector2(0f, top + 58f);
            p.subtitle.sizeDelta = new Vector2(width - 60f, p.subtitle.sizeDelta.Y);
        }
        if (p.dots != null) p.dots.anchoredPosition = new Vector2(0f, height / 2f - 14f);
        for (int i = 0; i < p.tiles.Count; i++)
        {
            int row = i / p.columns, column = i % p.columns;
            // A last row that is not full stands centred under the others.
            int inRow = Math.Min(p.columns, p.tiles.Count - row * p.columns);
            p.tiles[i].anchorMin = p.tiles[i].anchorMax = new Vector2(0.5f, 0.5f);
            p.tiles[i].anchoredPosition = new Vector2((column - (inRow - 1) / 2f) * PitchX, top + Head + TileHeight / 2f + row * PitchY);
        }
        if (p.slide != null) p.slide.SetPlaces(new Vector2(-away, y), new Vector2(0f, y), new Vector2(away, y), snap);
    }

    private static void PlaceArrow(GameObject? arrow, float side, float width, float scale, float y)
    {
        if (arrow == null || arrow.GetComponent<RectTransform>() is not RectTransform rt) return;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.scale = scale;
        rt.anchoredPosition = new Vector2(side * (width / 2f - ArrowInset - ArrowSize / 2f) * scale, y);
    }
}
