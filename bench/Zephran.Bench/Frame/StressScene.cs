using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game;
using Zephran.Game.Board;
using Zephran.Game.Combatants;
using Zephran.Game.Demo;

namespace Zephran.Bench.Frame;

/// <summary>
/// A level under load, for the frame benchmarks: the first level's board, Ship and HUD, the craft flying a circle
/// around the Ship with its gun firing, and a crowd of craft-aware enemies chasing it (each re-paths whenever the
/// craft has moved half a cell). In the steady variant the enemies cannot be killed; with churn they die to the gun
/// and to a cull every few frames, and each one lost is replaced at once by a fresh copy. With no enemies it is the
/// plain level with its spawners removed: the cost of a level where nothing happens; with taps, the same level with
/// the craft flown by the player's taps (one on a walkable cell every second and a half, as a player would send it
/// about), which is the cost of the craft's own routes, waits and paths.
/// </summary>
public sealed class StressScene : IDisposable
{
    private const int CullEvery = 10;

    private readonly List<Enemy> crowd = new();
    private readonly List<Vector3> cells;
    private readonly GameObject template;
    private readonly int size;
    private const int TapEvery = 90;

    private readonly bool churn;
    private readonly Vector2[] taps = [];
    private uint seed = 2463534242;
    private int frame;
    private int tapped;

    public StressScene(int enemies, bool churn, bool taps = false)
    {
        size = enemies;
        this.churn = churn;
        var lib = GameContent.Open();
        // The player's game collects the load's leftovers before play; so does the bench that times its first seconds.
        Host = new HeadlessHost(lib, new GameHostOptions { PersistPreferences = false, CollectAfterLoad = true });
        Host.LoadScene("02 Level_01");
        HexGrid grid = Host.Get<HexGrid>("Grid");
        Vector3 shipAt = Host.Find("Ship").transform.position;
        cells = Crowd.Cells(grid, shipAt);
        template = Host.With(() => lib.GetTemplate("enemies/enemy1b"));
        if (taps)
        {
            // Cells the camera shows, in the crowd's fixed order, so every run taps the same places.
            var points = new List<Vector2>();
            uint pick = seed;
            while (points.Count < 16)
            {
                Vector3 cell = cells[(int)(Crowd.Next(ref pick) % (uint)cells.Count)];
                try
                {
                    points.Add(Host.ScreenPointOf(cell));
                }
                catch (InvalidOperationException)
                {
                    // off screen: pick another
                }
            }
            this.taps = points.ToArray();
            Host.With(() => Crowd.RemoveSpawners(Host.World));
            Host.Step();
            return;
        }
        Host.With(() =>
        {
            Crowd.RemoveSpawners(Host.World);
            var pilot = new GameObject("Circuit Pilot");
            pilot.AddComponent(new CircuitPilot { craft = Host.Find("Zephran").GetComponent<Player>()!, centre = shipAt });
            Host.World.Add(pilot);
            Refill();
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    // Made once: a lambda handed to the host every frame would itself be a frame's allocation, counted as the game's.
    private Action? churnStep;

    public int Alive => crowd.Count;

    /// <summary>One frame, with the churn's cull and refill around it.</summary>
    public void Step()
    {
        if (taps.Length > 0)
        {
            // Down on one frame, up on the next: the release is the tap the craft flies to.
            int phase = ++frame % TapEvery;
            if (phase == 0) Host.Game.Input.SetPointer(taps[tapped++ % taps.Length], true);
            else if (phase == 1 && tapped > 0) Host.Game.Input.SetPointer(taps[(tapped - 1) % taps.Length], false);
        }
        if (churn && size > 0) Host.With(churnStep ??= ChurnStep);
        Host.Game.Step(GameHost.FixedDeltaTime);
    }

    private void ChurnStep()
    {
        if (++frame % CullEvery == 0 && crowd.Count > 0)
        {
            Enemy victim = crowd[(int)(Crowd.Next(ref seed) % (uint)crowd.Count)];
            if (!victim.dead) victim.TakeHit(victim.currentHealth + 1f, victim.transform.position, Vector3.UnitX);
        }
        Refill();
    }

    // The crowd's own placement (as Crowd.Spawn places it: the same cells in the same order), into the kept list.
    private void Refill()
    {
        crowd.RemoveAll(static e => e.IsDestroyed || e.dead || e.gameObject.PendingDestroy);
        for (int k = size - crowd.Count; k > 0; k--)
        {
            Vector3 at = cells[(int)(Crowd.Next(ref seed) % (uint)cells.Count)];
            Enemy? e = Host.World.Instantiate(template, at, Quaternion.Identity, null).GetComponent<Enemy>();
            if (e is null) continue;
            if (!churn) e.startingHealth = 1e9f;
            crowd.Add(e);
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Flies the craft round the Ship at a steady speed and keeps its energy full, so the crowd keeps chasing it.</summary>
public sealed class CircuitPilot : Component
{
    public Player craft = null!;
    public Vector3 centre;
    public float radius = 5f;
    public float speed = 2.5f;
    private float angle;

    public override void Update()
    {
        angle += speed / radius * Time.deltaTime;
        craft.transform.position = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        craft.energy.Value = 1f;
    }
}
