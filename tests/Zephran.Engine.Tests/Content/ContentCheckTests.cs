/*
 * Writes small content folders to a temporary place, opens them as a library and compares what
 * CheckAll reports: file, JSON path and wording. Roster supplies fields with declared rules, and
 * the Mistakes table pairs each wrong input with the problem it must give. The later tests cover
 * the scene list, the place where a template's own mistake is blamed, and a game's own rule,
 * played by Seen. CheckAll returns its problems as a list, so one run can report several.
 */
using Zephran.Engine.Content;
using Zephran.Engine.Rendering;

namespace Zephran.Engine.Tests.Content;

/// <summary>A roster of templates to release, the fields of which are held to the rules a field may declare.</summary>
public sealed class Roster : Component
{
    [Serializable]
    public sealed class Entry
    {
        /// <summary>
        /// An entry without this field is refused, and so is null, a scene object, a template
        /// without Probe on its root, or one that holds the role "spare". The text "a probe
        /// template" is what the messages quote as the expectation.
        /// </summary>
        [Required, TemplateWith(typeof(Probe), "a probe template", Refuses = "spare")] public GameObject? what;
        public int count;
    }

    /// <summary>
    /// Checked item by item, so a problem's path carries the index, as in entries[0].what. With the
    /// defaults form the path runs through entries.items[0], and defaults that leave out "what" do
    /// not satisfy the requirement.
    /// </summary>
    public Entry[] entries = Array.Empty<Entry>();
    /// <summary>
    /// Naming a template here gives it the role "spare" across the content. When mother.json names
    /// probe in this field, an entry elsewhere that releases probe is refused.
    /// </summary>
    [TemplateRole("spare")] public GameObject? spare;
    /// <summary>
    /// A template may not name itself here, whether in its own file or through an override on a
    /// copy of it; the table has a row for both.
    /// </summary>
    [NotSelf] public GameObject? effect;
}

/// <summary>The check as a whole: the scene list, the rules fields declare, and what the check's builds hand a game's
/// own rules.</summary>
public class ContentCheckTests
{
    private const string Scene = "content/scenes/S.json";
    /// <summary>
    /// Meets the type rule of Entry.what, so when it is refused the role is the reason.
    /// </summary>
    private const string ProbeTemplate = "templates/probe.json: { 'name': 'P', 'components': [ { 'type': 'Probe' } ] }";
    /// <summary>
    /// Has a SphereCollider and no Probe on its root, so it breaks the type rule, and the message
    /// says what was found instead.
    /// </summary>
    private const string TileTemplate = "templates/tile.json: { 'name': 'T', 'components': [ { 'type': 'SphereCollider' } ] }";

