/*
 * Feeds broken content to ContentLibrary and checks that every failure is a ContentException
 * naming the file, the JSON path and the expectation. Each test writes its files into a
 * TempContent folder, opens the library and then builds a scene, and errors can surface at either
 * of those two steps. The scene list is checked on opening, while scenes, templates and clips are
 * checked when a scene is built. Probe.Constructed is a shared static counter which the tests
 * reset before building, to show that a rejected scene created no component.
 */
using Zephran.Engine.Content;

namespace Zephran.Engine.Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// The path as errors must spell it: relative, with forward slashes and starting at content/,
    /// whatever temporary folder the files really lie in.
    /// </summary>
    private const string Scene = "content/scenes/S.json";

    /// <summary>One broken scene each (plus the templates it needs), and where and how the error must point.</summary>
    public static TheoryData<string, string[], string, string, string> BrokenScenes => new()
    {
        // component types and fields
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Nope' } ] } ] }", [],
            Scene, "$.objects[0].components[0].type", "unknown component type 'Nope'" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Prob' } ] } ] }", [],
            Scene, "$.objects[0].components[0].type", "did you mean 'Probe'?" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Collider' } ] } ] }", [],
            Scene, "$.objects[0].components[0].type", "abstract component type" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'speed': 1 } ] } ] }", [],
            Scene, "$.objects[0].components[0]", "a component needs a \"type\"" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'cont': 1 } ] } ] }", [],
            Scene, "$.objects[0].components[0].cont", "Probe has no field 'cont' (did you mean 'count'?)" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'hidden': 1 } ] } ] }", [],
            Scene, "$.objects[0].components[0].hidden", "Probe has no field 'hidden'" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'pings': 1 } ] } ] }", [],
            Scene, "$.objects[0].components[0].pings", "Probe has no field 'pings'" },
        // value forms
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'count': 1.5 } ] } ] }", [],
            Scene, "$.objects[0].components[0].count", "expected a whole number, found 1.5" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'count': '3' } ] } ] }", [],
            Scene, "$.objects[0].components[0].count", "expected a whole number, found \"3\"" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'flag': 1 } ] } ] }", [],
            Scene, "$.objects[0].components[0].flag", "expected true or false, found 1" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'shape': 'Cube' } ] } ] }", [],
            Scene, "$.objects[0].components[0].shape", "expected one of Box, Sphere, Cylinder" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'shape': '2' } ] } ] }", [],
            Scene, "$.objects[0].components[0].shape", "expected one of Box" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'offset': [1, 2] } ] } ] }", [],
            Scene, "$.objects[0].components[0].offset", "expected [x, y, z], found a list of 2" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'offset': [1, 'a', 3] } ] } ] }", [],
            Scene, "$.objects[0].components[0].offset[1]", "expected a number, found \"a\"" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'tint': 'red' } ] } ] }", [],
            Scene, "$.objects[0].components[0].tint", "expected a colour \"#rrggbb\"" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'tint': [1, 0, 2] } ] } ] }", [],
            Scene, "$.objects[0].components[0].tint", "2 is outside 0..1" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'mask': ['Ground', 'Nowhere'] } ] } ] }", [],
            Scene, "$.objects[0].components[0].mask[1]", "unknown layer 'Nowhere'" },
        { "{ 'objects': [ { 'layer': 40 } ] }", [],
            Scene, "$.objects[0].layer", "expected a whole number from 0 to 31, found 40" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'numbers': 3 } ] } ] }", [],
            Scene, "$.objects[0].components[0].numbers", "expected a list of int" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'waves': [ { 'enemyCnt': 3 } ] } ] } ] }", [],
            Scene, "$.objects[0].components[0].waves[0].enemyCnt", "Wave has no field 'enemyCnt' (did you mean 'enemyCount'?)" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'tiles': { 'legend': { 'g': { 'template': 't' } }, 'rows': ['g g', 'gx'] } } ] } ] }",
            ["templates/t.json: { 'name': 'T' }"],
            Scene, "$.objects[0].components[0].tiles.rows[1]", "code 'x' at column 2 is not in the legend" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'tiles': { 'legend': { 'gg': { 'template': 't' } }, 'rows': [] } } ] } ] }",
            ["templates/t.json: { 'name': 'T' }"],
            Scene, "$.objects[0].components[0].tiles.legend.gg", "a legend code is one letter" },
        // boards drawn as rows, marks and cells
        { "{ 'objects': [ { 'name': 'B', 'components': [ { 'type': 'Probe', 'cells': { 'legend': { 'a': 'A' }, 'rows': ['  a a', ' a a a'] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].cells.rows", "the board is drawn in 3 rows, top row first; found 2" },
        { "{ 'objects': [ { 'name': 'B', 'components': [ { 'type': 'Probe', 'cells': { 'legend': { 'a': 'A' }, 'rows': ['  a a', ' a a', '  a a'] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].cells.rows[1]", "row 2 (r = 0) of the board holds 3 cells, found 2" },
        { "{ 'objects': [ { 'name': 'B', 'components': [ { 'type': 'Probe', 'cells': { 'legend': { 'a': 'A' }, 'rows': ['  a a', ' a a a', '  a x'] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].cells.rows[2]", "code 'x' at column 5 is not in the legend or the marks" },
        { "{ 'objects': [ { 'name': 'B', 'components': [ { 'type': 'Probe', 'cells': { 'legend': { 'a': 'A' }, 'marks': { 'S': 'a' }, 'rows': ['  S a', ' a a a', '  S a'] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].cells.rows[2]", "mark 'S' is drawn again at column 3 (it is already in row 1)" },
        { "{ 'objects': [ { 'name': 'B', 'components': [ { 'type': 'Probe', 'cells': { 'legend': { 'a': 'A' }, 'marks': { 'S': 'a' }, 'rows': ['  a a', ' a a a', '  a a'] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].cells.marks.S", "mark 'S' is not drawn on the board" },
        { "{ 'objects': [ { 'name': 'B', 'components': [ { 'type': 'Probe', 'cells': { 'legend': { 'a': 'A' }, 'marks': { 'a': 'a' }, 'rows': ['  a a', ' a a a', '  a a'] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].cells.marks.a", "'a' is a legend code already" },
        { "{ 'objects': [ { 'name': 'B', 'components': [ { 'type': 'Probe', 'cells': { 'legend': { 'a': 'A' }, 'marks': { 'S': 'z' }, 'rows': ['  S a', ' a a a', '  a a'] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].cells.marks.S", "expected the legend code of the tile under mark 'S'" },
        { "{ 'objects': [ { 'name': 'A', 'cell': [2, 0] } ] }", [],
            Scene, "$.objects[0].cell", "cell [2, 0] is off the board (it holds the seven cells around [0, 0])" },
        { "{ 'objects': [ { 'name': 'A', 'cell': 'Q' }, { 'name': 'B', 'components': [ { 'type': 'Probe', 'cells': { 'legend': { 'a': 'A' }, 'marks': { 'S': 'a' }, 'rows': ['  S a', ' a a a', '  a a'] } } ] } ] }", [],
            Scene, "$.objects[0].cell", "no mark 'Q' is drawn on a board of this scene (marks: 'S')" },
        { "{ 'objects': [ { 'name': 'A', 'cell': [0, 0], 'position': [0, 0, 0] } ] }", [],
            Scene, "$.objects[0].cell", "give \"cell\" or \"position\", not both" },
        { "{ 'objects': [ { 'name': 'A', 'children': [ { 'name': 'C', 'cell': [0, 0] } ] } ] }", [],
            Scene, "$.objects[0].children[0].cell", "places top-level scene objects on the board" },
        { "{ 'objects': [ { 'name': 'A', 'cell': [0, 0.5] } ] }", [],
            Scene, "$.objects[0].cell[1]", "expected a whole number, found 0.5" },
        // overrides and lists over defaults
        { "{ 'objects': [ { 'template': 't', 'overrides': { 'Portal': { 'Probe': { 'count': 1 } } } } ] }",
            ["templates/t.json: { 'name': 'T', 'components': [ { 'type': 'Probe' } ] }"],
            Scene, "$.objects[0].overrides.Portal", "'T' in the copy of template 't' has no component or child 'Portal' (components: Probe; children: none)" },
        { "{ 'objects': [ { 'template': 't', 'overrides': { 'Probe': 3 } } ] }",
            ["templates/t.json: { 'name': 'T', 'components': [ { 'type': 'Probe' } ] }"],
            Scene, "$.objects[0].overrides.Probe", "expected an object of Probe fields, found 3" },
        { "{ 'objects': [ { 'template': 't', 'overrides': { 'Probe': { 'single': { 'enemyCont': 1 } } } } ] }",
            ["templates/t.json: { 'name': 'T', 'components': [ { 'type': 'Probe' } ] }"],
            Scene, "$.objects[0].overrides.Probe.single.enemyCont", "Wave has no field 'enemyCont' (did you mean 'enemyCount'?)" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'numbers': { 'defaults': {}, 'items': [] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].numbers.defaults", "defaults are for lists of records; int is not one" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'waves': { 'defaults': { 'enemyCount': 'x' }, 'items': [] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].waves.defaults.enemyCount", "expected a whole number, found \"x\"" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'waves': { 'defaults': {}, 'items': [ { 'enemyCount': 1 }, 2 ] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].waves.items[1]", "expected an object of Wave fields, found 2" },
        // object keys
        { "{ 'objects': [ { 'name': 'A', 'positon': [0, 0, 0] } ] }", [],
            Scene, "$.objects[0].positon", "unknown key 'positon' (did you mean 'position'?)" },
        { "{ 'objects': [ { 'name': 'A', 'name': 'B' } ] }", [],
            Scene, "$.objects[0].name", "the key 'name' is given twice" },
        { "{ 'objects': [ { 'name': 'A', 'overrides': { 'Probe.count': 1 } } ] }", [],
            Scene, "$.objects[0].overrides", "overrides only apply to a template copy" },
        { "{ 'objects': [ { 'name': 'A', 'children': [ { 'name': 'B', 'parent': 'A' } ] } ] }", [],
            Scene, "$.objects[0].children[0].parent", "only for top-level scene objects" },
        { "{ 'objects': [ { 'name': 'B', 'parent': 'A' }, { 'name': 'A' } ] }", [],
            Scene, "$.objects[0].parent", "the scene has no top-level object 'A'" },
        { "{ 'things': [] }", [],
            Scene, "$", "unknown key 'things'" },
        // references
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'target': { 'ref': 'Missing' } } ] } ] }", [],
            Scene, "$.objects[0].components[0].target.ref", "no object at \"Missing\"" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'target': { 'ref': 'A/B' } } ] } ] }", [],
            Scene, "$.objects[0].components[0].target.ref", "'A' has no child 'B'" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'model': { 'ref': 'A' } } ] } ] }", [],
            Scene, "$.objects[0].components[0].model.ref", "'A' has no ModelRenderer (it has Probe)" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'model': { 'ref': 'A', 'component': 'Probe' } } ] } ] }", [],
            Scene, "$.objects[0].components[0].model.component", "Probe does not fit a field of type ModelRenderer" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'target': 'A' } ] } ] }", [],
            Scene, "$.objects[0].components[0].target", "expected { \"ref\": \"Path/To/Object\" }" },
        // templates and clips
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'prefab': { 'template': 'nope' } } ] } ] }", [],
            Scene, "$.objects[0].components[0].prefab.template", "no template 'nope' (expected the file content/templates/nope.json)" },
        { "{ 'objects': [ { 'template': 'enemies/none' } ] }", [],
            Scene, "$.objects[0].template", "no template 'enemies/none'" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'probePrefab': { 'template': 't' } } ] } ] }",
            ["templates/t.json: { 'name': 'T' }"],
            Scene, "$.objects[0].components[0].probePrefab.template", "template 't' has no Probe on its root" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'clip': { 'clip': 'sfx/none' } } ] } ] }", [],
            Scene, "$.objects[0].components[0].clip.clip", "no clip 'sfx/none'" },
        { "{ 'objects': [ { 'template': '../scenes/S' } ] }", [],
            Scene, "$.objects[0].template", "tries to leave content/" },
        { "{ 'objects': [ { 'template': 'a/../../x' } ] }", [],
            Scene, "$.objects[0].template", "tries to leave content/" },
        { "{ 'objects': [ { 'template': '/etc/passwd' } ] }", [],
            Scene, "$.objects[0].template", "is an absolute path" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'clip': { 'clip': 'C:/x' } } ] } ] }", [],
            Scene, "$.objects[0].components[0].clip.clip", "is an absolute path" },
        { "{ 'objects': [ { 'template': 'a' } ] }",
            ["templates/a.json: { 'name': 'A', 'children': [ { 'template': 'b' } ] }", "templates/b.json: { 'name': 'B', 'children': [ { 'template': 'a' } ] }"],
            "content/templates/b.json", "$.children[0].template", "template cycle: a → b → a" },
        { "{ 'objects': [ { 'template': 'a' } ] }",
            ["templates/a.json: { 'name': 'A', 'components': [ { 'type': 'Probe', 'speed': 'fast' } ] }"],
            "content/templates/a.json", "$.components[0].speed", "expected a number, found \"fast\"" },
        { "{ 'objects': [ { 'template': 'a', 'overrides': { 'Probe.count': 1 } } ] }",
            ["templates/a.json: { 'name': 'A' }"],
            Scene, "$.objects[0].overrides['Probe.count']", "has no Probe (it has no components)" },
        { "{ 'objects': [ { 'template': 'a', 'overrides': { 'Model/Probe.count': 1 } } ] }",
            ["templates/a.json: { 'name': 'A', 'components': [ { 'type': 'Probe' } ] }"],
            Scene, "$.objects[0].overrides['Model/Probe.count']", "has no object 'Model'" },
        { "{ 'objects': [ { 'template': 'a', 'overrides': { 'Probe.cont': 1 } } ] }",
            ["templates/a.json: { 'name': 'A', 'components': [ { 'type': 'Probe' } ] }"],
            Scene, "$.objects[0].overrides['Probe.cont']", "Probe has no field 'cont'" },
        { "{ 'objects': [ { 'template': 'a' } ] }",
            ["templates/a.json: { 'name': 'A', 'components': [ { 'type': 'Probe', 'target': { 'ref': 'Elsewhere' } } ] }"],
            "content/templates/a.json", "$.components[0].target.ref", "the template's root 'A' has no child 'Elsewhere'" },
        // click bindings
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'onPing': ['A.Nope'] } ] } ] }", [],
            Scene, "$.objects[0].components[0].onPing[0]", "no public operation 'Nope' on any component of 'A' (it has Probe)" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'onPing': ['A.Add'] } ] } ] }", [],
            Scene, "$.objects[0].components[0].onPing[0]", "operation 'Add' of Probe takes an argument" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'onPing': [ { 'target': 'A', 'method': 'Add', 'argument': 'x' } ] } ] } ] }", [],
            Scene, "$.objects[0].components[0].onPing[0]", "operation 'Add' takes a int; \"x\" is not one" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'onPing': ['Ping'] } ] } ] }", [],
            Scene, "$.objects[0].components[0].onPing[0]", "expected \"Path/To/Object.Operation\"" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'onPing': ['B.Ping'] } ] } ] }", [],
            Scene, "$.objects[0].components[0].onPing[0]", "no object at \"B\"" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'clip': { 'clip': 'sfx/bad' } } ] } ] }",
            ["audio/sfx/bad.json: { 'voices': [ { 'wave': 'sine', 'freq': 440, 'duration': 0.05 }, { 'wave': 'kazoo', 'duration': 1 } ] }"],
            "content/audio/sfx/bad.json", "$.voices[1].wave", "kazoo" },
        // bounds: what would make the game allocate without end, and scenes that do not exist
        { "{ 'objects': [ { 'components': [ { 'type': 'ParticleSystem', 'maxParticles': 2e9 } ] } ] }", [],
            Scene, "$.objects[0].components[0].maxParticles", "expected maxParticles from 0 to 5000, found 2e9" },
        { "{ 'objects': [ { 'components': [ { 'type': 'ParticleSystem', 'rateOverTime': 1e9 } ] } ] }", [],
            Scene, "$.objects[0].components[0].rateOverTime", "expected rateOverTime from 0 to 50000, found 1e9" },
        { "{ 'objects': [ { 'components': [ { 'type': 'ParticleSystem', 'burstCount': -1 } ] } ] }", [],
            Scene, "$.objects[0].components[0].burstCount", "expected burstCount from 0 to 5000, found -1" },
        { "{ 'objects': [ { 'template': 'sparks', 'overrides': { 'ParticleSystem.maxParticles': 100000 } } ] }",
            ["templates/sparks.json: { 'name': 'Sparks', 'components': [ { 'type': 'ParticleSystem' } ] }"],
            Scene, "$.objects[0].overrides['ParticleSystem.maxParticles']", "expected maxParticles from 0 to 5000" },
        { "{ 'objects': [ { 'name': 'A', 'components': [ { 'type': 'Probe', 'onPing': [ { 'target': 'A', 'method': 'Go', 'argument': '3' } ] } ] } ] }", [],
            Scene, "$.objects[0].components[0].onPing[0].argument", "expected the name of a scene in content/scenes.json, found \"3\" (scenes: \"S\", \"Extra\")" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'nextScene': 'Level 99' } ] } ] }", [],
            Scene, "$.objects[0].components[0].nextScene", "expected the name of a scene in content/scenes.json, found \"Level 99\"" },
        // files
        { "{ 'objects': [ { 'name': 'A' } ", [],
            Scene, "", "not valid JSON at line 1" },
    };

    /// <summary>
    /// A row holds the scene text, extra files as "path: text" below content/, the file to blame,
    /// the JSON path in it and a piece of the message. The blamed file need not be the scene: when
    /// template 'a' sets speed to 'fast', the row expects content/templates/a.json and
    /// $.components[0].speed, counted from the template's own root. An override is written in the
    /// scene, so its error stays there, as in $.objects[0].overrides['Probe.cont'].
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void ABrokenSceneIsOneErrorNamingFilePathAndExpectation_AndNothingIsCreated(
        string scene, string[] files, string file, string jsonPath, string fragment)
    {
        // Each row gets its own content folder, so a template written for one row cannot satisfy a
        // reference that another row expects to be missing.
        using var content = new TempContent();
        // Most rows pass an empty list of extra files. The others need theirs on disk before the
        // scene is built, because the reference to the template has to resolve before the intended
        // error can be reached.
        content.Scene("S", scene).Files(files);
        // Opening is kept outside Assert.Throws: a broken scene must not stop the library from
        // opening, only the building of that scene.
        ContentLibrary lib = content.Open();
        // The counter is static and keeps its value from earlier tests, so it is reset right
        // before the call it measures.
        Probe.Constructed = 0;
        // Assert.Throws accepts this exact type only, so errors from other layers have to arrive
        // converted. The 'kazoo' clip is an example: the synthesizer would name the field
        // voices[1].wave, and here it must be a ContentException for content/audio/sfx/bad.json at
        // $.voices[1].wave.
        ContentException e = Assert.Throws<ContentException>(() => lib.BuildScene("S"));
        // For the template cycle a → b → a this is b.json, the file with the reference that closes
        // the circle, and not the scene that started it.
        Assert.Equal(file, e.File);
        // The path is compared whole, which fixes its notation. Plain keys follow a dot, and a key
        // that itself contains a dot or slash goes in brackets and quotes, as in
        // overrides['Model/Probe.count']. A missing key is reported at the object that lacks it,
        // so a component without a type gives $.objects[0].components[0]. Text that does not parse
        // has no path at all, hence the empty string in the last row.
        Assert.Equal(jsonPath, e.JsonPath);
        // Only a piece is compared, since the message carries the location as well. Positions
        // inside drawn rows are counted in characters from 1, spaces included: in '  a x' the code
        // 'x' stands at column 5. Index 2 in the path cells.rows[2] is therefore the third row of
        // the drawing, while the wording of the message calls the first one row 1.
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        // The message has to make sense alone in a log, so it opens with the file even though File
        // holds the same text.
        Assert.StartsWith(file, e.Message, StringComparison.Ordinal);
        // This holds for rows whose Probe is valid in itself too, such as onPing: ['B.Ping'],
        // where only the lookup of object B fails. References and bindings must therefore be
        // checked before the first component is made.
        Assert.Equal(0, Probe.Constructed);
    }

    /// <summary>
    /// Complements the table, where most scenes hold a single object: here a valid object comes
    /// first, so a loader that checks and creates one object at a time would already have made its
    /// Probe before reaching the error.
    /// </summary>
    [Fact]
    public void AnErrorInTheLastObjectStopsTheWholeSceneBeforeAnyComponentIsMade()
    {
        using var content = new TempContent();
        // Both objects have the same shape and differ only in count: 1 is a whole number, while
        // 'x' is text and is rejected.
        content.Scene("S", "{ 'objects': [ { 'name': 'Good', 'components': [ { 'type': 'Probe', 'count': 1 } ] }, " +
                           "{ 'name': 'Bad', 'components': [ { 'type': 'Probe', 'count': 'x' } ] } ] }");
        ContentLibrary lib = content.Open();
        // Without this reset, Probes constructed by other tests would be counted and the check for
        // zero could fail for no reason in this scene.
        Probe.Constructed = 0;
        Assert.Throws<ContentException>(() => lib.BuildScene("S"));
        // Checked before the second attempt, so the zero belongs to the first failure alone.
        Assert.Equal(0, Probe.Constructed);
        // The error is not cached away: the next attempt fails the same way.
        Assert.Throws<ContentException>(() => lib.BuildScene("S"));
    }

    /// <summary>
    /// Each row replaces the whole scene list. An entry is blamed by its index, so in ['S', 'S']
    /// the error points at the second one, $.scenes[1]. With no "scenes" key at all there is no
    /// entry to point at and the path is the root, $, although 'extraScenes' is an unknown key as
    /// well. Scene names must stay inside content/, just like template names.
    /// </summary>
    [Theory]
    [InlineData("{ 'scenes': 'S' }", "$.scenes", "expected a list of scene names")]
    [InlineData("{ 'scenes': ['S', 'S'] }", "$.scenes[1]", "scene 'S' is listed twice")]
    [InlineData("{ 'scenes': ['../S'] }", "$.scenes[0]", "tries to leave content/")]
    [InlineData("{ 'scenes': ['S'], 'extra': [] }", "$.extra", "unknown key 'extra'")]
    [InlineData("{ 'extraScenes': ['S'] }", "$", "expected { \"scenes\": [ ... ] }")]
    public void ABrokenSceneListIsReportedWhenTheLibraryOpens(string list, string jsonPath, string fragment)
    {
        // The argument takes the place of the default list that the other tests rely on. No scene
        // file is written, because the failure has to come before one is needed.
        using var content = new TempContent(list);
        // Only Open runs inside the assertion, so an error that waited until a scene was built
        // would fail this test.
        ContentException e = Assert.Throws<ContentException>(() => content.Open());
        Assert.Equal("content/scenes.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        // The fragment leaves out the location, which the two assertions above compare exactly.
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Separates two mistakes that look alike to a player: a name that is in the list but has no
    /// file behind it, and a name that the list does not have.
    /// </summary>
    [Fact]
    public void AListedSceneWithoutAFileAndAnUnlistedSceneAreClearErrors()
    {
        // The default list names the scenes S and Extra, but no scene file is written, which makes
        // S listed and missing at the same time.
        using var content = new TempContent();
        // Opening succeeds although S has no file, so the existence of scene files is not part of
        // checking the list.
        ContentLibrary lib = content.Open();
        ContentException missing = Assert.Throws<ContentException>(() => lib.BuildScene("S"));
        // The only message compared in full. It shows the form when there is no JSON path: the
        // file, a colon and the problem, with nothing in between.
        Assert.Equal("content/scenes/S.json: scene 'S' is in the scene list but its file does not exist", missing.Message);
        // The same library is used again after the first failure, so a failed build must leave it
        // able to answer further requests.
        ContentException unlisted = Assert.Throws<ContentException>(() => lib.BuildScene("Other"));
        Assert.Contains("there is no scene 'Other' in the scene list", unlisted.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The size has to be checked before the content is loaded, or one oversized file could use up
    /// the memory before any parser saw it.
    /// </summary>
    [Fact]
    public void AHugeFileIsNotReadAsContent()
    {
        using var content = new TempContent();
        // The file is created by hand instead of through Scene, because its length is set without
        // writing any text.
        string path = Path.Combine(content.Root, "scenes", "S.json");
        // Nothing has been written through TempContent here, so the scenes folder may not exist
        // yet, and FileStream does not create folders. CreateDirectory does nothing if the folder
        // is already there.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Sparse: a file that large on paper costs nothing on disk.
        using (var f = new FileStream(path, FileMode.Create)) f.SetLength(3L << 30);
        // 3L << 30 is 3,221,225,472 bytes, more than an int can count; the L suffix keeps the
        // shift in 64 bits. The stream is closed before this line, so the library can open the
        // file.
        ContentException e = Assert.Throws<ContentException>(() => content.Open().BuildScene("S"));
        Assert.Equal("content/scenes/S.json", e.File);
        // The fragment stops before the number, so the limit can be changed without touching this
        // test as long as it stays under 3 GiB. It also tells this error from a complaint about
        // invalid JSON, which a file without any text would earn if it were parsed.
        Assert.Contains("a content file has at most", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers a file that a scene uses only indirectly: the scene text is correct, and the fault
    /// lies in the table that gives its layer name a number.
    /// </summary>
    [Fact]
    public void ABrokenLayerFileIsNamedWhenALayerNameIsFirstUsed()
    {
        using var content = new TempContent();
        // Layers run from 0 to 31, so Ground at 8 is valid and Sky at 32 is one too high. The
        // scene mentions only Ground, which shows that the whole table is checked and not just the
        // name looked up. The layer is given by name because a number would not need the table.
        content.Write("layers.json", "{ 'Ground': 8, 'Sky': 32 }").Scene("S", "{ 'objects': [ { 'layer': 'Ground' } ] }");
        ContentException e = Assert.Throws<ContentException>(() => content.Open().BuildScene("S"));
        // The blame goes to the layer file and not to $.objects[0].layer in the scene, so the
        // author is sent to the place that needs the change.
        Assert.Equal("content/layers.json", e.File);
        // The path names the entry that is out of range, not Ground, whose lookup brought the
        // error to light.
        Assert.Equal("$.Sky", e.JsonPath);
    }
}
