/*
 * Checks what a copy of an object tree carries over and how copies enter a scene. Holder has a
 * field for each kind of state, so one copy shows which references are redirected, kept,
 * duplicated or reset. A template from a content library can be instantiated but not added to the
 * world itself. A copy made ahead with CopyAhead stays outside the world until PlaceCopy puts it
 * there, and Wakes counts its Awake and Start calls to show when it comes to life.
 */
using System.Numerics;
using Zephran.Engine.Rendering;

namespace Zephran.Engine.Tests;

public class TemplateCopyTests
{
    private sealed class Holder : Component
    {
        public GameObject inside;
        public Transform insideTransform;
        public ModelRenderer insideModel;
        public GameObject outside;
        /// <summary>
        /// Holds one reference into the copied tree and one out of it, so entries have to be
        /// decided one by one.
        /// </summary>
        public List<GameObject> mixed = new();
        public Part[] parts = Array.Empty<Part>();
        public HashSet<int> seen = new();
        /// <summary>
        /// Private but marked as serialized, so its value goes into a copy; the unmarked private
        /// counter beside it starts again at 0.
        /// </summary>
        [SerializeField] private int stored;
        private int counter;

        public int Stored { get => stored; set => stored = value; }
        public int Counter { get => counter; set => counter = value; }

        /// <summary>
        /// A serializable class is duplicated with its holder, and references inside it are
        /// redirected too.
        /// </summary>
        [Serializable]
        public sealed class Part
        {
            public int amount;
            public GameObject owner;
        }
    }

    [Fact]
    public void ACopyRedirectsReferencesIntoItsOwnTree_KeepsOutsideOnes_AndStartsWithFreshPrivateState()
    {
        var outside = new GameObject("Outside");
        var original = new GameObject("Unit");
        var model = new GameObject("Model");
        var renderer = (ModelRenderer)model.AddComponent(new ModelRenderer());
        model.transform.SetParent(original.transform, false);
        var holder = (Holder)original.AddComponent(new Holder
        {
            inside = model,
            insideTransform = model.transform,
            insideModel = renderer,
            outside = outside,
            mixed = new List<GameObject> { model, outside },
            parts = new[] { new Holder.Part { amount = 3, owner = original } },
        });
        holder.Stored = 5;
        holder.Counter = 9;
        holder.seen.Add(1);

        using Hosting.HeadlessHost h = TestScene.Load(outside, original);
        // The copy is made while both roots are in the scene, so the outside object is a live one
        // that could wrongly be copied along.
        GameObject copy = h.With(() => GameObject.Instantiate(original, new Vector3(4, 0, 0), System.Numerics.Quaternion.Identity));

        Holder c = copy.GetComponent<Holder>()!;
        GameObject copyModel = copy.transform.GetChild(0).gameObject;
        // Must hold first: the checks below compare against this child, and a shared child would
        // satisfy them without any redirection.
        Assert.NotSame(model, copyModel);
        Assert.Same(copyModel, c.inside);
        Assert.Same(copyModel.transform, c.insideTransform);
        Assert.Same(copyModel.GetComponent<ModelRenderer>(), c.insideModel);
        Assert.Same(outside, c.outside);
        Assert.Equal(new[] { copyModel, outside }, c.mixed);
        // The list itself must be new as well, or adding to one object's list would change the
        // other's.
        Assert.NotSame(holder.mixed, c.mixed);
        Assert.NotSame(holder.parts[0], c.parts[0]);
        Assert.Equal(3, c.parts[0].amount);
        Assert.Same(copy, c.parts[0].owner);
        Assert.Equal(5, c.Stored);
        Assert.Equal(0, c.Counter);
        Assert.Empty(c.seen); // run-time collections are not shared with the original
        Assert.Equal(new System.Numerics.Vector3(4, 0, 0), copy.transform.position);
    }

    [Fact]
    public void ATemplateIsCopiedNeverAdded()
    {
        using var content = new Content.TempContent();
        content.Template("t", "{ 'name': 'T' }").Scene("S", "{ 'objects': [] }");
        Zephran.Engine.Content.ContentLibrary lib = content.Open();
        GameObject t = lib.GetTemplate("t");
        using var h = new Hosting.HeadlessHost(lib);
        h.LoadScene("S");
        // Adding it would make the shared template a live object, and copies made later would
        // start from whatever state it had reached.
        Assert.Throws<InvalidOperationException>(() => h.World.Add(t));
        GameObject copy = h.With(() => GameObject.Instantiate(t));
        Assert.True(copy.activeInHierarchy && !copy.IsTemplate && copy.world == h.World);
        // Making a copy must leave the template as it was, outside any world.
        Assert.True(t.IsTemplate && t.world is null);
    }

    private sealed class Wakes : Component
    {
        /// <summary>
        /// Not serialized, so a copy starts at 0; otherwise the count from the scene object's own
        /// Awake would be carried into it.
        /// </summary>
        [NonSerialized] public int awoken, started;
        public override void Awake() => awoken++;
        public override void Start() => started++;
    }

    [Fact]
    public void ACopyMadeAheadSleepsUntilPlaced_ThenJoinsTheSceneAsAFreshCopyWouldHave()
    {
        var original = TestScene.Object("Crate", new Wakes(), new Physics.SphereCollider { radius = 0.5f });
        original.tag = "Loot";
        using Hosting.HeadlessHost h = TestScene.Load(original);
        GameObject early = h.With(() => GameObject.CopyAhead(original));
        Wakes wakes = early.GetComponent<Wakes>()!;
        // Made after the early copy but in the scene before it, which lets the order check below
        // tell placing from copying.
        GameObject later = h.With(() => GameObject.Instantiate(original));
        // Gives the early copy a frame in which it would wake and start if it were part of the
        // scene.
        h.Step();

        // Made ahead, it is nowhere yet: nothing of it ran, and neither look-ups nor physics see it.
        Assert.Equal((0, 0), (wakes.awoken, wakes.started));
        Assert.Null(early.world);
        // Well clear of the other two crates, so the 1-unit query there can find only the placed
        // copy.
        var far = new Vector3(20, 0, 0);
        h.With(() => Assert.Empty(Physics.Physics.OverlapSphere(far, 1f)));

        GameObject placed = h.With(() => GameObject.PlaceCopy(early, far, Quaternion.Identity));
        Assert.Same(early, placed);
        // Awake runs inside PlaceCopy, while Start waits for the next frame.
        Assert.Equal((1, 0), (wakes.awoken, wakes.started));
        h.Step();
        Assert.Equal((1, 1), (wakes.awoken, wakes.started));
        Assert.Equal(far, placed.transform.position);
        h.With(() =>
        {
            // Physics must know the collider at the new place, and only once.
            Assert.Same(placed, Assert.Single(Physics.Physics.OverlapSphere(far, 1f)).gameObject);
            // It takes its place in the scene's order when it is placed, not when it was copied.
            Assert.Equal(new[] { original, later, placed }, GameObject.FindGameObjectsWithTag("Loot"));
            // Placing is once only, and only for loose copies.
            Assert.Throws<InvalidOperationException>(() => GameObject.PlaceCopy(placed, far, Quaternion.Identity));
            // This one is in the scene already and was not made by CopyAhead, so it is refused
            // like a copy placed twice.
            Assert.Throws<InvalidOperationException>(() => GameObject.PlaceCopy(original, far, Quaternion.Identity));
        });
    }
}
