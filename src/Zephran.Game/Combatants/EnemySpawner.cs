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

    public override void Awake()
    {
        enemyCountManager = EnemyCountManager.Instance();
        SumEnemies(waves);
    }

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
            nextSpawnTime = now + currentWave.timeBetweenSpawns * spawnGapFactor;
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
        foreach (Wave w in waves) sumEnemies += w.enemyCount;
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
            enemiesRemainingToSpawn = currentWave.enemyCount;
        }
    }

    private float WaveDuration(Wave? w) => w is null ? 0f : w.timeToNextWave + w.timeBetweenSpawns * spawnGapFactor * w.enemyCount;
}
