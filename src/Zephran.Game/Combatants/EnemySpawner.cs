using Zephran.Engine.Content;
using Zephran.Game.Flow;

namespace Zephran.Game.Combatants;

/// <summary>Creates the enemies of its scripted waves, one at a time, and removes itself when the last wave is
/// out and the last wave timer has run.</summary>
public class EnemySpawner : Component
{
    [Serializable]
    public class Wave
    {
        [Limit(0, 10_000)] public int enemyCount;
        [Limit(0, 600)] public float timeBetweenSpawns;
        [Required, TemplateWith(typeof(Enemy), "an enemy template", Refuses = "baby")] public GameObject? enemy;
        [Limit(0, 600)] public float timeToNextWave;
    }

    [Limit(0, 600)] public float startWaveTime = 1.0f;
    public Wave[] waves = Array.Empty<Wave>();
    [NonSerialized] public EnemyCountManager? enemyCountManager;
    [NonSerialized] public Enemy? spawnedEnemy;
    [NonSerialized] public Wave? currentWave;
    [NonSerialized] public int currentWaveNumber;
    [NonSerialized] public int wavesRemaining;
    [NonSerialized] public int enemiesRemainingToSpawn;
    [NonSerialized] public int sumEnemies;
    [NonSerialized] public float nextSpawnTime;
    [NonSerialized] public float nextWaveTime;
    /// <summary>The difficulty's factor on every wave's gap between enemies (1 as designed). Kept here rather
    /// than written into the waves, so the content's numbers stay what the level was designed with.</summary>
    [NonSerialized] public float spawnGapFactor = 1f;
    /// <summary>The difficulty's factor on every wave's number of enemies (1 as designed), kept here for the same reason.</summary>
    [NonSerialized] public float enemyCountFactor = 1f;

    public override void Awake()
    {
        enemyCountManager = EnemyCountManager.Instance();
        // The count manager sums the spawners' totals as the level starts, so the difficulty's count is read now.
        float factor = DifficultyFactors.InEffect().enemyCount;
        enemyCountFactor = float.IsFinite(factor) && factor > 0f ? factor : 1f;
        SumEnemies(waves);
    }

    /// <summary>How many enemies a wave brings at the difficulty in effect.</summary>
    public int CountOf(Wave w) => w.enemyCount <= 0 ? 0 : Math.Max(1, (int)MathF.Round(w.enemyCount * enemyCountFactor));

    /// <summary>The gap between two enemies of a wave: more enemies come closer together, so the wave lasts as designed.</summary>
    private float GapOf(Wave w) => w.timeBetweenSpawns * spawnGapFactor * (w.enemyCount > 0 ? (float)w.enemyCount / CountOf(w) : 1f);

    public override void Start()
    {
        DifficultyFactors.Factors difficulty = DifficultyFactors.InEffect();
        spawnGapFactor = difficulty.spawnGap;
        startWaveTime *= difficulty.firstWave;
        NextWave();
        wavesRemaining = waves.Length;
        nextWaveTime = startWaveTime + Time.time + WaveDuration(currentWave);
        startWaveTime = Time.time + startWaveTime;
    }

    public override void Update()
    {
        float now = Time.time;
        if (!(now > startWaveTime)) return;

        if (enemiesRemainingToSpawn > 0 && now > nextSpawnTime && currentWave is not null)
        {
            enemiesRemainingToSpawn--;
            nextSpawnTime = now + GapOf(currentWave);
            if (currentWave.enemy != null)
            {
                GameObject copy = Instantiate(currentWave.enemy!, transform.position, transform.rotation);
                spawnedEnemy = copy.GetComponent<Enemy>();
                if (spawnedEnemy is not null) spawnedEnemy.OnDeath += OnEnemyDeath;
            }
        }

        if (wavesRemaining > 0 && now > nextWaveTime)
        {
            wavesRemaining--;
            NextWave();
            nextWaveTime = now + WaveDuration(currentWave);
        }

        if (wavesRemaining == 0 && enemiesRemainingToSpawn == 0) Destroy(gameObject);
    }

    public int SumEnemies(Wave[] waves)
    {
        foreach (Wave w in waves) sumEnemies += CountOf(w);
        return sumEnemies;
    }

    /// <summary>Forwards a death to the count. Enemies outlive their spawner, so this must not touch the spawner's object.</summary>
    public void OnEnemyDeath()
    {
        if (enemyCountManager is not null) enemyCountManager.AddDeadEnemies();
    }

    private void NextWave()
    {
        int n = currentWaveNumber;
        currentWaveNumber = n + 1;
        if (n < waves.Length)
        {
            currentWave = waves[n];
            enemiesRemainingToSpawn = CountOf(currentWave);
        }
    }

    private float WaveDuration(Wave? w) => w is null ? 0f : w.timeToNextWave + GapOf(w) * CountOf(w);
}
