using System.Reflection;
using System.Text.Json;
using Zephran.Engine.Audio;

namespace Zephran.Engine.Content;

/// <summary>
/// The game's content folder: the scene list, scenes, templates, sound recipes and layer names (see docs/CONTENT.md).
/// Every file is checked completely before anything of it is created, and a broken one raises a single
/// <see cref="ContentException"/> naming the file, the JSON path and what was expected. Parsed files, checked
/// plans and rendered clips are cached, so loading a scene again only creates its objects and its templates.
/// Each scene load gets templates of its own, built afresh from their files; <see cref="GetTemplate"/> returns
/// those of the latest load. Safe to share between threads.
/// </summary>
public sealed partial class ContentLibrary : ISceneSource
{
    /// <summary>Far past any scene or template (the largest is under 100 KB); a bigger file is not read.</summary>
    public const long MaxFileBytes = 16L << 20;

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Rendering a music loop takes a while; every library of the process shares the clips of an unchanged recipe
    // file (clips are immutable), so a fresh library per test costs no rendering.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, long Ticks, long Length), Lazy<AudioClip>> RenderedClips = new();

    private readonly object gate = new();
    private readonly Dictionary<string, JsonElement> documents = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FilePlan> scenePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FilePlan> templatePlans = new(StringComparer.Ordinal);
    private Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<string> planning = new();
    private readonly List<string> sceneNames = new();
    private readonly List<string> extraSceneNames = new();
    private Dictionary<string, int>? layers;
    private readonly List<IContentCheck> checks = new();

    // Set while CheckAll runs: the problems its builds find in the fields they set.
    private List<ContentException>? checkProblems;

    /// <param name="contentRoot">The content folder (the one holding scenes.json).</param>
    /// <param name="componentAssemblies">Where component classes are looked up; the engine's own are always included.</param>
    public ContentLibrary(string contentRoot, params Assembly[] componentAssemblies)
        : this(contentRoot, null, componentAssemblies)
    {
    }

    /// <param name="contentRoot">The content folder (the one holding scenes.json).</param>
    /// <param name="board">The game's board, for boards drawn as rows and objects placed by "cell"; without one,
    /// content that uses either is refused.</param>
    /// <param name="componentAssemblies">Where component classes are looked up; the engine's own are always included.</param>
    public ContentLibrary(string contentRoot, IBoardLayout? board, params Assembly[] componentAssemblies)
    {
        Board = board;
        Root = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(Root)) throw new ContentException("content/", "", $"the content folder {Root} does not exist");
        Types = new ComponentTypes(componentAssemblies.Append(typeof(Component).Assembly));
        foreach (Assembly a in componentAssemblies.Distinct())
            foreach (Type t in PublicTypes(a))
                if (t.IsClass && !t.IsAbstract && typeof(IContentCheck).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                    checks.Add((IContentCheck)Activator.CreateInstance(t)!);
        ReadSceneList();
    }

    /// <summary>The board drawn rows and "cell" placements are read against, if any.</summary>
    public IBoardLayout? Board { get; }

    /// <summary>Full path of the content folder.</summary>
    public string Root { get; }

    /// <summary>The component classes content can name.</summary>
    public ComponentTypes Types { get; }

    /// <summary>The ordered scene list of scenes.json; a scene's index is its build index.</summary>
    public IReadOnlyList<string> SceneNames => sceneNames;

    /// <summary>Scenes loadable by name that have no build index (the demo, tools).</summary>
    public IReadOnlyList<string> ExtraSceneNames => extraSceneNames;

    public bool HasScene(string name) => sceneNames.Contains(name) || extraSceneNames.Contains(name) || outsideScenes.ContainsKey(name);

    /// <summary>Layer names from layers.json.</summary>
    public IReadOnlyDictionary<string, int> Layers
    {
        get
        {
            lock (gate) return LoadLayers();
        }
    }

    /// <summary>The layer number of a name from layers.json.</summary>
    public int LayerByName(string name)
    {
        lock (gate) return LayerByName(name, "content/layers.json", "");
    }

    /// <summary>Builds the root objects of a scene, fully configured and not yet in a world.</summary>
    public IReadOnlyList<GameObject> BuildScene(string name)
    {
        lock (gate)
        {
            FilePlan plan = ScenePlan(name);
            CheckClosure(plan);
            // Game code may change a template while a level runs (marking one as a baby enemy, say); each scene
            // load starts from the templates as written, so a replayed level plays like the first time. Objects
            // of earlier scenes keep the templates they were built with.
            templates.Clear();
            return Builder.Build(this, plan, null);
        }
    }

