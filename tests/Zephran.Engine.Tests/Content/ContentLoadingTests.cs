/*
 * Checks how scenes, templates and audio recipes written as text turn into live objects. The tests
 * write their content through their own TempContent, open it as a ContentLibrary, and then either
 * build a scene directly and inspect its root objects or run it in a HeadlessHost when a live
 * world is needed. Content has to be written before the Open call whose library will read it. Most
 * assertions read back a Probe component, whose fields cover the value forms the loader accepts.
 * Template identity depends on call order, because a scene build replaces the stored templates, so
 * GetTemplate is compared after the build it belongs to.
 */
using System.Numerics;
using Zephran.Engine.Audio;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;

namespace Zephran.Engine.Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// A root with one child, used where copies and references matter. Its Probe points at the
    /// child by path ('Model'), at its own object ('.'), and at its own method ('.Ping'), so a copy
    /// that kept pointing into the template would show up in the assertions. The green colour and
    /// count 1 are the baselines the override checks compare against.
    /// </summary>
    private const string Unit =
        "{ 'name': 'Unit', 'tag': 'Enemy', 'layer': 'Enemy', " +
        "  'components': [ { 'type': 'Probe', 'count': 1, 'target': { 'ref': 'Model' }, 'anchor': { 'ref': '.' }, 'onPing': ['.Ping'] }, { 'type': 'SphereCollider' } ], " +
        "  'children': [ { 'name': 'Model', 'components': [ { 'type': 'ModelRenderer', 'color': '#00ff00' } ] } ] }";

    /// <summary>
    /// The 440 occurs once, so the clip test can swap it for 880 and get a recipe of the same
    /// length with different content.
    /// </summary>
    private const string Beep = "{ 'voices': [ { 'wave': 'sine', 'freq': 440, 'duration': 0.05 } ] }";

    /// <summary>
    /// Looks at root objects only, not children, and takes the first of any that share a name. A
    /// missing name throws from First, which fails the test at the lookup.
    /// </summary>
    private static GameObject Root(IReadOnlyList<GameObject> roots, string name) => roots.First(r => r.name == name);

    [Fact]
    public void EveryValueFormReachesItsField()
    {
        // Object A sets nearly every field in one form, while B and C repeat a few fields in their
        // alternative forms: a colour as a number list, a mask as a word or a plain number, and an
        // explicit null.
        using var content = new TempContent();
        content.Scene("S", """
            { 'objects': [
              { 'name': 'A', 'tag': 'Player', 'layer': 'Ground', 'active': false,
                'position': [1, 2, 3], 'rotation': [0, 90, 0], 'scale': 2,
                'components': [ { 'type': 'Probe', 'enabled': false,
                  'count': 3, 'speed': 2.5, 'title': 'hello', 'flag': true, 'shape': 'HexPrism',
                  'size2': [4, 5], 'offset': [1, 0, -1], 'tint': '#ff000080', 'mask': ['Ground', 13], 'turn': [0, 90, 0],
                  'numbers': [1, 2, 3], 'weights': [0.5, 1], 'secret': 42,
                  'waves': [ { 'enemyCount': 4, 'enemy': { 'template': 'unit' } }, {} ],
                  'single': { 'timeBetweenSpawns': 0.5 } } ] },
              { 'name': 'B', 'components': [ { 'type': 'Probe', 'tint': [0, 0.5, 1], 'mask': 'Everything', 'title': null } ] },
              { 'name': 'C', 'components': [ { 'type': 'Probe', 'mask': 256 } ] }
            ] }
            """).Template("unit", Unit);
        IReadOnlyList<GameObject> roots = content.Open().BuildScene("S");

        GameObject a = Root(roots, "A");
        // Layer names become indices: 'Ground' is 8 here, and the same index decides the bit
        // expected in the mask below.
        Assert.Equal(("Player", 8, false), (a.tag, a.layer, a.activeSelf));
        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);
        // The scene gives scale as the single number 2, which must spread to all three axes.
        Assert.Equal(new Vector3(2, 2, 2), a.transform.localScale);
        Assert.True(Vector3.Distance(VectorMath.Right, a.transform.forward) < 1e-5f, "a 90° turn about y faces +x");
        Probe p = a.GetComponent<Probe>()!;
        Assert.False(p.enabled);
        Assert.Equal((3, 2.5f, "hello", true, MeshShape.HexPrism), (p.count, p.speed, p.title, p.flag, p.shape));
        Assert.Equal((new Vector2(4, 5), new Vector3(1, 0, -1)), (p.size2, p.offset));
        // The fourth hex pair is alpha: 80 in hex is 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        // Inside a list, a mask entry is a layer name or a layer index. 'Ground' gives bit 8 and
        // 13 gives bit 13, so the value is 256 + 8192 = 8448.
        Assert.Equal((1 << 8) | (1 << 13), p.mask.value);
        // Compares by angle rather than by components, since rounding can differ and a quaternion
        // and its negation describe the same rotation.
        Assert.True(VectorMath.Angle(VectorMath.Euler(0, 90, 0), p.turn) < 0.01f);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new List<float> { 0.5f, 1f }, p.weights);
        Assert.Equal(42, p.Secret);
        // The scene has no key for this one, so 7 has to be the component's own starting value,
        // left alone by loading.
        Assert.Equal(7, p.Hidden);
        Assert.Equal(2, p.waves.Length);
        // The first wave leaves out timeBetweenSpawns, so 2 is the record's default. The enemy's
        // name is 'Unit', from inside the template, and not the lookup key 'unit'.
        Assert.Equal((4, 2f, "Unit"), (p.waves[0].enemyCount, p.waves[0].timeBetweenSpawns, p.waves[0].enemy.name));
        Assert.Equal(1, p.waves[1].enemyCount); // an empty record keeps its defaults
        Assert.Equal(0.5f, p.single.timeBetweenSpawns);

        Probe b = Root(roots, "B").GetComponent<Probe>()!;
        Assert.Equal(new Color(0, 0.5f, 1, 1), b.tint);
        // 'Everything' sets all 32 bits, which reads as -1 in a signed int.
        Assert.Equal(-1, b.mask.value);
        Assert.Null(b.title);
        // A bare number is the mask's raw bits, not a layer index: 256 stays 256, which is 1 << 8.
        // Within a list, the number 13 meant layer 13.
        Assert.Equal(256, Root(roots, "C").GetComponent<Probe>()!.mask.value);
    }

    [Fact]
    public void ReferencesReachObjectsAndComponents_EvenThoseDefinedLater()
    {
        // A comes before B in the scene yet refers to B and its child, so references can only be
        // filled in once the later objects exist.
        using var content = new TempContent();
        content.Scene("S", """
            { 'objects': [
              { 'name': 'A', 'components': [ { 'type': 'Probe',
                  'target': { 'ref': 'B/Inner' }, 'anchor': { 'ref': 'B' }, 'model': { 'ref': 'B/Inner' },
                  'anyCollider': { 'ref': 'B' }, 'probePrefab': { 'ref': 'B', 'component': 'Probe' } } ] },
              { 'name': 'B', 'components': [ { 'type': 'BoxCollider' }, { 'type': 'Probe' } ],
                'children': [ { 'name': 'Inner', 'components': [ { 'type': 'ModelRenderer' } ] } ] }
            ] }
            """);
        IReadOnlyList<GameObject> roots = content.Open().BuildScene("S");
        Probe a = Root(roots, "A").GetComponent<Probe>()!;
        GameObject b = Root(roots, "B");
        GameObject inner = b.transform.GetChild(0).gameObject;
        // The same 'B/Inner' path gives a GameObject here and a ModelRenderer for the model field:
        // the type of the receiving field decides what is taken from the object found. The
        // 'component' key names the component type outright.
        Assert.Same(inner, a.target);
        Assert.Same(b.transform, a.anchor);
        Assert.Same(inner.GetComponent<ModelRenderer>(), a.model);
        Assert.Same(b.GetComponent<BoxCollider>(), a.anyCollider);
        Assert.Same(b.GetComponent<Probe>(), a.probePrefab);
    }

    [Fact]
    public void TemplateCopiesTakeOverridesAndKeepTheirInnerReferencesToThemselves()
    {
        using var content = new TempContent();
        content.Template("unit", Unit).Scene("S", """
            { 'objects': [
              { 'template': 'unit', 'name': 'Unit A', 'position': [5, 0, 0],
                'overrides': { 'Probe.count': 9, 'Model/ModelRenderer.color': '#ff0000' },
                'components': [ { 'type': 'BoxCollider' } ],
                'children': [ { 'name': 'Extra' } ] },
              { 'template': 'unit' },
              { 'name': 'Badge', 'parent': 'Unit A/Model', 'position': [0, 1, 0] },
              { 'name': 'Watcher', 'components': [ { 'type': 'Probe', 'model': { 'ref': 'Unit A/Model' }, 'target': { 'ref': 'Unit A/Model/Badge' } } ] }
            ] }
            """);
        ContentLibrary lib = content.Open();
        IReadOnlyList<GameObject> roots = lib.BuildScene("S");
        // Badge is missing from the roots because its 'parent' places it under Unit A's Model. The
        // second copy gives no name of its own and keeps the template's 'Unit'.
        Assert.Equal(new[] { "Unit A", "Unit", "Watcher" }, roots.Select(r => r.name));

        GameObject a = roots[0], plain = roots[1];
        Probe pa = a.GetComponent<Probe>()!, plainProbe = plain.GetComponent<Probe>()!;
        Assert.Equal(("Enemy", 13), (a.tag, a.layer));
        Assert.Equal(new Vector3(5, 0, 0), a.transform.localPosition);
        // An override key is a component and field, with a child path in front when needed.
        // 'Probe.count' reaches the root's Probe of the first copy only, so the plain copy still
        // has 1.
        Assert.Equal((9, 1), (pa.count, plainProbe.count));
        GameObject modelA = a.transform.Find("Model")!.gameObject;
        // References inside the template must land in the copy that holds them: each Probe targets
        // its own Model, and the first copy's anchor is its own transform.
        Assert.Same(modelA, pa.target);
        Assert.Same(a.transform, pa.anchor);
        Assert.Same(plain.transform.Find("Model")!.gameObject, plainProbe.target);
        Assert.Equal(Color.red, modelA.GetComponent<ModelRenderer>()!.color);
        Assert.Equal(Color.green, plain.transform.Find("Model")!.gameObject.GetComponent<ModelRenderer>()!.color);
        Assert.NotNull(a.GetComponent<BoxCollider>());
        // Template children come first, then those the scene adds. Badge is absent because it
        // hangs one level lower, under Model.
        Assert.Equal(new[] { "Model", "Extra" }, a.transform.Children.Select(c => c.name));
        // Event bindings are redirected like references. Without that, pinging a copy would call
        // the template's Probe.
        Assert.Same(pa, ((UI.PersistentCall)pa.onPing.calls[0]).target);

        // "parent" attaches a scene object under an object inside a copy; references into the copy find it.
        Transform badge = modelA.transform.Find("Badge")!;
        Assert.Equal(new Vector3(0, 1, 0), badge.localPosition);
        Probe watcher = roots[2].GetComponent<Probe>()!;
        Assert.Same(modelA.GetComponent<ModelRenderer>(), watcher.model);
        Assert.Same(badge.gameObject, watcher.target);

        // The stored template is untouched by the copies' overrides.
        GameObject template = lib.GetTemplate("unit");
        Assert.Equal(1, template.GetComponent<Probe>()!.count);
        Assert.Equal(Color.green, template.transform.Find("Model")!.gameObject.GetComponent<ModelRenderer>()!.color);
    }

    [Fact]
    public void TemplatesByNameAreTheStoredTemplates_AndMayNameThemselvesOrBeVariantsOfOthers()
    {
        using var content = new TempContent();
        // 'units/big' is itself built from 'unit', so its override turns count from 1 into 5 while
        // the components and children it doesn't mention carry over.
        content.Template("unit", Unit)
            .Template("spawner", "{ 'name': 'Spawner', 'components': [ { 'type': 'Probe', 'probePrefab': { 'template': 'spawner' }, 'prefab': { 'template': 'unit' } } ] }")
            .Template("units/big", "{ 'template': 'unit', 'name': 'Big Unit', 'scale': 2, 'overrides': { 'Probe.count': 5 } }")
            .Scene("S", "{ 'objects': [ { 'template': 'spawner' }, { 'template': 'units/big' } ] }");
        ContentLibrary lib = content.Open();
        IReadOnlyList<GameObject> roots = lib.BuildScene("S");

        Probe spawner = roots[0].GetComponent<Probe>()!;
        GameObject spawnerTemplate = lib.GetTemplate("spawner");
        // A template that names itself loads (no cycle: it is a reference, not a copy inside itself). Copies
        // redirect it like any reference into the copied tree, so each copy points at itself.
        Assert.Same(spawnerTemplate.GetComponent<Probe>(), spawnerTemplate.GetComponent<Probe>()!.probePrefab);
        Assert.Same(spawner, spawner.probePrefab);
        // Unlike the self reference, a reference to a different template is not redirected or
        // copied: the field holds the stored template object itself.
        Assert.Same(lib.GetTemplate("unit"), spawner.prefab);
        // A stored template belongs to no world and does not count as active, and its children
        // carry the template mark too.
        Assert.True(spawner.prefab.IsTemplate && spawner.prefab.world is null && !spawner.prefab.activeInHierarchy);
        Assert.True(spawner.prefab.transform.GetChild(0).gameObject.IsTemplate);

        GameObject big = roots[1];
        Assert.Equal(("Big Unit", new Vector3(2, 2, 2), 5), (big.name, big.transform.localScale, big.GetComponent<Probe>()!.count));
        // Going through two templates must still leave the reference pointing at the Model of this
        // final copy.
        Assert.Same(big.transform.Find("Model")!.gameObject, big.GetComponent<Probe>()!.target);
    }

    [Fact]
    public void ALegendAndRowsExpandIntoTheListInReadingOrder()
    {
        using var content = new TempContent();
        content.Template("tiles/grass", "{ 'name': 'Grass' }").Template("tiles/mud", "{ 'name': 'Mud' }").Scene("S", """
            { 'objects': [ { 'name': 'Board', 'components': [ { 'type': 'Probe',
                'tiles': { 'legend': { 'g': { 'template': 'tiles/grass' }, 'm': { 'template': 'tiles/mud' } }, 'rows': ['g', 'g m g', 'mm'] },
                'numbers': { 'legend': { 'a': 1, 'b': 2 }, 'rows': ['ab ba'] } } ] } ] }
            """);
        Probe p = content.Open().BuildScene("S")[0].GetComponent<Probe>()!;
        // Each character is looked up in the legend and spaces are skipped. The rows 'g', 'g m g'
        // and 'mm' give 1 + 3 + 2 = 6 entries, joined in row order.
        Assert.Equal(new[] { "Grass", "Grass", "Mud", "Grass", "Mud", "Mud" }, p.tiles.Select(t => t.name));
        Assert.Equal(new[] { 1, 2, 2, 1 }, p.numbers);
    }

    [Fact]
    public void EachBuildMakesFreshObjectsAndFreshListsFromTheCachedPlan()
    {
        using var content = new TempContent();
        content.Scene("S", "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'numbers': [1, 2], 'waves': [ {} ] } ] } ] }");
        ContentLibrary lib = content.Open();
        Probe first = lib.BuildScene("S")[0].GetComponent<Probe>()!;
        // Changes both a list element and a record inside a list, since a plan that handed out its
        // own arrays or records would leak either 99 into the second build.
        first.numbers[0] = 99;
        first.waves[0].enemyCount = 99;
        Probe second = lib.BuildScene("S")[0].GetComponent<Probe>()!;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.numbers[0]);
        Assert.Equal(1, second.waves[0].enemyCount);
    }

    [Fact]
    public void ClickBindingsCallTheNamedOperationWithItsArgument()
    {
        using var content = new TempContent();
        // Mixes the short 'object.method' form, which passes no argument, with the long form
        // carrying a number or a string. Ping is bound twice, so duplicates must both run: two
        // pings, 3 added, and 'hi' as the last word.
        content.Scene("S", """
            { 'objects': [ { 'name': 'A', 'components': [ { 'type': 'BoxCollider' }, { 'type': 'Probe',
                'onPing': ['A.Ping', { 'target': 'A', 'method': 'Add', 'argument': 3 }, { 'target': 'A', 'method': 'Say', 'argument': 'hi' }, 'A.Ping'] } ] } ] }
            """);
        // Using declarations dispose in reverse order, so the host goes away before the content it
        // was opened on.
        using var h = new HeadlessHost(content.Open());
        h.LoadScene("S");
        Probe p = h.Get<Probe>("A");
        h.With(() => p.onPing.Invoke());
        Assert.Equal((2, 3, "hi"), (p.pings, p.added, p.lastWord));
    }

    [Fact]
    public void ASceneOfferedByNameOnlyLoadsWithoutABuildIndex()
    {
        using var content = new TempContent();
        content.Scene("S", "{ 'objects': [ { 'name': 'In S' } ] }").Scene("Extra", "{ 'objects': [ { 'name': 'In Extra' } ] }");
        ContentLibrary lib = content.Open();
        // Only S is listed, although Extra was written as well. Listed scenes take their position
        // as build index, so S is 0, while Extra can be loaded by name but reports -1.
        Assert.Equal(new[] { "S" }, lib.SceneNames);
        using var h = new HeadlessHost(lib);
        h.LoadScene("S");
        Assert.Equal(new Scene("S", 0), h.ActiveScene);
        h.With(() => SceneManager.LoadScene("Extra"));
        // The scene is checked after one step has followed the load request, and by then the old
        // scene's objects must be gone from the world.
        h.Step();
        Assert.Equal(new Scene("Extra", -1), h.ActiveScene);
        Assert.NotNull(h.World.FindByPath("In Extra"));
        Assert.Null(h.World.FindByPath("In S"));
    }

    [Fact]
    public void ClipsAreRenderedOnceAndSharedByName()
    {
        using var content = new TempContent();
        // The clip's name is its path below the audio folder without the extension, so this file
        // is 'sfx/beep'.
        content.Write("audio/sfx/beep.json", "{ 'voices': [ { 'wave': 'sine', 'freq': 880, 'duration': 0.05 } ] }")
            .Scene("S", "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'clip': { 'clip': 'sfx/beep' } } ] } ] }");
        ContentLibrary lib = content.Open();
        Probe p = lib.BuildScene("S")[0].GetComponent<Probe>()!;
        Assert.Equal("sfx/beep", p.clip.name);
        Assert.Same(p.clip, lib.GetClip("sfx/beep"));
    }

    [Fact]
    public void LibrariesShareTheClipsOfAnUnchangedRecipe_AndRenderAChangedOneAgain()
    {
        using var content = new TempContent();
        content.Write("audio/sfx/beep.json", Beep);
        AudioClip first = content.Open().GetClip("sfx/beep");
        // A second Open makes a new library, so getting the same clip object shows that rendered
        // clips outlive a single library.
        Assert.Same(first, content.Open().GetClip("sfx/beep"));
        content.Write("audio/sfx/beep.json", Beep.Replace("440", "880", StringComparison.Ordinal));
        // The changed recipe has the same length as the old one, and two quick writes could carry
        // equal timestamps. Setting a distant write time makes the file's timestamp differ for
        // certain.
        File.SetLastWriteTimeUtc(Path.Combine(content.Root, "audio/sfx/beep.json"), new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.NotSame(first, content.Open().GetClip("sfx/beep"));
    }

    [Fact]
    public void EachSceneLoadStartsFromTheTemplatesAsWritten()
    {
        using var content = new TempContent();
        content.Template("unit", Unit).Scene("S", "{ 'objects': [ { 'name': 'Spawner', 'components': [ { 'type': 'Probe', 'prefab': { 'template': 'unit' } } ] } ] }");
        ContentLibrary lib = content.Open();
        Probe first = lib.BuildScene("S")[0].GetComponent<Probe>()!;
        // The running game marks its template (as a burst of babies marks the baby enemy's).
        first.prefab.GetComponent<Probe>()!.count = 99;
        Probe second = lib.BuildScene("S")[0].GetComponent<Probe>()!;
        // The second build must bring a fresh template with count 1, while the first Probe keeps
        // the old object with its 99. A template reference held across a scene load therefore goes
        // stale, and GetTemplate returns the newer one.
        Assert.Equal(1, second.prefab.GetComponent<Probe>()!.count);
        Assert.Equal(99, first.prefab.GetComponent<Probe>()!.count);
        Assert.Same(second.prefab, lib.GetTemplate("unit"));
    }
}
