/*
 * Builds a one-scene level for game tests and wraps the headless host that runs it. A test sets
 * the options and adds its own objects first, then calls Start, which creates the host and loads
 * the scene through Build; from then on Step, RunSeconds and With drive and inspect it. Build
 * stores the objects it makes in the properties, so those are null before Start, and options
 * changed after the build have no effect on it. Disposing the arena disposes the host.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Hosting;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Audio;
using Zephran.Game.Combatants;
using Zephran.Game.Economy;
using Zephran.Game.UI;

namespace Zephran.Game.Tests;

/// <summary>A small level built in code: the Ship with its two bars, the craft with its energy bar, the sound
/// player, the credit counter and the message line, plus whatever a test adds.</summary>
internal sealed class Arena : IDisposable
{
    public static readonly Vector3 ShipPosition = new(11f, 0f, 9.5f);

    /// <summary>
    /// Objects handed in by the test. Build appends these same instances to the scene instead of
    /// making new ones, unlike everything else it places.
    /// </summary>
    private readonly List<GameObject> extra = new();

    public HeadlessHost Host { get; private set; } = null!;
    public GameObject ShipObject { get; private set; } = null!;
    public GameObject CraftObject { get; private set; } = null!;
    /// <summary>
    /// Looked up on each access and usable only when the matching WithShip or WithCraft option was
    /// on; otherwise the object behind it is null and the access throws.
    /// </summary>
    public Ship Ship => ShipObject.GetComponent<Ship>()!;
    public Player Craft => CraftObject.GetComponent<Player>()!;
    public CreditManager Credits { get; private set; } = null!;
    public Text MessageLine { get; private set; } = null!;
    /// <summary>
    /// Found by object name, which must match the name Build gives the counter, and present only
    /// with WithCountManager.
    /// </summary>
    public EnemyCountManager Counter => Host.Get<EnemyCountManager>("Enemy Count");

    /// <summary>
    /// These three read and write the HUD bars directly, because the bars are where the ship and
    /// the craft hold their values. Setting one skips whatever the ship or craft does when it takes
    /// damage or spends energy.
    /// </summary>
    public float ShipHealth { get => Ship.health.Value; set => Ship.health.Value = value; }
    public float ShipShield { get => Ship.shield.Value; set => Ship.shield.Value = value; }
    public float Energy { get => Craft.energy.Value; set => Craft.energy.Value = value; }

    /// <summary>
    /// By default the craft is 6 units from the ship along x. The collider radii add up to 1.5 +
    /// 0.4 = 1.9, so the two start well apart.
    /// </summary>
    public Vector3 CraftStart { get; set; } = ShipPosition + new Vector3(6f, 0f, 0f);
    public float ShieldStart { get; set; } = 1f;
    /// <summary>
    /// Both callbacks run after the default values are filled in and before the component joins its
    /// object. They can override any field set here, but can't yet reach the object through the
    /// component.
    /// </summary>
    public Action<Ship>? ConfigureShip { get; set; }
    public Action<Player>? ConfigureCraft { get; set; }
    public bool WithShip { get; set; } = true;
    public bool WithCraft { get; set; } = true;
    public bool WithGrid { get; set; }
    public bool WithCountManager { get; set; }
    /// <summary>
    /// Matters only together with WithCountManager. Turn it off for a test in which the level
    /// should be able to count as won.
    /// </summary>
    public bool HoldVictory { get; set; } = true;

    /// <summary>
    /// A silent clip of 32 samples at 8000 per second, about 4 milliseconds long. Tests recognise
    /// it by name, not by how it sounds.
    /// </summary>
    public static AudioClip Clip(string name) => new(name, new float[32], 8000);

    public Arena Add(GameObject o)
    {
        extra.Add(o);
        return this;
    }

    /// <summary>
    /// Returns the arena so that a test can create, fill and start it in one expression. Add has to
    /// come before this call, since the scene is built here.
    /// </summary>
    public Arena Start()
    {
        Host = new HeadlessHost(new InlineSceneSource().Add("arena", Build));
        Host.LoadScene("arena");
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    public T With<T>(Func<T> read) => Host.With(read);

    public void With(Action act) => Host.With(act);

    /// <summary>
    /// Clip names in the order the history holds them, copied into a new list, so a list taken
    /// earlier doesn't grow as the game goes on.
    /// </summary>
    public IReadOnlyList<string> Sounds => Host.Game.Audio.History.Select(h => h.Clip).ToList();

    public int CountSound(string clip) => Host.Game.Audio.History.Count(h => h.Clip == clip);

    /// <summary>
    /// The tag search runs inside the host's With, like other reads of the running world, and gives
    /// the enemies present at this moment.
    /// </summary>
    public GameObject[] Enemies => Host.With(() => GameObject.FindGameObjectsWithTag("Enemy"));

    /// <summary>
    /// Assembles the scene's root objects. The HUD comes before the ship and the craft because both
    /// are handed their bars, and the managers need the text lines.
    /// </summary>
    private IEnumerable<GameObject> Build()
    {
        var roots = new List<GameObject>();

        var sfx = new GameObject("Sound Effects") { tag = "Sound Effects Manager" };
        AudioSource source = sfx.AddComponent<AudioSource>();
        source.volume = 0.8f;
        sfx.AddComponent(new SoundEffectsManager { audioSource = source });
        roots.Add(sfx);

        var hud = new GameObject("HUD");
        var healthBar = new GameObject("Health");
        ProgressBar health = healthBar.AddComponent<ProgressBar>();
        var shieldBar = new GameObject("Shield");
        ProgressBar shield = shieldBar.AddComponent<ProgressBar>();
        // Set on the bar before the ship is created, so a test can begin with a partly or fully
        // drained shield.
        shield.Value = ShieldStart;
        var energyBar = new GameObject("Energy");
        ProgressBar energy = energyBar.AddComponent<ProgressBar>();
        var creditText = new GameObject("Credits");
        Text credits = creditText.AddComponent<Text>();
        var message = new GameObject("Message");
        MessageLine = message.AddComponent<Text>();
        healthBar.transform.SetParent(hud.transform);
        shieldBar.transform.SetParent(hud.transform);
        energyBar.transform.SetParent(hud.transform);
        creditText.transform.SetParent(hud.transform);
        message.transform.SetParent(hud.transform);
        roots.Add(hud);

        var managers = new GameObject("Managers");
        // The component is cast back to its own type to fill the property; a failed cast throws
        // here instead of leaving Credits null for a later test step to trip over.
        Credits = managers.AddComponent(new CreditManager { creditText = credits, startingCredit = 100 }) as CreditManager ?? throw new InvalidOperationException();
        managers.AddComponent(new DisplayManager { displayText = MessageLine, displayTime = 2f, fadeTime = 1f });
        roots.Add(managers);

        if (WithShip)
        {
            ShipObject = new GameObject("Ship") { tag = "Ship", layer = 11 };
            ShipObject.transform.position = ShipPosition;
            ShipObject.AddComponent(new SphereCollider { radius = 1.5f });
            var smoke = new GameObject("Smoke");
            ParticleSystem smokeEffect = smoke.AddComponent<ParticleSystem>();
            smoke.transform.SetParent(ShipObject.transform, false);
            var cockpit = new GameObject("Cockpit");
            cockpit.AddComponent<Animator>();
            cockpit.transform.SetParent(ShipObject.transform, false);
            var ship = new Ship
            {
                startingHealth = 1f,
                health = health,
                shield = shield,
                shipSmokeEffect = smokeEffect,
                shieldRegenerateTimeGap = 5f,
                shieldRegenerateRatePerc = 0.1f,
                takeDamageAudio = Clip("ship-hit"),
                loseLevelAudio = Clip("lose"),
            };
            // Last chance to change the ship's fields: it must come before AddComponent, so the
            // component is attached with its final values.
            ConfigureShip?.Invoke(ship);
            ShipObject.AddComponent(ship);
            roots.Add(ShipObject);
        }

        if (WithCraft)
        {
            CraftObject = new GameObject("Zephran") { tag = "Player", layer = 12 };
            CraftObject.transform.position = CraftStart;
            CraftObject.AddComponent(new SphereCollider { radius = 0.4f, isTrigger = true });
            // The animator sits on a child with its own tag, apart from the craft's collider and
            // Player component on the parent.
            var look = new GameObject("Look") { tag = "Player Rotation" };
            look.AddComponent<Animator>();
            look.transform.SetParent(CraftObject.transform, false);
            var rechargeObject = new GameObject("Recharge");
            ParticleSystem recharge = rechargeObject.AddComponent<ParticleSystem>();
            rechargeObject.transform.SetParent(CraftObject.transform, false);
            var craft = new Player
            {
                energy = energy,
                regenerateTimeGap = 1f,
                regenerateRatePerc = 0.1f,
                rechargeEffect = recharge,
                takeDamageAudio = Clip("craft-hit"),
                shipOpenAudio = Clip("open"),
                shipCloseAudio = Clip("close"),
            };
            ConfigureCraft?.Invoke(craft);
            CraftObject.AddComponent(craft);
            roots.Add(CraftObject);
        }

        if (WithCountManager)
        {
            // Keep this name in step with the Counter property, which finds the object by it.
            var counter = new GameObject("Enemy Count");
            counter.AddComponent(new EnemyCountManager { winLevelAudio = Clip("win") });
            roots.Add(counter);
            if (HoldVictory)
            {
                // An unspent wave far in the future keeps the level from counting as won while a test runs.
                var hold = new GameObject("Hold Spawner") { tag = "Enemy Spawner" };
                hold.AddComponent(new EnemySpawner
                {
                    startWaveTime = 10000f,
                    waves = new[] { new EnemySpawner.Wave { enemyCount = 1, timeBetweenSpawns = 1f, timeToNextWave = 1f } },
                });
                roots.Add(hold);
            }
        }

        // The test's own objects follow the built-in ones, and the grid, if asked for, comes last.
        roots.AddRange(extra);
        if (WithGrid) roots.Add(Support.BoardFixture.GridObject());
        return roots;
    }

    /// <summary>
    /// Host is null until Start has run, so an arena that was never started can still be disposed.
    /// </summary>
    public void Dispose() => Host?.Dispose();
}