    /// <summary>
    /// Each row holds the scene's JSON, further files as "path: json", the file to blame, the JSON
    /// path and a fragment of the message. The number 1e400 is beyond the range of a double: speed
    /// is reported as too large, while count is reported as not a whole number. In contrast 1e30
    /// can be read and fails on the limit of 10000. In the last row the override writes 0.05
    /// against a near plane of 0.1, so the scene is blamed and not the template.
    /// </summary>
    public static TheoryData<string, string[], string, string, string> Mistakes => new()
    {
        // numbers and placement
        { "{ 'objects': [ { 'position': [1e30, 0, 0] } ] }", [], Scene, "$.objects[0].position", "expected a position within 10000 of the origin" },
        { "{ 'objects': [ { 'scale': 0 } ] }", [], Scene, "$.objects[0].scale", "expected a scale between 0.001 and 1000" },
        { "{ 'objects': [ { 'scale': [1, 2000, 1] } ] }", [], Scene, "$.objects[0].scale", "expected a scale between 0.001 and 1000" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'speed': 1e400 } ] } ] }", [], Scene, "$.objects[0].components[0].speed", "is too large" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Probe', 'count': 1e400 } ] } ] }", [], Scene, "$.objects[0].components[0].count", "expected a whole number" },
        { "{ 'objects': [ { 'position': [0, -1e400, 0] } ] }", [], Scene, "$.objects[0].position[1]", "is too large" },
        { "{ 'objects': [ { 'components': [ { 'type': 'BoxCollider', 'size': [1, -1, 1] } ] } ] }", [],
            Scene, "$.objects[0].components[0].size", "expected each part of size from 0 to 250, found [1, -1, 1]" },
        // what a template field may name
        { "{ 'objects': [ { 'components': [ { 'type': 'Roster', 'entries': [ { 'count': 2 } ] } ] } ] }", [],
            Scene, "$.objects[0].components[0].entries[0]", "expected \"what\" in this Entry: a probe template" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Roster', 'entries': [ { 'what': null } ] } ] } ] }", [],
            Scene, "$.objects[0].components[0].entries[0].what", "expected a probe template: { \"template\": \"name\" } of a template with Probe on its root, found null" },
        { "{ 'objects': [ { 'name': 'A' }, { 'components': [ { 'type': 'Roster', 'entries': [ { 'what': { 'ref': 'A' } } ] } ] } ] }", [],
            Scene, "$.objects[1].components[0].entries[0].what", "not an object of the scene" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Roster', 'entries': [ { 'what': { 'template': 'tile' } } ] } ] } ] }", [TileTemplate],
            Scene, "$.objects[0].components[0].entries[0].what.template", "expected a probe template (a template with Probe on its root); 'tile' has SphereCollider" },
        { "{ 'objects': [ { 'components': [ { 'type': 'Roster', 'entries': { 'defaults': { 'count': 1 }, 'items': [ { 'count': 2 } ] } } ] } ] }", [],
            Scene, "$.objects[0].components[0].entries.items[0]", "expected \"what\" in this Entry" },
        { "{ 'objects': [] }", ["templates/boom.json: { 'name': 'B', 'components': [ { 'type': 'Roster', 'effect': { 'template': 'boom' } } ] }"],
            "content/templates/boom.json", "$.components[0].effect.template", "expected a template other than 'boom' itself" },
        { "{ 'objects': [ { 'template': 'boom', 'overrides': { 'Roster.effect': { 'template': 'boom' } } } ] }",
            ["templates/boom.json: { 'name': 'B', 'components': [ { 'type': 'Roster' } ] }"],
            Scene, "$.objects[0].overrides['Roster.effect'].template", "expected a template other than 'boom' itself" },
        // roles come from every template of the folder, even one no scene uses
        { "{ 'objects': [ { 'components': [ { 'type': 'Roster', 'entries': [ { 'what': { 'template': 'probe' } } ] } ] } ] }",
            [ProbeTemplate, "templates/mother.json: { 'name': 'M', 'components': [ { 'type': 'Roster', 'spare': { 'template': 'probe' } } ] }"],
            Scene, "$.objects[0].components[0].entries[0].what.template", "expected a probe template; 'probe' is a spare (content/templates/mother.json at $.components[0].spare.template names it as one)" },
        // fields that must agree, asked of the built components
        { "{ 'objects': [ { 'name': 'Eye', 'components': [ { 'type': 'Camera', 'nearClipPlane': 5, 'farClipPlane': 2 } ] } ] }", [],
            Scene, "$.objects[0]", "Camera on 'Eye': expected farClipPlane beyond nearClipPlane (5), found 2" },
        { "{ 'objects': [ { 'template': 'eye', 'overrides': { 'Camera.farClipPlane': 0.05 } } ] }", ["templates/eye.json: { 'name': 'Eye', 'components': [ { 'type': 'Camera' } ] }"],
            Scene, "$.objects[0]", "expected farClipPlane beyond nearClipPlane (0.1), found 0.05" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void TheCheckRefusesEachMistakeNamingFilePathAndExpectation(string scene, string[] files, string file, string jsonPath, string fragment)
    {
        using var content = new TempContent();
        // Extra gets a valid empty scene, so it adds no problem of its own to the list.
        content.Scene("S", scene).Scene("Extra", "{ 'objects': [] }").Files(files);
        IReadOnlyList<ContentException> problems = content.Open().CheckAll();
        // Any is enough, since one mistake may bring further problems with it. File and path must
        // match exactly, the wording by fragment, and a failure prints the whole list that was
        // found.
        Assert.True(problems.Any(p => p.File == file && p.JsonPath == jsonPath && p.Problem.Contains(fragment, StringComparison.Ordinal)),
            $"expected {file} at {jsonPath}: …{fragment}…; found:\n" + string.Join("\n", problems.Select(p => p.Message)));
    }

    [Fact]
    public void AnEmptySceneListIsRefused()
    {
        // An extra scene exists and is valid, yet it does not count as one the game could open
        // first.
        using var content = new TempContent("{ 'scenes': [], 'extraScenes': ['Extra'] }");
        content.Scene("Extra", "{ 'objects': [] }");
        ContentException e = Assert.Single(content.Open().CheckAll());
        Assert.Equal("content/scenes.json at $.scenes: expected at least one scene: the game opens the first scene of the list", e.Message);
    }

    /// <summary>A template's mistake is said once, at the template, not again by every copy that changes nothing of it.</summary>
    [Fact]
    public void AComponentsOwnProblemIsReportedWhereItsFieldsWereWritten()
    {
        using var content = new TempContent();
        // Three copies in two scenes use the same faulty template. Only the second changes
        // anything, and that is its name, not a camera field, so one problem is expected rather
        // than three or four.
        content.Scene("S", "{ 'objects': [ { 'template': 'eye' }, { 'template': 'eye', 'name': 'Second' } ] }")
            .Scene("Extra", "{ 'objects': [ { 'template': 'eye' } ] }")
            .Template("eye", "{ 'name': 'Eye', 'components': [ { 'type': 'Camera', 'farClipPlane': 0.01 } ] }");
        ContentException e = Assert.Single(content.Open().CheckAll());
        Assert.Equal("content/templates/eye.json", e.File);
        // The far plane of 0.01 lies before the near plane, a conflict between two fields of the
        // built component, so the path is the template's root object and not a single field.
        Assert.Equal("$", e.JsonPath);
    }

    /// <summary>A game's rules see the scene as built, and can name where the file writes each object, also an object
    /// inside a template copy; the running scene's templates are left as they were.</summary>
    [Fact]
    public void AGamesRulesSeeTheBuiltSceneWithThePathsOfItsObjects_AndTheRunningTemplatesStay()
    {
        using var content = new TempContent();
        // Late is written as the third entry of the file but hangs below Inner, inside the
        // template copy. Its place in the hierarchy and its place in the file differ, which is
        // what the path lookup has to sort out.
        content.Scene("S", "{ 'objects': [ { 'name': 'Top' }, { 'template': 'pair', 'name': 'Copy' }, { 'name': 'Late', 'parent': 'Copy/Inner' } ] }")
            .Scene("Extra", "{ 'objects': [] }")
            .Template("pair", "{ 'name': 'Pair', 'children': [ { 'name': 'Inner', 'components': [ { 'type': 'Probe', 'count': 7 } ] } ] }");
        ContentLibrary lib = content.Open();
        // Building the scene first puts the template in use; the reference taken next is compared
        // after CheckAll to show that the check's builds did not replace it.
        lib.BuildScene("S");
        GameObject before = lib.GetTemplate("pair");
        var seen = new Seen();
        lib.AddCheck(seen);

        IReadOnlyList<ContentException> problems = lib.CheckAll();

        // The listed scene comes first with its index 0; the extra one is checked too, with -1 as
        // its build index.
        Assert.Equal(new[] { "S 0", "Extra -1" }, seen.Scenes);
        // Inner has no entry of its own in the scene file, so it is reported at its copy,
        // objects[1]. Late has one and is reported at objects[2], although it sits under that
        // copy.
        Assert.Equal(new[] { "content/scenes/S.json at $.objects[1]: Probe 7 at Copy/Inner", "content/scenes/S.json at $.objects[2]: Late" },
            problems.Select(p => p.Message));
        Assert.Same(before, lib.GetTemplate("pair"));
    }

    /// <summary>
    /// Stands in for a game's rule: it notes each scene it is handed and adds a problem for each
    /// Probe and each object named Late.
    /// </summary>
    private sealed class Seen : IContentCheck
    {
        public List<string> Scenes { get; } = new();

        public void CheckScene(BuiltScene scene, List<ContentException> problems)
        {
            Scenes.Add($"{scene.Name} {scene.BuildIndex}");
            foreach (GameObject root in scene.Roots)
                foreach (Probe p in root.GetComponentsInChildren<Probe>(true))
                    problems.Add(scene.Problem(p.gameObject, $"Probe {p.count} at {root.name}/{p.gameObject.name}"));
            // A second pass after the Probe loop, so the Probe problem comes before Late, as the
            // expected array has it.
            foreach (GameObject root in scene.Roots) FindLate(root.transform, scene, problems);
        }

        /// <summary>
        /// Tests the object itself and then goes down through its children, so Late is found at any
        /// depth.
        /// </summary>
        private static void FindLate(Transform t, BuiltScene scene, List<ContentException> problems)
        {
            if (t.name == "Late") problems.Add(scene.Problem(t.gameObject, "Late"));
            foreach (Transform c in t.Children) FindLate(c, scene, problems);
        }
    }
}
