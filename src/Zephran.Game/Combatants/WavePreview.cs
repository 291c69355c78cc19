using System.Globalization;
using Zephran.Engine.UI;
using Zephran.Game.UI;

namespace Zephran.Game.Combatants;

/// <summary>
/// The next wave of each spawner: where it comes from, what and how many, and in how many seconds. It only reads
/// the spawners (their waves and timers), so showing it changes nothing of when or what they spawn. Refreshed a
/// few times a second, and a row's text is rebuilt only when what it says changes. Where the window has no room
/// for it at the chosen interface scale it folds into a narrow form (where from, how many, when; the kind shown by
/// its sign alone) rather than shrink.
/// </summary>
public sealed class WavePreview : Component, IArrangeable
{
    public GameObject[] rows = Array.Empty<GameObject>();
    public Image[] icons = Array.Empty<Image>();
    public Text[] texts = Array.Empty<Text>();
    public GameObject? panel;
    public float refreshEvery = 0.25f;

    /// <summary>The panel's width when folded, in its own units.</summary>
    public float foldedWidth = 170f;

    /// <summary>Whether the panel stands folded now.</summary>
    [NonSerialized] public bool folded;

    private EnemySpawner[] spawners = Array.Empty<EnemySpawner>();
    private Transform? ship;
    private RectTransform? root;
    private float untilRefresh;
    private float designedWidth = -1f;
    private bool reserved;
    private (int Count, int Seconds, string Kind)[] shown = Array.Empty<(int, int, string)>();
    // Every spawner's coming wave, soonest first; kept between refreshes so sorting allocates nothing.
    private (EnemySpawner Spawner, EnemySpawner.Wave Wave, float InSeconds)[] coming = Array.Empty<(EnemySpawner, EnemySpawner.Wave, float)>();

    public override void Start()
    {
        Find();
        ship = GameObject.FindWithTag("Ship")?.transform;
        shown = new (int, int, string)[rows.Length];
        coming = new (EnemySpawner, EnemySpawner.Wave, float)[spawners.Length];
        Refresh();
    }

    // The interface scaler may arrange the panel before its first frame.
    private void Find()
    {
        if (root != null) return;
        spawners = FindObjectsByType<EnemySpawner>();
        root = GetComponent<RectTransform>();
        if (root != null) designedWidth = root.sizeDelta.X;
    }

    public int Arrangements => 2;

    public float WorthGrowing => 1f;

    public void Arrange(int n)
    {
        Find();
        if (root == null) return;
        bool fold = n >= 2;
        if (fold != folded)
        {
            folded = fold;
            // Every row says it again in the new form.
            for (int i = 0; i < shown.Length; i++) shown[i] = default;
        }
        // Measured with every row it can come to show, so a later wave never grows it over its neighbours.
        int most = Math.Min(rows.Length, spawners.Length);
        root.sizeDelta = new Vector2(folded ? foldedWidth : designedWidth, Height(most));
        reserved = true;
    }

    private static float Height(int rowCount) => 34f + 24f * rowCount;

    // The scaler measured the panel at its largest this frame: back to the rows it shows before it is drawn.
    public override void LateUpdate()
    {
        if (!reserved) return;
        reserved = false;
        Refresh();
    }

    public override void Update()
    {
        untilRefresh -= Time.unscaledDeltaTime;
        if (untilRefresh > 0f) return;
        untilRefresh = refreshEvery;
        Refresh();
    }

    /// <summary>The spawner's coming wave and the seconds until it starts, or none when it has no more.</summary>
    public static (EnemySpawner.Wave Wave, float InSeconds)? NextWaveOf(EnemySpawner s, float now)
    {
        if (s.waves.Length == 0) return null;
        // Before the first wave starts, the first wave is the next; after that, the one its wave timer brings.
        if (!(now > s.startWaveTime) && s.currentWave is not null) return (s.currentWave, s.startWaveTime - now);
        if (s.wavesRemaining <= 0 || s.currentWaveNumber >= s.waves.Length) return null;
        return (s.waves[s.currentWaveNumber], MathF.Max(0f, s.nextWaveTime - now));
    }

    private void Refresh()
    {
        float now = Time.time;
        int count = 0;
        foreach (EnemySpawner s in spawners)
        {
            if (!EngineObject.Exists(s)) continue;
            if (NextWaveOf(s, now) is not (EnemySpawner.Wave next, float due)) continue;
            // Soonest first, so the wave about to start is never the one a short list leaves off; ties keep the
            // spawners' order.
            int at = count++;
            while (at > 0 && coming[at - 1].InSeconds > due)
            {
                coming[at] = coming[at - 1];
                at--;
            }
            coming[at] = (s, next, due);
        }
        int row = 0;
        for (int i = 0; i < count && row < rows.Length; i++)
        {
            (EnemySpawner s, EnemySpawner.Wave wave, float inSeconds) = coming[i];
            Enemy? kind = wave.enemy != null ? wave.enemy.GetComponent<Enemy>() : null;
            int seconds = (int)MathF.Ceiling(inSeconds);
            string name = kind != null ? EnemyNames.Kind(kind) : "Enemy";
            int enemies = s.CountOf(wave);
            if (shown[row] != (enemies, seconds, name) || !rows[row].activeSelf)
            {
                shown[row] = (enemies, seconds, name);
                if (row < texts.Length && texts[row] != null)
                    texts[row].text = folded
                        ? string.Format(CultureInfo.InvariantCulture, "{0,-2} ×{1}  in {2} s", Direction(s.transform.position), enemies, seconds)
                        : string.Format(CultureInfo.InvariantCulture, "{0,-2} {1} ×{2}  in {3} s", Direction(s.transform.position), name, enemies, seconds);
                if (row < icons.Length && icons[row] != null && kind != null)
                    (icons[row].shape, icons[row].color) = EnemyStyle.Of(kind);
            }
            if (!rows[row].activeSelf) rows[row].SetActive(true);
            row++;
        }
        for (int r = row; r < rows.Length; r++)
            if (rows[r].activeSelf) rows[r].SetActive(false);
        if (panel != null && panel.activeSelf != (row > 0)) panel.SetActive(row > 0);
        // The panel fits the rows it shows.
        if (root != null) root.sizeDelta = new Vector2(root.sizeDelta.X, Height(row));
    }

    private static readonly string[] Compass = { "E", "NE", "N", "NW", "W", "SW", "S", "SE" };

    /// <summary>Where a spawner stands seen from the Ship, as a compass point (north is away from the camera).</summary>
    private string Direction(Vector3 at)
    {
        Vector3 d = at - (ship != null ? ship.position : Vector3.Zero);
        float angle = MathF.Atan2(d.Z, d.X);
        int sector = (int)MathF.Round(angle / (MathF.PI / 4f));
        return Compass[((sector % 8) + 8) % 8];
    }
}
