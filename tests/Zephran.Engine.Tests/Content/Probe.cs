/*
 * Gives the content tests a component to fill from JSON, with public fields to read back and small
 * methods that leave a trace in those fields when called. The constructor also counts instances,
 * so a test can reset the count, build something and see how many probes that made.
 */
using Zephran.Engine.Content;
using System.Numerics;
using Zephran.Engine.Audio;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Engine.Tests.Content;

/// <summary>A component with one field of every form content can fill.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Kept per thread, so tests running in parallel do not disturb each other's count; it starts
    /// at zero on each thread.
    /// </summary>
    [ThreadStatic] private static int constructed;

    public Probe() => constructed++;

    /// <summary>Probes constructed on this thread since the last reset.</summary>
    public static int Constructed
    {
        get => constructed;
        set => constructed = value;
    }

    public int count;
    public float speed;
    public string title = "untitled";
    public bool flag;
    public MeshShape shape;
    public Vector2 size2;
    public Vector3 offset;
    public Color tint;
    public LayerMask mask;
    public Quaternion turn = Quaternion.Identity;
    public int[] numbers = Array.Empty<int>();
    public List<float> weights = new();
    public Wave[] waves = Array.Empty<Wave>();
    public Wave single;
    public GameObject target;
    public Transform anchor;
    public ModelRenderer model;
    public Collider anyCollider;
    public GameObject prefab;
    public Probe probePrefab;
    public GameObject[] tiles = Array.Empty<GameObject>();
    [BoardRows] public string[] cells = Array.Empty<string>();
    public AudioClip clip;
    public UIEvent onPing = new();
    /// <summary>
    /// Private but marked SerializeField, in contrast to hidden, which has no attribute; the
    /// read-only properties below let tests see both.
    /// </summary>
    [SerializeField] private int secret = 0;
    private int hidden = 7;
    [NonSerialized] public int pings;
    public int added;
    public string lastWord = "";
    [SceneName] public string nextScene = "";

    public int Secret => secret;
    public int Hidden => hidden;

    public void Ping() => pings++;
    public void Add(int n) => added += n;
    public void Say(string word) => lastWord = word;
    public void Go([SceneName] string scene) => lastWord = scene;

    [Serializable]
    public sealed class Wave
    {
        /// <summary>
        /// These initialisers show through where neither an item nor its defaults name a field;
        /// LevelFormTests expects the 2 seconds below.
        /// </summary>
        public int enemyCount = 1;
        public float timeBetweenSpawns = 2f;
        public GameObject enemy;
        public Spacing spacing = new();
    }

    [Serializable]
    public sealed class Spacing
    {
        public float gap = 1f;
        public int lanes = 1;
    }
}
