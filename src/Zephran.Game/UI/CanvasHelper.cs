using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>
/// Keeps the game's canvases on one reference resolution and one camera, fits each canvas's "SafeArea" child to
/// the part of the screen free of notches, and tells listeners when the window changes size (on a desktop) or the
/// device turns (on a phone). On a desktop the safe area is the whole window. Shared state belongs to the host
/// that runs on this thread, so two games in two test threads never share helpers.
/// </summary>
public sealed class CanvasHelper : Component
{
    private sealed class Shared
    {
        public GameHost? host;
        public readonly List<Action> onOrientationChange = new();
        public readonly List<Action> onResolutionChange = new();
        public bool isLandscape;
        public readonly List<CanvasHelper> helpers = new();
        public bool screenChangeVarsInitialized;
        public ScreenOrientation lastOrientation;
        public Vector2 lastResolution;
        public Vector2 lastSafeArea;
        public Vector2 wantedReferenceResolution = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        public Camera? wantedCanvasCamera;
    }

    [ThreadStatic] private static Shared? shared;

    // A helper list left by a host that has gone must not leak into the next one on this thread.
    private static Shared State
    {
        get
        {
            GameHost host = Host.Current;
            if (shared is null || !ReferenceEquals(shared.host, host)) shared = new Shared { host = host };
            return shared;
        }
    }

    /// <summary>Called when a phone turns between portrait and landscape.</summary>
    public static List<Action> onOrientationChange => State.onOrientationChange;
    /// <summary>Called when the window changes size.</summary>
    public static List<Action> onResolutionChange => State.onResolutionChange;
    public static bool isLandscape => State.isLandscape;
    internal static IReadOnlyList<CanvasHelper> helpers => State.helpers;

    /// <summary>Whether the game runs on a phone; a desktop build never does.</summary>
    public static bool isMobilePlatform => false;

    [NonSerialized] public Canvas? canvas;
    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public RectTransform? safeAreaTransform;

    public override void Awake()
    {
        Shared s = State;
        if (!s.helpers.Contains(this)) s.helpers.Add(this);
        canvas = GetComponent<Canvas>();
        rectTransform = GetComponent<RectTransform>();
        ApplyReferenceResolution();
        ApplyCamera();
        Transform? area = transform.Find("SafeArea");
        safeAreaTransform = area != null ? area.gameObject.GetComponent<RectTransform>() : null;
        if (!s.screenChangeVarsInitialized)
        {
            s.lastOrientation = Screen.orientation;
            s.lastResolution = new Vector2(Screen.width, Screen.height);
            s.lastSafeArea = Screen.safeArea.size;
            s.isLandscape = Screen.width > Screen.height;
            s.screenChangeVarsInitialized = true;
        }
    }

    public override void Start() => ApplySafeArea();

    public override void Update()
    {
        Shared s = State;
        if (s.helpers.Count == 0 || !ReferenceEquals(s.helpers[0], this)) return;
        if (!isMobilePlatform)
        {
            var size = new Vector2(Screen.width, Screen.height);
            if (size != s.lastResolution)
            {
                s.lastResolution = size;
                s.isLandscape = Screen.width > Screen.height;
                // A desktop's safe area is its window, so it changes with the size.
                s.lastSafeArea = Screen.safeArea.size;
                FitAll(s);
                Notify(s.onResolutionChange);
            }
            return;
        }
        if (Screen.orientation != s.lastOrientation)
        {
            s.lastOrientation = Screen.orientation;
            s.lastResolution = new Vector2(Screen.width, Screen.height);
            s.isLandscape = Screen.orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
            Notify(s.onOrientationChange);
        }
        Vector2 safe = Screen.safeArea.size;
        if (safe != s.lastSafeArea)
        {
            s.lastSafeArea = safe;
            FitAll(s);
        }
    }

    public override void OnDestroy()
    {
        if (shared is not null) shared.helpers.Remove(this);
    }

    private static void FitAll(Shared s)
    {
        for (int i = 0; i < s.helpers.Count; i++) s.helpers[i].ApplySafeArea();
    }

    private static void Notify(List<Action> listeners)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }

    private void ApplySafeArea()
    {
        if (safeAreaTransform == null) return;
        Rect safe = Screen.safeArea;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        safeAreaTransform.anchorMin = new Vector2(safe.x / w, safe.y / h);
        safeAreaTransform.anchorMax = new Vector2((safe.x + safe.width) / w, (safe.y + safe.height) / h);
    }

    private void ApplyReferenceResolution()
    {
        if (canvas != null && canvas.referenceResolution != State.wantedReferenceResolution)
            canvas.referenceResolution = State.wantedReferenceResolution;
    }

    private void ApplyCamera()
    {
        if (canvas != null && canvas.worldCamera == null && State.wantedCanvasCamera != null)
            canvas.worldCamera = State.wantedCanvasCamera;
    }

    public static void SetAllCanvasCamera(Camera cam)
    {
        Shared s = State;
        if (ReferenceEquals(s.wantedCanvasCamera, cam)) return;
        s.wantedCanvasCamera = cam;
        foreach (CanvasHelper helper in s.helpers) helper.ApplyCamera();
    }

    public static void SetAllReferenceResolutions(Vector2 newReferenceResolution)
    {
        Shared s = State;
        if (s.wantedReferenceResolution == newReferenceResolution) return;
        s.wantedReferenceResolution = newReferenceResolution;
        foreach (CanvasHelper helper in s.helpers) helper.ApplyReferenceResolution();
    }

    public static Vector2 GetReferenceResolution() => State.wantedReferenceResolution;

    public static Vector2 CanvasSize()
    {
        Shared s = State;
        if (s.helpers.Count == 0) return Vector2.Zero;
        CanvasHelper first = s.helpers[0];
        return first.canvas != null ? first.canvas.CanvasSize.size : first.rectTransform?.size ?? Vector2.Zero;
    }

    public static Vector2 SafeAreaSize()
    {
        Shared s = State;
        foreach (CanvasHelper helper in s.helpers)
            if (helper.safeAreaTransform != null) return helper.safeAreaTransform.size;
        return CanvasSize();
    }
}
