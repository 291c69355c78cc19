/*
 * Decides when a level is won and plays out the win. Awake finds the Ship and the spawners, Start
 * adds up the spawners' totals, and each spawner passes its enemies' deaths on to AddDeadEnemies.
 * Update waits until the deaths reach that sum with the Ship's health above zero. It then runs
 * three timers side by side: one for capturing the music volume, one for the fade and the clearing
 * of the board, and one for the win itself, which also removes this object.
 */
using Zephran.Engine.Audio;
using Zephran.Game.Audio;
using Zephran.Game.Flow;

namespace Zephran.Game.Combatants;

/// <summary>Adds up every enemy the level's waves will bring, counts the dead, and once all are dead while the
/// Ship lives runs the victory: music out, the board cleared, the victory sound, unlock and dialog.</summary>
public class EnemyCountManager : Component
{
    [NonSerialized] public float timer;
    [NonSerialized] public float timer2;
    [NonSerialized] public float timer3;
    [NonSerialized] public int numberEnemiesDead;
    [NonSerialized] public GameObject[] enemySpawners = Array.Empty<GameObject>();
    [NonSerialized] public Ship? ship;
    [NonSerialized] public ModalManager? modalManager;
    [NonSerialized] public LevelManager? levelManager;
    [NonSerialized] public MusicManager? musicManager;
    [NonSerialized] public SoundEffectsManager? soundEffectsManager;
    public AudioClip? winLevelAudio;
    [NonSerialized] public int sumEnemies;

    [ThreadStatic] private static EnemyCountManager? enemyCountManager;

    public static EnemyCountManager? Instance() => Singleton.Get(ref enemyCountManager, "EnemyCountManager");

    public override void Awake()
    {
        modalManager = ModalManager.Instance();
        levelManager = LevelManager.Instance();
        ship = GameObject.FindWithTag("Ship")?.GetComponent<Ship>();
        numberEnemiesDead = 0;
        enemySpawners = GameObject.FindGameObjectsWithTag("Enemy Spawner");
    }

    public override void Start()
    {
        musicManager = MusicManager.Instance();
        soundEffectsManager = SoundEffectsManager.Instance();
        // This must wait for Start: each spawner fills its own sumEnemies in its Awake, so reading
        // it in this object's Awake could still give 0.
        SumEnemies(enemySpawners);
    }

    public void AddDeadEnemies() => numberEnemiesDead++;

    /// <summary>
    /// Adds onto the field, so a second call would double the total. Spawners of 5 and 7 give 12.
    /// </summary>
    private int SumEnemies(GameObject[] spawners)
    {
        foreach (GameObject s in spawners)
        {
            EnemySpawner? spawner = s.GetComponent<EnemySpawner>();
            if (spawner is not null) sumEnemies += spawner.sumEnemies;
        }
        return sumEnemies;
    }

    public override void Update()
    {
        // Tested every frame, so if the Ship falls during the countdown the timers freeze and no
        // win follows.
        if (numberEnemiesDead < sumEnemies || ship == null || !(ship!.health.Value > 0)) return;
        float dt = Time.deltaTime;

        timer2 += dt;
        if (timer2 <= 0.4f)
        {
            // Lifts timer2 past the 0.4 limit, so the volume is captured only once, before the
            // fade begins.
            timer2 = 0.5f;
            if (musicManager != null) musicManager!.CaptureVolume();
        }

        timer3 += dt;
        if (timer3 > 0.5f)
        {
            // Repeats each frame from about 0.5 s until the win at 4 s, so enemies that appear
            // meanwhile are cleared too.
            if (musicManager != null) musicManager!.FadeMusicOut(5);
            DestroyEnemiesLeft();
        }

        timer += dt;
        if (timer > 4f)
        {
            timer = 0;
            OneShot.Play(soundEffectsManager, winLevelAudio);
            if (levelManager != null) levelManager!.WinLevel();
            if (modalManager != null) modalManager!.RestartQuitNext();
            Destroy(gameObject);
        }
    }

    private static void DestroyEnemiesLeft()
    {
        foreach (GameObject e in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            // An enemy already marked for removal can still be found by its tag; without this skip
            // its death effect could be made again.
            if (e.PendingDestroy) continue;
            Enemy? enemy = e.GetComponent<Enemy>();
            // The effect goes where the enemy was, not wherever the template happens to stand.
            if (enemy is not null && enemy.deathEffect != null)
                Instantiate(enemy.deathEffect!, e.transform.position, Quaternion.Identity);
            Destroy(e);
        }
    }
}