    /// <summary>Checks a scene and everything it uses without creating it.</summary>
    public void CheckScene(string name)
    {
        lock (gate) CheckClosure(ScenePlan(name));
    }

    /// <summary>A template by name (the path below templates/ without .json): the one the latest scene load uses,
    /// built on first use. It never runs and is never part of a world: copy it with Instantiate.</summary>
    public GameObject GetTemplate(string name)
    {
        lock (gate)
        {
            FilePlan plan = PlanTemplateFrom(name, DisplayFile("templates", name), "");
            CheckClosure(plan);
            return GetTemplateForBuild(name);
        }
    }

    /// <summary>A sound clip by name (the path below audio/ without .json), rendered from its recipe once.</summary>
    public AudioClip GetClip(string name)
    {
        lock (gate) return GetClipFrom(name, DisplayFile("audio", name), "");
    }

    private static Type[] PublicTypes(Assembly a)
    {
        try
        {
            return a.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is { IsPublic: true }).ToArray()!;
        }
    }

    /// <summary>Adds rules to <see cref="CheckAll"/>, beside those the library found itself: every public
    /// <see cref="IContentCheck"/> with a parameterless constructor in the assemblies it was opened with (as the game
    /// adds what a level needs).</summary>
    public void AddCheck(IContentCheck check)
    {
        lock (gate) checks.Add(check);
    }

    /// <summary>Checks the scene list, every scene of the lists and every template and sound recipe in the folder,
    /// then builds each scene and template once (into no world) to hold what was built to the rules of the
    /// components (<see cref="ISelfChecking"/>) and of the game (<see cref="AddCheck"/>); returns the problems
    /// found, one per mistake (an empty list when all is well).</summary>
    public IReadOnlyList<ContentException> CheckAll()
    {
        lock (gate)
        {
            var problems = new List<ContentException>();
            void Add(ContentException e)
            {
                if (!problems.Exists(p => p.Message == e.Message)) problems.Add(e);
            }
            void Try(Action a)
            {
                try
                {
                    a();
                }
                catch (ContentException e)
                {
                    Add(e);
                }
            }
            if (OwnListCount == 0)
                Add(new ContentException("content/scenes.json", "$.scenes", "expected at least one scene: the game opens the first scene of the list"));
            var found = new List<ContentException>();

            // The check's builds share one set of templates, made for this pass and dropped after it, so the
            // templates a running scene uses are left as they are.
            Dictionary<string, GameObject> kept = templates;
            templates = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            checkProblems = found;
            try
            {
                int index = 0;
                foreach (string s in sceneNames.Concat(extraSceneNames))
                {
                    int buildIndex = index < sceneNames.Count ? index : -1;
                    index++;
                    Try(() =>
                    {
                        CheckScene(s);
                        CheckBuiltScene(s, buildIndex, found);
                    });
                }
                foreach (string unlisted in UnlistedSceneFiles())
                    Add(new ContentException(DisplayFile("scenes", unlisted), "", $"scene '{unlisted}' is in no list ({ListsNamed()}), so nothing can open it: list it or remove the file"));
                foreach (string t in NamesIn("templates")) Try(() => GetTemplate(t));
                foreach (string c in NamesIn("audio")) Try(() => GetClip(c));
                CheckRoles(Add);
            }
            finally
            {
                checkProblems = null;
                templates = kept;
            }
            foreach (ContentException e in found) Add(e);
            return problems;
        }
    }

    private void CheckBuiltScene(string name, int buildIndex, List<ContentException> found)
    {
        FilePlan plan = ScenePlan(name);
        var ctx = new BuildContext(this, remember: true);
        List<GameObject> roots = Builder.Build(ctx, plan, null);
        CheckOwnObjects(plan, ctx, found);
        if (checks.Count == 0) return;
        var scene = new BuiltScene(this, name, plan.File, buildIndex, roots, ctx);
        foreach (IContentCheck c in checks) c.CheckScene(scene, found);
    }

    /// <summary>Asks the components a file sets up itself whether their fields agree.</summary>
    private static void CheckOwnObjects(FilePlan plan, BuildContext ctx, List<ContentException> found)
    {
        foreach (GameObject g in Builder.OwnObjects(plan, ctx))
        {
            foreach (Component c in g.Components)
            {
                if (c is not ISelfChecking s || s.ContentProblem() is not string problem) continue;
                string path = ctx.NodeOf(g)?.JsonPath ?? "$";
                found.Add(new ContentException(plan.File, path, $"{c.GetType().Name} on '{g.name}': {problem}"));
            }
        }
    }

    /// <summary>Templates a field gives a role (a brood mother's little ones) may not go where a field refuses
    /// that role (a wave's enemy). Roles come from every template of the folder, so a file is held to them even
    /// when it uses none of the templates that give the role.</summary>
    private void CheckRoles(Action<ContentException> add)
    {
        var roles = new Dictionary<(string Role, string Template), string>();
        IEnumerable<FilePlan> plans = templatePlans.Values.Concat(scenePlans.Values).ToList();
        foreach (FilePlan p in plans)
            foreach ((TemplateRefPlan r, string path) in p.TemplateRefs)
                if (r.Role is string role) roles.TryAdd((role, r.Name), $"{p.File} at {path}");
        foreach (FilePlan p in plans)
            foreach ((TemplateRefPlan r, string path) in p.TemplateRefs)
                if (r.Needs?.Refuses is string refused && roles.TryGetValue((refused, r.Name), out string? where))
                    add(new ContentException(p.File, path, $"expected {r.Needs.What}; '{r.Name}' is a {refused} ({where} names it as one)"));
    }

    private IEnumerable<string> NamesIn(string folder)
    {
        string dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dir, f).Replace('\\', '/'))
            .Select(f => f[..^".json".Length])
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
    }

    // ---- the scene list and layers ----

    private void ReadSceneList()
    {
        const string file = "content/scenes.json";
        string full = Path.Combine(Root, "scenes.json");
        if (!File.Exists(full)) throw new ContentException(file, "", "the scene list does not exist");
        JsonElement root = ReadJson(full, file);
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected { \"scenes\": [ ... ] }");
        foreach (JsonProperty p in root.EnumerateObject())
        {
            List<string> target = p.Name switch
            {
                "scenes" => sceneNames,
                "extraScenes" => extraSceneNames,
                _ => throw new ContentException(file, Planner.Sub("$", p.Name), $"unknown key '{p.Name}' (the list has \"scenes\" and \"extraScenes\")"),
            };
            string path = "$." + p.Name;
            if (target.Count > 0) throw new ContentException(file, path, $"the key '{p.Name}' is given twice");
            if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, path, "expected a list of scene names");
            int i = 0;
            foreach (JsonElement s in p.Value.EnumerateArray())
            {
                string sp = $"{path}[{i}]";
                if (s.ValueKind != JsonValueKind.String) throw new ContentException(file, sp, $"expected a scene name, found {Planner.Describe(s)}");
                string name = s.GetString()!;
                CheckName(name, "scenes", file, sp);
                if (HasScene(name)) throw new ContentException(file, sp, $"scene '{name}' is listed twice");
                target.Add(name);
                i++;
            }
        }
        if (!root.TryGetProperty("scenes", out _)) throw new ContentException(file, "$", "expected { \"scenes\": [ ... ] }");
    }

    private Dictionary<string, int> LoadLayers()
    {
        if (layers is not null) return layers;
        const string file = "content/layers.json";
        string full = Path.Combine(Root, "layers.json");
        var map = new Dictionary<string, int>(StringComparer.Ordinal);
        if (File.Exists(full))
        {
            JsonElement root = ReadJson(full, file);
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$", "expected { \"LayerName\": number, ... }");
            foreach (JsonProperty p in root.EnumerateObject())
            {
                string path = Planner.Sub("$", p.Name);
                if (map.ContainsKey(p.Name)) throw new ContentException(file, path, $"the layer '{p.Name}' is given twice");
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n) || n is < 0 or > 31)
                    throw new ContentException(file, path, $"expected a layer number 0..31, found {Planner.Describe(p.Value)}");
                map[p.Name] = n;
            }
        }
        return layers = map;
    }

    internal bool HasLayer(string name) => LoadLayers().ContainsKey(name);

    internal int LayerByName(string name, string file, string jsonPath)
    {
        Dictionary<string, int> map = LoadLayers();
        if (map.TryGetValue(name, out int n)) return n;
        throw new ContentException(file, jsonPath, $"unknown layer '{name}'{Planner.Suggest(name, map.Keys)} (layers.json has {string.Join(", ", map.Keys)})");
    }

    // ---- plans ----

    private FilePlan ScenePlan(string name)
    {
        if (scenePlans.TryGetValue(name, out FilePlan? cached)) return cached;
        if (outsideScenes.TryGetValue(name, out OutsideScene? outside))
            return scenePlans[name] = Planner.PlanScene(this, name, outside.File, outside.Root);
        string file = DisplayFile("scenes", name);
        if (!HasScene(name)) throw new ContentException("content/scenes.json", "", $"there is no scene '{name}' in the scene list");
        string full = FullPath("scenes", name);
        if (!File.Exists(full)) throw new ContentException(file, "", $"scene '{name}' is in the scene list but its file does not exist");
        FilePlan plan = Planner.PlanScene(this, name, file, ReadJson(full, file));
        scenePlans[name] = plan;
        return plan;
    }

    /// <summary>The checked plan of a template; errors about the name itself are reported where it was written.</summary>
    internal FilePlan PlanTemplateFrom(string name, string file, string jsonPath)
    {
        if (templatePlans.TryGetValue(name, out FilePlan? cached)) return cached;
        CheckTemplateExists(name, file, jsonPath);
        if (planning.Contains(name))
        {
            string chain = string.Join(" → ", planning.SkipWhile(n => n != name).Append(name));
            throw new ContentException(file, jsonPath, $"template cycle: {chain} (a template cannot contain a copy of itself)");
        }
        planning.Add(name);
        try
        {
            string tfile = DisplayFile("templates", name);
            FilePlan plan = Planner.PlanTemplate(this, name, tfile, ReadJson(FullPath("templates", name), tfile));
            templatePlans[name] = plan;
            return plan;
        }
        finally
        {
            planning.Remove(name);
        }
    }

    internal void CheckTemplateExists(string name, string file, string jsonPath)
    {
        CheckName(name, "templates", file, jsonPath);
        if (!File.Exists(FullPath("templates", name)))
            throw new ContentException(file, jsonPath, $"no template '{name}' (expected the file {DisplayFile("templates", name)})");
    }

    /// <summary>Plans every template a file uses, directly or through other templates, and checks the component
    /// each template reference asks for; the file is built only after this passed once.</summary>
    private void CheckClosure(FilePlan root)
    {
        if (root.ClosureChecked) return;
        var seen = new HashSet<FilePlan>();
        var queue = new Queue<FilePlan>();
        queue.Enqueue(root);
        seen.Add(root);
        while (queue.Count > 0)
        {
            FilePlan p = queue.Dequeue();
            foreach ((TemplateRefPlan r, string jsonPath) in p.TemplateRefs)
            {
                FilePlan t = PlanTemplateFrom(r.Name, p.File, jsonPath);
                if (r.Kind == RefKind.Component && !t.Roots[0].ComponentTypes.Exists(ct => r.ComponentType!.IsAssignableFrom(ct)))
                    throw new ContentException(p.File, jsonPath,
                        $"template '{r.Name}' has no {r.ComponentType!.Name} on its root (it has {RootComponents(t)})");
                if (r.Needs is { } need && !t.Roots[0].ComponentTypes.Exists(ct => need.RootComponent.IsAssignableFrom(ct)))
                    throw new ContentException(p.File, jsonPath,
                        $"expected {need.What} (a template with {need.RootComponent.Name} on its root); '{r.Name}' has {RootComponents(t)}");
            }
            foreach (string name in p.TemplatesUsed)
            {
                FilePlan t = PlanTemplateFrom(name, p.File, "");
                if (!t.ClosureChecked && seen.Add(t)) queue.Enqueue(t);
            }
        }
        foreach (FilePlan p in seen) p.ClosureChecked = true;
    }

    private static string RootComponents(FilePlan t) => string.Join(", ", t.Roots[0].ComponentTypes.Select(c => c.Name).DefaultIfEmpty("no components"));

    /// <summary>The built template; its plan has already been checked.</summary>
    internal GameObject GetTemplateForBuild(string name)
    {
        if (templates.TryGetValue(name, out GameObject? t)) return t;
        FilePlan plan = templatePlans[name];
        try
        {
            // The template is stored as soon as its objects exist, before fields are set, so a template may
            // name itself (an enemy that spawns more of its kind).
            var ctx = new BuildContext(this, remember: checkProblems is not null);
            Builder.Build(ctx, plan, root =>
            {
                MarkTemplate(root);
                templates[name] = root;
            });
            if (checkProblems is not null) CheckOwnObjects(plan, ctx, checkProblems);
        }
        catch
        {
            templates.Remove(name);
            throw;
        }
        return templates[name];
    }

    private static void MarkTemplate(GameObject g)
    {
        g.IsTemplate = true;
        foreach (Transform c in g.transform.Children) MarkTemplate(c.gameObject);
    }

    // ---- clips ----

    internal AudioClip GetClipFrom(string name, string file, string jsonPath)
    {
        if (clips.TryGetValue(name, out AudioClip? cached)) return cached;
        CheckName(name, "audio", file, jsonPath);
        string full = FullPath("audio", name);
        string cfile = DisplayFile("audio", name);
        if (!File.Exists(full)) throw new ContentException(file, jsonPath, $"no clip '{name}' (expected the file {cfile})");
        AudioClip clip;
        try
        {
            var info = new FileInfo(full);
            var key = (full, info.LastWriteTimeUtc.Ticks, info.Length);
            Lazy<AudioClip> render = RenderedClips.GetOrAdd(key, _ => new Lazy<AudioClip>(() => Render(name, full, cfile)));
            try
            {
                clip = render.Value;
            }
            catch
            {
                RenderedClips.TryRemove(key, out _);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(cfile, "", $"the file could not be read: {e.Message}", e);
        }
        clips[name] = clip;
        return clip;
    }

    private static AudioClip Render(string name, string full, string cfile)
    {
        string text;
        try
        {
            text = SafeFile.ReadAllText(full, MaxFileBytes);
        }
        catch (IOException e)
        {
            throw new ContentException(cfile, "", $"the file could not be read: {e.Message}", e);
        }
        try
        {
            return Synthesizer.FromJson(name, text);
        }
        catch (SynthRecipeException e)
        {
            string path = e.Field.Length == 0 ? "$" : e.Field.StartsWith('[') ? "$" + e.Field : "$." + e.Field;
            throw new ContentException(cfile, path, e.Problem, e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentException(cfile, "", $"the sound recipe could not be rendered: {e.Message}", e);
        }
    }

    // ---- files ----

    /// <summary>Names are slash paths below a content folder; nothing in content may reach outside content/.</summary>
    private void CheckName(string name, string folder, string file, string jsonPath)
    {
        string what = folder switch { "templates" => "template", "audio" => "clip", _ => "scene" };
        string Problem(string why) => $"{what} name \"{name}\" {why}; names are slash paths below content/{folder} without \".json\"";
        if (name.Length == 0) throw new ContentException(file, jsonPath, Problem("is empty"));
        if (name.StartsWith('/') || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal) || Path.IsPathRooted(name))
            throw new ContentException(file, jsonPath, Problem("is an absolute path or uses '\\' or ':'"));
        foreach (string part in name.Split('/'))
        {
            if (part is "" or "." or "..")
                throw new ContentException(file, jsonPath, Problem(part == ".." ? "tries to leave content/" : "has an empty or '.' segment"));
        }
        if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw new ContentException(file, jsonPath, Problem("ends in .json"));
        string full = FullPath(folder, name);
        string inside = Path.GetFullPath(Path.Combine(Root, folder)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal)) throw new ContentException(file, jsonPath, Problem("tries to leave content/"));
    }

    private string FullPath(string folder, string name) => Path.GetFullPath(Path.Combine(Root, folder, name + ".json"));

    private static string DisplayFile(string folder, string name) => $"content/{folder}/{name}.json";

    private JsonElement ReadJson(string fullPath, string file)
    {
        if (documents.TryGetValue(fullPath, out JsonElement cached)) return cached;
        try
        {
            // Only a regular file, and only up to the cap counted as it is read: a FIFO would hang the check and a
            // link to a device would never end.
            switch (SafeFile.TryRead(fullPath, MaxFileBytes, out byte[] bytes, out string problem))
            {
                case ReadOutcome.TooLarge:
                    throw new ContentException(file, "", $"the file has more than {MaxFileBytes} bytes; a content file has at most {MaxFileBytes} (is it really JSON?)");
                case ReadOutcome.NotRegular:
                    throw new ContentException(file, "", $"{problem}; content files must be plain files");
                case ReadOutcome.Read:
                    break;
                default:
                    throw new IOException(problem);
            }
            JsonElement root = ParseJson(System.Text.Encoding.UTF8.GetString(SafeFile.WithoutByteOrderMark(bytes)), file);
            documents[fullPath] = root;
            return root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "", $"the file could not be read: {e.Message}", e);
        }
    }

    private static JsonElement ParseJson(string text, string file)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, JsonOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw NotJson(file, e);
        }
    }
}
