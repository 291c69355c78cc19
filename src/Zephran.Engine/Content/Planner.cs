/*
 * Turns the parsed JSON of a scene or template into nodes and value plans, stopping at the first
 * mistake with an error naming file and JSON path. PlanScene or PlanTemplate makes a planner for
 * one file, ReadObject walks the objects recursively, and ReadField and ReadValue choose a plan by
 * a field's C# type. Work that needs the finished tree (object references, click calls, marked
 * cells) is queued in deferred and run by Finish, so Finish must follow the last root. The plan
 * and queue belong to one planner; the rule and type caches are static and shared.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Zephran.Engine.Audio;
using Zephran.Engine.UI;

namespace Zephran.Engine.Content;

/// <summary>
/// Reads one scene or template file into a <see cref="FilePlan"/>, checking everything on the way: object keys,
/// component types, field names, value forms, paths, templates and clips. References are resolved once the
/// whole file has been read, so an object may point at one defined later.
/// </summary>
internal sealed class Planner
{
    /// <summary>
    /// Feeds the "did you mean" hint and the list in the unknown-key message. The switch in
    /// ReadObject decides what is accepted, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys =
        { "name", "tag", "layer", "active", "position", "cell", "rotation", "scale", "components", "children", "template", "overrides", "parent" };

    private readonly ContentLibrary lib;
    private readonly FilePlan plan;
    /// <summary>
    /// Checks put off until the whole file is read: marks used by "cell", the targets of object
    /// references and the targets of click calls. Finish runs them in the order they were queued.
    /// </summary>
    private readonly List<Action> deferred = new();

    /// <summary>
    /// Private because a planner is good for one file: the two static entry points create it, run
    /// it to the end and hand back nothing but the plan.
    /// </summary>
    private Planner(ContentLibrary lib, FilePlan plan)
    {
        this.lib = lib;
        this.plan = plan;
    }

    private string File => plan.File;

    public static FilePlan PlanScene(ContentLibrary lib, string name, string file, JsonElement root)
    {
        var p = new Planner(lib, new FilePlan(name, file, isTemplate: false));
        p.ReadScene(root);
        return p.plan;
    }

    /// <summary>
    /// The root is read with sceneRoot false, so "parent" and top-level "cell" are refused
    /// throughout a template. Roots receives the root only after ReadObject returns, and Finish
    /// comes after that because path lookups in a template start at Roots[0].
    /// </summary>
    public static FilePlan PlanTemplate(ContentLibrary lib, string name, string file, JsonElement root)
    {
        var p = new Planner(lib, new FilePlan(name, file, isTemplate: true));
        p.plan.Roots.Add(p.ReadObject(root, "$", sceneRoot: false));
        p.Finish();
        return p.plan;
    }

    private void ReadScene(JsonElement root)
    {
        // The kind is tested first because looking up a property on a JSON element that is not an
        // object throws an InvalidOperationException, which would carry neither file nor path.
        if (root.ValueKind != JsonValueKind.Object) throw Error("$", "expected a scene object { \"objects\": [ ... ] }");
        foreach (JsonProperty p in Properties(root, "$"))
            if (p.Name != "objects") throw Error("$", $"unknown key '{p.Name}' (a scene has only \"objects\")");
        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
            throw Error("$", "expected \"objects\": [ ... ]");
        int i = 0;
        foreach (JsonElement o in objects.EnumerateArray())
        {
            // An object joins Roots only after it has been read in full. While objects[2] is being
            // read, Roots holds objects 0 and 1, so a "parent" can name an earlier object but
            // neither itself nor a later one.
            plan.Roots.Add(ReadObject(o, $"$.objects[{i}]", sceneRoot: true));
            i++;
        }
        Finish();
    }

    private void Finish()
    {
        // The queued actions must not queue further ones: adding to the list during this loop
        // would make the enumeration throw. The first action that fails ends the planning of the
        // file.
        foreach (Action a in deferred) a();
        deferred.Clear();
    }

    // ---- objects ----

    private VNode ReadObject(JsonElement e, string path, bool sceneRoot)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object {{ \"name\": ..., \"components\": [ ... ] }}, found {Describe(e)}");
        var decl = new ObjectDecl();
        VNode node;
        // "template" is looked up before the key loop so that the node of the copy exists when
        // "components" and "children" add to it, wherever "template" stands among the keys.
        if (e.TryGetProperty("template", out JsonElement tpl))
        {
            string tname = ReadString(tpl, path + ".template");
            // A copied template is planned at once, since its node tree is needed here. A template
            // named as a field value is handled differently: ReadObjectRef checks that it exists
            // and leaves the rest for later.
            FilePlan t = lib.PlanTemplateFrom(tname, File, path + ".template");
            plan.TemplatesUsed.Add(tname);
            node = t.Roots[0].Mirror(path);
            node.TemplateName = tname;
        }
        else node = new VNode("GameObject", path);
        // The declaration is attached while still empty and filled in below. Because the node
        // holds the same instance, a position that a deferred mark lookup writes later still
        // reaches it.
        node.Decl = decl;

        foreach (JsonProperty p in Properties(e, path))
        {
            string pp = Sub(path, p.Name);
            switch (p.Name)
            {
                case "template":
                    break;
                case "name":
                    decl.Name = ReadString(p.Value, pp);
                    // Object paths are split at '/', so ResolvePath could not find an object with
                    // a slash in its own name.
                    if (decl.Name.Contains('/', StringComparison.Ordinal))
                        throw Error(pp, $"an object name cannot contain '/', found \"{decl.Name}\"");
                    // The node is renamed right away because path and child lookups compare node
                    // names. An object without "name" keeps the name its node started with.
                    node.Name = decl.Name;
                    break;
                case "tag":
                    decl.Tag = ReadString(p.Value, pp);
                    break;
                case "layer":
                    decl.Layer = ReadLayer(p.Value, pp);
                    break;
                case "active":
                    decl.Active = ReadBool(p.Value, pp);
                    break;
                case "position":
                    decl.Position = CheckPlacement(ReadVector3(p.Value, pp), pp);
                    break;
                case "rotation":
                    // Angles get no range check beyond being finite floats; they are turned into a
                    // quaternion here, so the plan holds no Euler angles.
                    decl.Rotation = VectorMath.Euler(ReadVector3(p.Value, pp, "Euler angles in degrees [x, y, z]"));
                    break;
                case "scale":
                    // A single number means the same scale on the three axes: 2 becomes (2, 2, 2).
                    // Both forms then go through the same check.
                    decl.Scale = CheckScale(p.Value.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(p.Value, pp)) : ReadVector3(p.Value, pp, "a number or [x, y, z]"), pp);
                    break;
                case "components":
                    ReadComponents(p.Value, pp, node, decl);
                    break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Error(pp, $"expected a list of objects, found {Describe(p.Value)}");
                    int ci = 0;
                    foreach (JsonElement c in p.Value.EnumerateArray())
                    {
                        // Children are read with sceneRoot false, so they cannot use "parent" or
                        // "cell". The recursion passes the indexed path down, which gives messages
                        // such as "$.objects[0].children[2]".
                        node.AddChild(ReadObject(c, $"{pp}[{ci}]", sceneRoot: false));
                        ci++;
                    }
                    break;
                case "overrides":
                case "parent":
                case "cell":
                    break; // below, once the object's own parts are known
                default:
                    throw Error(pp, $"unknown key '{p.Name}'{Suggest(p.Name, ObjectKeys)} (an object has {string.Join(", ", ObjectKeys)})");
            }
        }

        // Overrides wait for the key loop to end, so they can also address components and children
        // that this object adds to the copy, whatever the order of the keys.
        if (e.TryGetProperty("overrides", out JsonElement ov))
        {
            if (node.TemplateName is null) throw Error(path + ".overrides", "overrides only apply to a template copy; this object has no \"template\"");
            ReadOverrides(ov, path + ".overrides", node, decl);
        }

        // An object counts as top-level here when it is a scene root without a "parent" key. The
        // parent itself has not been resolved yet, so the presence of the key is what decides.
        if (e.TryGetProperty("cell", out JsonElement cell)) ReadCell(cell, path + ".cell", decl, sceneRoot && !e.TryGetProperty("parent", out _), e.TryGetProperty("position", out _));

        // The parent is resolved at once and not deferred, so it must stand earlier in the file.
        // Since this node is in neither Roots nor the tree of another root yet, it cannot become
        // its own ancestor.
        if (e.TryGetProperty("parent", out JsonElement par))
        {
            string pp = path + ".parent";
            if (!sceneRoot)
                throw Error(pp, plan.IsTemplate
                    ? "\"parent\" is for scene objects; in a template, nest the object under \"children\""
                    : "\"parent\" is only for top-level scene objects; this one is already a child");
            string target = ReadString(par, pp);
            VNode parentNode = ResolvePath(target, pp);
            // The object stays a member of Roots, but AttachTo marks it as nested. ResolvePath
            // then no longer accepts it as the first part of a path; it is reached through its
            // parent, as in "Canvas/HUD".
            node.AttachTo = parentNode;
            parentNode.AddChild(node);
        }
        return node;
    }

    /// <summary>Places a top-level scene object on a board cell: <c>[q, r]</c> from the centre, or a mark drawn on
    /// the scene's board (resolved once the whole file is read, so the board may come later).</summary>
    private void ReadCell(JsonElement v, string path, ObjectDecl decl, bool topLevel, bool hasPosition)
    {
        // Refused before the value is looked at, so the advice about where "cell" belongs comes
        // ahead of complaints about its form.
        if (!topLevel)
            throw Error(path, plan.IsTemplate
                ? "\"cell\" places scene objects on the board; inside a template, use \"position\""
                : "\"cell\" places top-level scene objects on the board; an object with a parent is placed by \"position\" within it");
        if (hasPosition) throw Error(path, "give \"cell\" or \"position\", not both");
        IBoardLayout board = lib.Board ?? throw Error(path, "objects are placed by \"cell\" on the game's board, but this content was opened without a board layout");
        if (v.ValueKind == JsonValueKind.String)
        {
            string mark = v.GetString()!;
            if (mark.Length != 1) throw Error(path, $"expected [q, r] or one mark drawn on the board, found \"{mark}\"");
            // The lambda captures decl and board and writes the position during Finish. By then
            // ReadBoardRows has filled plan.Marks from the boards in the file, so the object drawn
            // on may come before or after this one.
            deferred.Add(() =>
            {
                if (!plan.Marks.TryGetValue(mark[0], out (int Q, int R) at))
                    throw Error(path, $"no mark '{mark}' is drawn on a board of this scene (marks: {List(plan.Marks.Keys.Select(k => k.ToString()))})");
                decl.Position = board.WorldPosition(at.Q, at.R);
            });
            return;
        }
        // The order of the two tests matters: GetArrayLength throws on a value that is not an
        // array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw Error(path, $"expected [q, r] or one mark drawn on the board (\"S\"), found {Describe(v)}");
        // ReadInteger keeps the value inside the int range, so the cast loses nothing. Whether the
        // cell exists is a separate question, answered by the board below.
        int q = (int)ReadInteger(v[0], path + "[0]", int.MinValue, int.MaxValue);
        int r = (int)ReadInteger(v[1], path + "[1]", int.MinValue, int.MaxValue);
        if (!board.Contains(q, r)) throw Error(path, $"cell [{q}, {r}] is off the board (it holds the {board.Extent})");
        decl.Position = board.WorldPosition(q, r);
    }

    /// <summary>
    /// Records each component twice: its settings in decl.Components and its type in
    /// node.ComponentTypes. The indices differ in a template copy: if the node already has two
    /// types from the template, the first one added here is at 0 in decl.Components but at 2 in
    /// ComponentTypes.
    /// </summary>
    private void ReadComponents(JsonElement e, string path, VNode node, ObjectDecl decl)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, $"expected a list of components, found {Describe(e)}");
        int i = 0;
        foreach (JsonElement c in e.EnumerateArray())
        {
            string cp = $"{path}[{i}]";
            ComponentDecl cd = ReadComponent(c, cp);
            decl.Components.Add(cd);
            // Positions in this list become the ComponentIndex of references, calls and overrides,
            // which the build uses as an index into the object's Components. The order here must
            // therefore match the order in which components are built.
            node.ComponentTypes.Add(cd.Type);
            i++;
        }
    }

    private ComponentDecl ReadComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected a component {{ \"type\": \"Name\", ... }}, found {Describe(e)}");
        // The type is fetched ahead of the loop because it decides which field names are valid, so
        // "type" need not be the first key.
        if (!e.TryGetProperty("type", out JsonElement typeEl)) throw Error(path, "a component needs a \"type\"");
        Type type = lib.Types.Resolve(ReadString(typeEl, path + ".type"), File, path + ".type");
        var cd = new ComponentDecl(type);
        foreach (JsonProperty p in Properties(e, path))
        {
            string pp = Sub(path, p.Name);
            if (p.Name == "type") continue;
            FieldInfo? f = SerializedFields.Find(type, p.Name);
            // A stored field called "enabled" wins over the built-in switch. The key sets
            // cd.Enabled only when the component type has no such field of its own.
            if (f is null && p.Name == "enabled")
            {
                cd.Enabled = ReadBool(p.Value, pp);
                continue;
            }
            if (f is null) throw UnknownField(type, p.Name, pp);
            cd.Fields.Add((f, ReadField(p.Value, f, pp)));
        }
        return cd;
    }

    private void ReadOverrides(JsonElement e, string path, VNode instance, ObjectDecl decl)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Error(path, $"expected an object of \"[Child/Path/]Component.field\": value (or nested {{ \"Child\": {{ \"Component\": {{ \"field\": value }} }} }}), found {Describe(e)}");
        // Starts with the copy's root as both instance and current node. The instance stays the
        // same through the recursion, while the current node moves down into children.
        ReadOverridesAt(e, path, instance, instance, decl);
    }

    /// <summary>Overrides at one object of the copy. A key with a dot is "[Child/Path/]Component.field"; a key
    /// without one names a component of this object (its value an object of fields) or a child (its value more
    /// overrides), so a copy can be written as the nested shape of what it changes.</summary>
    private void ReadOverridesAt(JsonElement e, string path, VNode instance, VNode at, ObjectDecl decl)
    {
        foreach (JsonProperty p in Properties(e, path))
        {
            string pp = Sub(path, p.Name);
            string key = p.Name;
            // The dot test comes first, so a key such as "Body/Health.max" is not tried as the
            // name of a component or child. Inside a nested object its path starts at the current
            // node, not at the copy's root.
            if (key.Contains('.', StringComparison.Ordinal))
            {
                ReadDottedOverride(key, p.Value, pp, instance, at, decl);
                continue;
            }
            // Find gives null for a name that is no component type, which is no error yet: the key
            // may still name a child.
            Type? compType = lib.Types.Find(key);
            int index = compType is null ? -1 : IndexOfComponent(at, compType);
            VNode? child = at.Child(key);
            // With both readings possible the file is refused instead of one being preferred,
            // since either choice would silently change the wrong object for somebody.
            if (index >= 0 && child is not null)
                throw Error(pp, $"'{key}' is both a component and a child of {DescribeNode(at)}; write \"{key}.field\" for the component or \"{key}/Component.field\" for the child");
            if (index < 0 && child is null)
                throw Error(pp, $"{DescribeNode(at)} in the copy of template '{instance.TemplateName}' has no component or child '{key}' (components: {ComponentList(at)}; children: {List(at.Children.Select(c => c.Name))})");
            if (p.Value.ValueKind != JsonValueKind.Object)
                throw Error(pp, index >= 0
                    ? $"expected an object of {at.ComponentTypes[index].Name} fields, found {Describe(p.Value)}"
                    : $"expected the overrides of child '{key}' as an object, found {Describe(p.Value)}");
            if (child is not null)
            {
                // The child may have components and children of its own, so its value is read by
                // the same rules one level further down.
                ReadOverridesAt(p.Value, pp, instance, child, decl);
                continue;
            }
            // Fields are looked up on the type the node really has. When the key names a base
            // type, fields that the derived component adds can be set too.
            Type ct = at.ComponentTypes[index];
            foreach (JsonProperty fp in Properties(p.Value, pp))
            {
                string fpp = Sub(pp, fp.Name);
                FieldInfo f = SerializedFields.Find(ct, fp.Name) ?? throw UnknownField(ct, fp.Name, fpp);
                // The template's name is passed on just for the copy's root. There a [NotSelf]
                // field may not name the template being copied; on a deeper node null is passed
                // and that comparison cannot match.
                decl.Overrides.Add(new OverrideDecl(at, index, f, ReadOverrideValue(fp.Value, f, fpp, at == instance ? instance.TemplateName : null)));
            }
        }
    }

    /// <summary>
    /// Splits at the last slash, then at the dot behind it. In "Body/Arm/Health.max" the slash is
    /// at 8, so the child path is "Body/Arm" and the rest is "Health.max"; its dot at 6 gives
    /// component "Health" and field "max".
    /// </summary>
    private void ReadDottedOverride(string key, JsonElement value, string pp, VNode instance, VNode at, ObjectDecl decl)
    {
        int slash = key.LastIndexOf('/');
        string childPath = slash < 0 ? "" : key[..slash];
        string last = key[(slash + 1)..];
        int dot = last.IndexOf('.', StringComparison.Ordinal);
        // Refuses a missing dot in the last part, an empty component or field name, and a second
        // dot: "Body.x/Health", ".max", "Health." and "Health.max.x" all fail here.
        if (dot <= 0 || dot == last.Length - 1 || last.IndexOf('.', dot + 1) >= 0)
            throw Error(pp, $"an override key is \"[Child/Path/]Component.field\", found \"{key}\"");
        string compName = last[..dot];
        string fieldName = last[(dot + 1)..];
        VNode target = at;
        if (childPath.Length > 0)
        {
            foreach (string part in childPath.Split('/'))
            {
                // An empty part, as in "Body//Arm/Health.max", is treated as not found, so doubled
                // slashes are reported and not skipped.
                VNode? next = part.Length == 0 ? null : target.Child(part);
                if (next is null)
                    throw Error(pp, $"the copy of template '{instance.TemplateName}' has no object '{childPath}' ('{target.PathFromRoot()}' has no child '{part}')");
                target = next;
            }
        }
        Type compType = ResolveComponentType(compName, pp);
        int index = IndexOfComponent(target, compType);
        // IndexOfComponent also matches a derived component, so the key may name a base type. The
        // first match on the object is the one changed.
        if (index < 0)
            throw Error(pp, $"{DescribeNode(target)} in the copy of template '{instance.TemplateName}' has no {compType.Name} (it has {ComponentList(target)})");
        FieldInfo f = SerializedFields.Find(target.ComponentTypes[index], fieldName) ?? throw UnknownField(target.ComponentTypes[index], fieldName, pp);
        decl.Overrides.Add(new OverrideDecl(target, index, f, ReadOverrideValue(value, f, pp, target == instance ? instance.TemplateName : null)));
    }

    /// <summary>An override replaces a value, except that a record written as an object changes only the fields it
    /// names and keeps the rest of the template's record (lists are still replaced whole).</summary>
    private ValuePlan ReadOverrideValue(JsonElement v, FieldInfo f, string path, string? copyOf) =>
        IsPlainRecord(f.FieldType) && v.ValueKind == JsonValueKind.Object ? ReadRecord(v, f.FieldType, path, merge: true) : ReadField(v, f, path, copyOf);

    // ---- values ----

    /// <summary>A field's value, held to the field's own rules: its range, or the scene list for a scene name; a
    /// board field written with a legend is read as the board drawn on screen.</summary>
    private ValuePlan ReadField(JsonElement v, FieldInfo f, string path, string? copyOf = null)
    {
        Type t = f.FieldType;
        FieldRules rules = FieldRules.Of(f);
        // The drawn form needs both the [BoardRows] mark on the field and a "legend" key. A marked
        // field written as a plain list goes on to ReadValue, and a legend on an unmarked list is
        // read as a coded list without a board.
        if (rules.BoardRows && v.ValueKind == JsonValueKind.Object && v.TryGetProperty("legend", out _))
        {
            if (t.IsArray && t.GetArrayRank() == 1) return new ArrayPlan(t.GetElementType()!, ReadBoardRows(v, t.GetElementType()!, path));
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return new ListPlan(t, ReadBoardRows(v, t.GetGenericArguments()[0], path));
            throw Error(path, $"a board drawn as rows fills an array or a list, not a {TypeName(t)}");
        }
        // From here on the local name plan hides the planner's own file plan of the same name.
        ValuePlan plan = ReadValue(v, t, path);
        // Runs before the test for constants because a template reference is not a constant, yet
        // it has to receive the field's rules here.
        CheckReference(plan, f, rules, path, copyOf);
        // The pattern matches constants that are not null. Lists, records, references and null
        // leave the method here and do not reach the range and scene-name tests below.
        if (plan is not ConstPlan { Value: object value }) return plan;
        if (rules.Limit is LimitAttribute limit) CheckLimit(value, limit, f, v, path);
        // Empty is "not set yet": a template leaves it to the copies that place it.
        if (value is string { Length: > 0 } scene && rules.SceneName && !lib.HasScene(scene))
            throw Error(path, NoSuchScene(scene));
        return plan;
    }

    /// <summary>The attributes that hold a field to rules, read once per field: a board's 331 tiles would otherwise
    /// read the same metadata for every tile, which is most of what planning a level costs the first time.</summary>
    private sealed record FieldRules(bool BoardRows, LimitAttribute? Limit, bool SceneName, bool Required, TemplateWithAttribute? TemplateWith,
        string? Role, bool NotSelf)
    {
        /// <summary>
        /// Static, so what is learned from one file serves the next. A concurrent dictionary lets
        /// planners on different threads share it.
        /// </summary>
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<FieldInfo, FieldRules> Known = new();

        /// <summary>
        /// The lookup comes first because the argument of GetOrAdd is built before the call, which
        /// would read the attributes on each use. If two threads miss together, GetOrAdd gives both
        /// the one instance that was stored.
        /// </summary>
        public static FieldRules Of(FieldInfo f) =>
            Known.TryGetValue(f, out FieldRules? r) ? r : Known.GetOrAdd(f, new FieldRules(
                f.IsDefined(typeof(BoardRowsAttribute), false), f.GetCustomAttribute<LimitAttribute>(), f.IsDefined(typeof(SceneNameAttribute)),
                f.IsDefined(typeof(RequiredAttribute), false), f.GetCustomAttribute<TemplateWithAttribute>(),
                f.GetCustomAttribute<TemplateRoleAttribute>()?.Role, f.IsDefined(typeof(NotSelfAttribute), false)));
    }

    /// <summary>The fields of a record type that content must fill.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> RequiredFields = new();

    /// <summary>
    /// An empty result is cached as well, so a record type without required fields is searched once
    /// and then costs a lookup.
    /// </summary>
    private static FieldInfo[] RequiredOf(Type t) =>
        RequiredFields.TryGetValue(t, out FieldInfo[]? known) ? known
            : RequiredFields.GetOrAdd(t, SerializedFields.Of(t).Where(f => FieldRules.Of(f).Required).ToArray());

    /// <summary>A record made from the file alone (not merged into a template's) must name every required field.</summary>
    private void CheckRequired(Type t, (FieldInfo Field, ValuePlan Value)[] fields, string path)
    {
        // Tests whether the field was given at all, by presence in the list of plans. A field
        // given as null counts as present here and is refused by CheckReference instead.
        foreach (FieldInfo f in RequiredOf(t))
            if (!Array.Exists(fields, x => x.Field == f))
                throw Error(path, $"expected \"{f.Name}\" in this {TypeName(t)}: {Expected(f, FieldRules.Of(f))}");
    }

    /// <summary>
    /// The phrase is shared by the messages for a missing field, a null and a wrong kind of
    /// reference, so the three describe the field alike. Without a template rule it falls back to
    /// the type name.
    /// </summary>
    private static string Expected(FieldInfo f, FieldRules rules) =>
        rules.TemplateWith is { } tw ? $"{tw.What}: {{ \"template\": \"name\" }} of a template with {tw.RootComponent.Name} on its root" : $"a {TypeName(f.FieldType)}";

    /// <summary>The rules on what an object field may name: set, a template of the right kind, not its own template.</summary>
    private void CheckReference(ValuePlan value, FieldInfo f, FieldRules rules, string path, string? copyOf)
    {
        // A null constant is how ReadObjectRef and the other readers report JSON null. It is
        // allowed unless the field is required, even where a template is asked for.
        bool isNull = value is ConstPlan { Value: null };
        if (rules.Required && isNull) throw Error(path, $"expected {Expected(f, rules)}, found null");
        if (value is TemplateRefPlan tr)
        {
            // The rules are stored on the plan because the named template is not examined here.
            // The same instance is already in plan.TemplateRefs, where the later check finds it
            // together with its needs and role.
            tr.Needs = rules.TemplateWith;
            tr.Role = rules.Role;
            // Two cases are caught: the field stands in the template's own file, or in an override
            // on the root of a copy of that template. With copyOf null the second comparison is
            // false, as tr.Name came from a JSON string.
            if (rules.NotSelf && ((plan.IsTemplate && tr.Name == plan.Name) || tr.Name == copyOf))
                throw Error(path + ".template", $"expected a template other than '{tr.Name}' itself: {f.Name} is made each time this object's own template would be");
        }
        else if (rules.TemplateWith is { } tw && !isNull)
            throw Error(path, $"expected {Expected(f, rules)}, not an object of the scene");
    }

    private void CheckLimit(object value, LimitAttribute limit, FieldInfo f, JsonElement v, string path)
    {
        string range = $"from {limit.Min.ToString(CultureInfo.InvariantCulture)} to {limit.Max.ToString(CultureInfo.InvariantCulture)}";
        // Both ends belong to the range: with a minimum of 0 and a maximum of 1, the values 0 and
        // 1 pass.
        bool In(double d) => d >= limit.Min && d <= limit.Max;
        switch (value)
        {
            case Vector2 a:
                if (!In(a.X) || !In(a.Y)) throw Error(path, $"expected each part of {f.Name} {range}, found {Compact(v)}");
                return;
            case Vector3 a:
                if (!In(a.X) || !In(a.Y) || !In(a.Z)) throw Error(path, $"expected each part of {f.Name} {range}, found {Compact(v)}");
                return;
            case Vector4 a:
                if (!In(a.X) || !In(a.Y) || !In(a.Z) || !In(a.W)) throw Error(path, $"expected each part of {f.Name} {range}, found {Compact(v)}");
                return;
            default:
                if (!In(Convert.ToDouble(value, CultureInfo.InvariantCulture))) throw Error(path, $"expected {f.Name} {range}, found {v.GetRawText()}");
                return;
        }
    }

    /// <summary>
    /// Joins the pieces between whitespace with single spaces, so a vector spread over several
    /// lines of the file fits one line of the message. The null separator means "split at
    /// whitespace"; its cast picks the overload.
    /// </summary>
    private static string Compact(JsonElement v) => string.Join(' ', v.GetRawText().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Far past the board (23 units across) and the interface's reference size in either direction: a
    /// position beyond it is a typing slip that would put the object where nothing can reach it.</summary>
    public const float MostDistance = 10_000f;

    /// <summary>
    /// Exactly 10000 on an axis still passes. The test covers the "position" key of an object,
    /// which is relative to its parent when it has one; vector fields of components do not come
    /// through here.
    /// </summary>
    private Vector3 CheckPlacement(Vector3 p, string path)
    {
        if (MathF.Abs(p.X) > MostDistance || MathF.Abs(p.Y) > MostDistance || MathF.Abs(p.Z) > MostDistance)
            throw Error(path, $"expected a position within {MostDistance.ToString(CultureInfo.InvariantCulture)} of the origin on each axis, found {Format(p)}");
        return p;
    }

    /// <summary>A scale of 0 leaves an object without size (its collider can never be touched, its model never
    /// seen); one beyond a thousand is a slip of the keyboard.</summary>
    private Vector3 CheckScale(Vector3 s, string path)
    {
        // The absolute value lets negative scales through, so an axis can be mirrored. A file's
        // 0.001 rounds to the same float as the bound and is accepted.
        static bool Sane(float x) => MathF.Abs(x) >= 0.001f && MathF.Abs(x) <= 1000f;
        if (!Sane(s.X) || !Sane(s.Y) || !Sane(s.Z))
            throw Error(path, $"expected a scale between 0.001 and 1000 (or its negative) on each axis, found {Format(s)}");
        return s;
    }

    /// <summary>
    /// Six significant digits in the invariant culture, so messages look the same on any machine:
    /// 12345.678 is shown as 12345.7.
    /// </summary>
    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"[{v.X:G6}, {v.Y:G6}, {v.Z:G6}]");

    private string NoSuchScene(string scene) =>
        $"expected the name of a scene in content/scenes.json, found \"{scene}\" (scenes: {string.Join(", ", lib.SceneNames.Concat(lib.ExtraSceneNames).Select(n => $"\"{n}\""))})";

    /// <summary>
    /// Exact types are tested before the wide tests for engine objects, lists and records. Vectors
    /// and colours are [Serializable] too, so moving the record test up would demand them as
    /// objects of fields. Null is accepted for strings, clips, references and records that are
    /// classes; numbers, bools, lists and events refuse it through their readers.
    /// </summary>
    private ValuePlan ReadValue(JsonElement v, Type t, string path)
    {
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
            return new ConstPlan(ReadString(v, path));
        }
        if (t == typeof(bool)) return new ConstPlan(ReadBool(v, path));
        if (t == typeof(float)) return new ConstPlan(ReadFloat(v, path));
        if (t == typeof(double)) return new ConstPlan(ReadDouble(v, path));
        // The bounds passed to ReadInteger are those of the field's type, which makes the
        // narrowing cast exact here and in the branches below.
        if (t == typeof(int)) return new ConstPlan((int)ReadInteger(v, path, int.MinValue, int.MaxValue));
        if (t == typeof(long)) return new ConstPlan(ReadInteger(v, path, long.MinValue, long.MaxValue));
        if (t == typeof(short)) return new ConstPlan((short)ReadInteger(v, path, short.MinValue, short.MaxValue));
        if (t == typeof(byte)) return new ConstPlan((byte)ReadInteger(v, path, byte.MinValue, byte.MaxValue));
        if (t == typeof(uint)) return new ConstPlan((uint)ReadInteger(v, path, uint.MinValue, uint.MaxValue));
        if (t == typeof(char))
        {
            string c = ReadString(v, path);
            // Length counts UTF-16 units, so a symbol that needs two of them, such as an emoji, is
            // refused as more than one character.
            return c.Length == 1 ? new ConstPlan(c[0]) : throw Error(path, $"expected a single character, found \"{c}\"");
        }
        if (t.IsEnum) return new ConstPlan(ReadEnum(v, t, path));
        if (t == typeof(Vector2)) return new ConstPlan(ReadVector2(v, path));
        if (t == typeof(Vector3)) return new ConstPlan(ReadVector3(v, path));
        if (t == typeof(Vector4))
        {
            float[] n = ReadNumbers(v, path, 4, "[x, y, z, w]");
            return new ConstPlan(new Vector4(n[0], n[1], n[2], n[3]));
        }
        // Content writes rotations as Euler angles, three numbers in degrees; a list of four
        // quaternion parts is refused by the count check.
        if (t == typeof(Quaternion)) return new ConstPlan(VectorMath.Euler(ReadVector3(v, path, "Euler angles in degrees [x, y, z]")));
        if (t == typeof(Color)) return new ConstPlan(ReadColor(v, path));
        if (t == typeof(LayerMask)) return new ConstPlan(ReadLayerMask(v, path));
        if (t == typeof(Rect))
        {
            float[] n = ReadNumbers(v, path, 4, "[x, y, width, height]");
            return new ConstPlan(new Rect(n[0], n[1], n[2], n[3]));
        }
        if (t == typeof(AudioClip)) return ReadClip(v, path);
        if (t == typeof(UIEvent)) return ReadEvent(v, path);
        if (t == typeof(GameObject)) return ReadObjectRef(v, path, RefKind.GameObject, null);
        if (t == typeof(Transform)) return ReadObjectRef(v, path, RefKind.Transform, null);
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadObjectRef(v, path, RefKind.Component, t);
        // Arrays of one dimension are supported; one with more dimensions gets past this test and
        // ends at the error at the bottom.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            Type et = t.GetElementType()!;
            return new ArrayPlan(et, ReadElements(v, et, path));
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new ListPlan(t, ReadElements(v, t.GetGenericArguments()[0], path));
        if (IsRecordType(t)) return ReadRecord(v, t, path, merge: false);
        throw Error(path, $"fields of type {TypeName(t)} cannot be set from content");
    }

    /// <summary>A record written as an object of fields, the kind overrides merge and defaults fill; numbers,
    /// vectors and colours are [Serializable] too but are values.</summary>
    private static bool IsPlainRecord(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(decimal) && t != typeof(Vector2) && t != typeof(Vector3) && t != typeof(Vector4) &&
        t != typeof(Quaternion) && t != typeof(Color) && t != typeof(LayerMask) && t != typeof(Rect) && IsRecordType(t);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> RecordTypes = new();

    /// <summary>
    /// The attribute must stand on the type itself, since inherited ones are not counted. A class
    /// must also be concrete and have a public parameterless constructor, because a record that is
    /// not merged starts from the constructor's defaults; a struct needs no constructor.
    /// </summary>
    private static bool IsRecordType(Type t) =>
        RecordTypes.TryGetValue(t, out bool known) ? known : RecordTypes.GetOrAdd(t,
            t.IsDefined(typeof(SerializableAttribute), false) && !typeof(EngineObject).IsAssignableFrom(t) &&
            (t.IsValueType || (t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)));

    /// <summary>A record of named fields; with <paramref name="merge"/> it changes an existing record (an override),
    /// nested records included, instead of starting from the constructor's defaults.</summary>
    private ValuePlan ReadRecord(JsonElement v, Type t, string path, bool merge, bool partial = false)
    {
        // Null can stand for a record that is a class. A struct has no null, so it falls through
        // to the error below.
        if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return ConstPlan.Null;
        if (v.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object of {TypeName(t)} fields, found {Describe(v)}");
        var fields = new List<(FieldInfo, ValuePlan)>();
        foreach (JsonProperty p in Properties(v, path))
        {
            string pp = Sub(path, p.Name);
            FieldInfo f = SerializedFields.Find(t, p.Name) ?? throw UnknownField(t, p.Name, pp);
            // Merging goes down through nested records. If the template has { a: 1, b: { c: 2, d:
            // 3 } } and the override gives { b: { c: 5 } }, then c becomes 5 while a and d are
            // kept. A list, a null or a plain value is read afresh and replaces the old one.
            fields.Add((f, merge && IsPlainRecord(f.FieldType) && p.Value.ValueKind == JsonValueKind.Object
                ? ReadRecord(p.Value, f.FieldType, pp, merge: true)
                : ReadField(p.Value, f, pp)));
        }
        (FieldInfo, ValuePlan)[] made = fields.ToArray();
        // A merged record gets its other fields from the template, and shared defaults may leave a
        // required field to the items, so neither is held to the rule here. For items,
        // ReadRecordOver makes the check on the combined fields.
        if (!merge && !partial) CheckRequired(t, made, path);
        return new RecordPlan(t, made, merge);
    }

    /// <summary>A list of records written as what each differs from shared defaults:
    /// <c>{ "defaults": { ... }, "items": [ { ... }, ... ] }</c>. An item's own fields win; a nested record the item
    /// names is merged over the default one key by key; lists are replaced whole.</summary>
    private ValuePlan[] ReadElementsOverDefaults(JsonElement v, Type elementType, string path)
    {
        foreach (JsonProperty p in Properties(v, path))
            if (p.Name is not ("defaults" or "items")) throw Error(Sub(path, p.Name), $"unknown key '{p.Name}' (a list over defaults has \"defaults\" and \"items\")");
        string dp = path + ".defaults";
        if (!IsPlainRecord(elementType)) throw Error(dp, $"defaults are for lists of records; {TypeName(elementType)} is not one");
        JsonElement defaults = v.GetProperty("defaults");
        // The plan is thrown away, but references in it have joined the deferred checks. A path in
        // the defaults that leads nowhere is therefore reported even if no item relies on it.
        ReadRecord(defaults, elementType, dp, merge: false, partial: true); // its mistakes are reported once, even with no items
        if (!v.TryGetProperty("items", out JsonElement items) || items.ValueKind != JsonValueKind.Array)
            throw Error(path, "expected \"items\": [ ... ] beside the defaults");
        var plans = new ValuePlan[items.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in items.EnumerateArray())
        {
            // The defaults are read again for each item, so items have separate plans and a limit
            // or scene name in the defaults passes through ReadField each time.
            plans[i] = ReadRecordOver(defaults, dp, item, $"{path}.items[{i}]", elementType);
            i++;
        }
        return plans;
    }

    /// <summary>
    /// Combines one item with the defaults. With defaults { count: 3, delay: 2 } and item { delay:
    /// 5 }, the loop over the item yields delay 5 and the loop over the defaults adds count 3,
    /// leaving out delay because the item gave it.
    /// </summary>
    private ValuePlan ReadRecordOver(JsonElement defaults, string defaultsPath, JsonElement item, string path, Type t)
    {
        if (item.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object of {TypeName(t)} fields, found {Describe(item)}");
        var fields = new List<(FieldInfo, ValuePlan)>();
        // Holds names the item mentions, whatever the value. An explicit null in the item thus
        // still hides the default.
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in Properties(item, path))
        {
            string pp = Sub(path, p.Name);
            FieldInfo f = SerializedFields.Find(t, p.Name) ?? throw UnknownField(t, p.Name, pp);
            given.Add(p.Name);
            // Two records are merged only if both sides wrote an object. If the default is missing
            // or null, the item's record stands alone and must fill its own required fields.
            bool nested = IsPlainRecord(f.FieldType) && p.Value.ValueKind == JsonValueKind.Object &&
                          defaults.TryGetProperty(p.Name, out JsonElement d) && d.ValueKind == JsonValueKind.Object;
            fields.Add((f, nested
                ? ReadRecordOver(defaults.GetProperty(p.Name), Sub(defaultsPath, p.Name), p.Value, pp, f.FieldType)
                : ReadField(p.Value, f, pp)));
        }
        foreach (JsonProperty p in Properties(defaults, defaultsPath))
        {
            if (given.Contains(p.Name)) continue;
            // What is inherited is reported under the path of the defaults, since that is where
            // the author has to correct it.
            string dp = Sub(defaultsPath, p.Name);
            FieldInfo f = SerializedFields.Find(t, p.Name) ?? throw UnknownField(t, p.Name, dp);
            fields.Add((f, ReadField(p.Value, f, dp)));
        }
        (FieldInfo, ValuePlan)[] made = fields.ToArray();
        // A required field may come from the item or from the defaults, so the check waits until
        // both have been collected.
        CheckRequired(t, made, path);
        // The record is complete at this point, so it is planned as a new one and not as a change
        // to an existing one.
        return new RecordPlan(t, made, merge: false);
    }

    private ValuePlan[] ReadElements(JsonElement v, Type elementType, string path)
    {
        // "legend" is tested before "defaults". An object with both is read as a coded list, which
        // then refuses "defaults" as an unknown key.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("legend", out _)) return ReadLegendRows(v, elementType, path);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("defaults", out _)) return ReadElementsOverDefaults(v, elementType, path);
        if (v.ValueKind != JsonValueKind.Array)
            throw Error(path, $"expected a list of {TypeName(elementType)} (or {{ \"legend\": ..., \"rows\": ... }}, or {{ \"defaults\": ..., \"items\": ... }}), found {Describe(v)}");
        var items = new ValuePlan[v.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in v.EnumerateArray())
        {
            // Elements are read by their type alone. Rules on the fields inside a record element
            // still apply, because ReadRecord reads those fields through ReadField.
            items[i] = ReadValue(item, elementType, $"{path}[{i}]");
            i++;
        }
        return items;
    }

    /// <summary>A long designed list written as a legend of one-letter codes and rows of those codes, read left
    /// to right and top to bottom; spaces only help the eye.</summary>
    private ValuePlan[] ReadLegendRows(JsonElement v, Type elementType, string path)
    {
        foreach (JsonProperty p in Properties(v, path))
            if (p.Name is not ("legend" or "rows")) throw Error(Sub(path, p.Name), $"unknown key '{p.Name}' (a coded list has \"legend\" and \"rows\")");
        // Each code's value is read and checked once, in the legend, however often the code occurs
        // in the rows.
        Dictionary<char, ValuePlan> codes = ReadLegend(v, elementType, path);
        JsonElement rows = RowsBesideLegend(v, path);
        var items = new List<ValuePlan>();
        int r = 0;
        foreach (JsonElement row in rows.EnumerateArray())
        {
            string rp = $"{path}.rows[{r}]";
            string text = ReadString(row, rp);
            for (int col = 0; col < text.Length; col++)
            {
                char ch = text[col];
                if (char.IsWhiteSpace(ch)) continue;
                // The column counts characters of the row as written, spaces included and starting
                // from 1, so it matches what an editor shows inside the string.
                if (!codes.TryGetValue(ch, out ValuePlan? item))
                    throw Error(rp, $"code '{ch}' at column {col + 1} is not in the legend (it has {Codes(codes.Keys)})");
                // Positions with the same code share one plan object. With the codes a for 1 and b
                // for 2, the rows "ab" and "a" give the list 1, 2, 1; rows may differ in length.
                items.Add(item);
            }
            r++;
        }
        return items.ToArray();
    }

    /// <summary>
    /// A board drawn as it looks on screen: one string per row of the board, top row first, one letter per cell
    /// (spaces only help the eye, so a row indented by its distance from the middle shows the board's shape). Each
    /// row must hold exactly the board's cells of that row; each cell's tile goes to the list position the board
    /// component expects. "marks" are letters drawn on single cells so objects can be placed there with
    /// <c>"cell": "S"</c>; each names the legend code of the tile under it.
    /// </summary>
    private ValuePlan[] ReadBoardRows(JsonElement v, Type elementType, string path)
    {
        foreach (JsonProperty p in Properties(v, path))
            if (p.Name is not ("legend" or "rows" or "marks"))
                throw Error(Sub(path, p.Name), $"unknown key '{p.Name}' (a drawn board has \"legend\", \"rows\" and \"marks\")");
        IBoardLayout board = lib.Board ?? throw Error(path, "this field is a board drawn as rows, but the content was opened without a board layout");
        Dictionary<char, ValuePlan> codes = ReadLegend(v, elementType, path);
        // Maps each mark to the legend code beneath it. The marks go into plan.Marks later, when
        // they are met in the rows and their cells are known.
        var marks = new Dictionary<char, char>();
        string mp = path + ".marks";
        if (v.TryGetProperty("marks", out JsonElement markList))
        {
            if (markList.ValueKind != JsonValueKind.Object)
                throw Error(mp, $"expected an object of marks, each naming the legend code of the tile under it ({{ \"S\": \".\" }}), found {Describe(markList)}");
            foreach (JsonProperty p in Properties(markList, mp))
            {
                string cp = Sub(mp, p.Name);
                if (p.Name.Length != 1 || char.IsWhiteSpace(p.Name[0])) throw Error(cp, $"a mark is one letter, found \"{p.Name}\"");
                // A letter that was both a code and a mark could not be told apart in a row.
                if (codes.ContainsKey(p.Name[0])) throw Error(cp, $"'{p.Name}' is a legend code already; a mark needs a letter of its own");
                // Marks are kept per file and not per board, because "cell" names a mark without
                // saying which board it is on.
                if (plan.Marks.ContainsKey(p.Name[0])) throw Error(cp, $"mark '{p.Name}' is drawn on another board of this file already");
                string under = ReadString(p.Value, cp);
                if (under.Length != 1 || !codes.ContainsKey(under[0]))
                    throw Error(cp, $"expected the legend code of the tile under mark '{p.Name}' (one of {Codes(codes.Keys)}), found \"{under}\"");
                marks[p.Name[0]] = under[0];
            }
        }

        JsonElement rows = RowsBesideLegend(v, path);
        // Checked before the rows are read, because the row number is passed to board.CellsInRow
        // and board.CellAt below.
        if (rows.GetArrayLength() != board.RowCount)
            throw Error(path + ".rows", $"the board is drawn in {board.RowCount} rows, top row first; found {rows.GetArrayLength()}");
        int total = 0;
        // The list has one slot for each cell of the board: rows of 2, 3 and 2 cells make 7.
        // Filling it without gaps relies on ListIndex giving every cell its own index from 0 to
        // total - 1.
        for (int row = 0; row < board.RowCount; row++) total += board.CellsInRow(row);
        var items = new ValuePlan[total];
        var drawnInRow = new Dictionary<char, int>();
        int t = 0;
        foreach (JsonElement rowText in rows.EnumerateArray())
        {
            string rp = $"{path}.rows[{t}]";
            string text = ReadString(rowText, rp);
            int cells = board.CellsInRow(t);
            int drawn = 0;
            // The letters are counted before any is placed, so a row of the wrong length is
            // reported as such, and k below stays under the row's cell count.
            foreach (char ch in text)
                if (!char.IsWhiteSpace(ch)) drawn++;
            if (drawn != cells)
                throw Error(rp, $"row {t + 1} (r = {board.CellAt(t, 0).R}) of the board holds {cells} cells, found {drawn}");
            // Two counters run side by side: col counts characters and k counts cells. In "  a b"
            // the letter b has col 4 but k 1, and k is what names the cell.
            int k = 0;
            for (int col = 0; col < text.Length; col++)
            {
                char ch = text[col];
                if (char.IsWhiteSpace(ch)) continue;
                (int q, int r) = board.CellAt(t, k);
                if (marks.TryGetValue(ch, out char under))
                {
                    if (drawnInRow.TryGetValue(ch, out int first))
                        throw Error(rp, $"mark '{ch}' is drawn again at column {col + 1} (it is already in row {first + 1}); a mark names one cell");
                    // The row is remembered for two purposes: to say where the mark first stood if
                    // it is drawn again, and to find marks that were declared but not drawn.
                    drawnInRow[ch] = t;
                    plan.Marks[ch] = (q, r);
                    // From here the cell is treated as if its legend code had been drawn. That
                    // code was checked when the marks were read, so the lookup below succeeds for
                    // it.
                    ch = under;
                }
                if (!codes.TryGetValue(ch, out ValuePlan? item))
                    throw Error(rp, $"code '{ch}' at column {col + 1} is not in the legend or the marks (the legend has {Codes(codes.Keys)}; marks: {Codes(marks.Keys)})");
                // Rows are drawn from the top, but the board component may expect another order,
                // so the layout decides the slot and not the order of reading.
                items[board.ListIndex(q, r)] = item;
                k++;
            }
            t++;
        }
        // A mark that is declared but missing from the drawing has no cell, so it is refused here
        // even if no object uses it.
        foreach (char m in marks.Keys)
            if (!drawnInRow.ContainsKey(m)) throw Error(Sub(mp, m.ToString()), $"mark '{m}' is not drawn on the board");
        return items;
    }

    /// <summary>
    /// Callers have already seen the "legend" key, so GetProperty finds it. Codes are
    /// case-sensitive, and one that no row uses is no error, though its value is still checked.
    /// </summary>
    private Dictionary<char, ValuePlan> ReadLegend(JsonElement v, Type elementType, string path)
    {
        JsonElement legend = v.GetProperty("legend");
        string lp = path + ".legend";
        if (legend.ValueKind != JsonValueKind.Object) throw Error(lp, $"expected an object of one-letter codes, found {Describe(legend)}");
        var codes = new Dictionary<char, ValuePlan>();
        foreach (JsonProperty p in Properties(legend, lp))
        {
            string cp = Sub(lp, p.Name);
            if (p.Name.Length != 1 || char.IsWhiteSpace(p.Name[0])) throw Error(cp, $"a legend code is one letter, found \"{p.Name}\"");
            codes[p.Name[0]] = ReadValue(p.Value, elementType, cp);
        }
        return codes;
    }

    private JsonElement RowsBesideLegend(JsonElement v, string path) =>
        v.TryGetProperty("rows", out JsonElement rows) && rows.ValueKind == JsonValueKind.Array
            ? rows
            : throw Error(path, "expected \"rows\": [\"...\", ...] beside the legend");

    private static string Codes(IEnumerable<char> codes)
    {
        string s = string.Join(", ", codes.Select(k => $"'{k}'"));
        return s.Length == 0 ? "none" : s;
    }

    private ValuePlan ReadObjectRef(JsonElement v, string path, RefKind kind, Type? fieldType)
    {
        // Null is a valid "points at nothing" at this level; fields that must be set refuse it
        // afterwards in CheckReference.
        if (v.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
        string expected = kind == RefKind.Component
            ? $"{{ \"ref\": \"Path/To/Object\" }} or {{ \"template\": \"name\" }} for a {TypeName(fieldType!)}"
            : "{ \"ref\": \"Path/To/Object\" } or { \"template\": \"name\" }";
        if (v.ValueKind != JsonValueKind.Object) throw Error(path, $"expected {expected}, found {Describe(v)}");
        string? refPath = null, templateName = null, componentName = null;
        foreach (JsonProperty p in Properties(v, path))
        {
            string pp = Sub(path, p.Name);
            switch (p.Name)
            {
                case "ref": refPath = ReadString(p.Value, pp); break;
                case "template": templateName = ReadString(p.Value, pp); break;
                case "component": componentName = ReadString(p.Value, pp); break;
                default: throw Error(pp, $"unknown key '{p.Name}' in a reference (expected {expected})");
            }
        }
        // The two tests are equal when neither key is given and when both are, so exactly one of
        // "ref" and "template" gets past this line.
        if ((refPath is null) == (templateName is null)) throw Error(path, $"expected {expected}");

        // Which component the reference picks: the one named, or the field's own type.
        Type? want = null;
        RefKind k = kind;
        if (componentName is not null)
        {
            if (kind != RefKind.Component)
                throw Error(path + ".component", $"a {(kind == RefKind.Transform ? "Transform" : "GameObject")} field takes an object, not a component");
            want = ResolveComponentType(componentName, path + ".component");
            // The named type must be the field's type or derived from it, otherwise the built
            // component could not be stored in the field.
            if (!fieldType!.IsAssignableFrom(want)) throw Error(path + ".component", $"{want.Name} does not fit a field of type {TypeName(fieldType)}");
        }
        else if (kind == RefKind.Component)
        {
            // An EngineObject field fits any object, so with no component named it receives the
            // GameObject itself. A more specific field asks for a component of its own type.
            if (fieldType == typeof(EngineObject)) k = RefKind.GameObject;
            else want = fieldType;
        }

        if (templateName is not null)
        {
            string tp = path + ".template";
            // The template is not planned here because it may be the very file being read. Its
            // name goes into TemplatesUsed and the reference into TemplateRefs, to be checked when
            // this plan is complete.
            lib.CheckTemplateExists(templateName, File, tp);
            plan.TemplatesUsed.Add(templateName);
            var tr = new TemplateRefPlan(templateName, k, want);
            plan.TemplateRefs.Add((tr, tp));
            return tr;
        }

        // The plan is handed out unresolved: Target is null and ComponentIndex is -1 until Finish
        // has run the action below. It must not be built before that.
        var r = new ObjectRefPlan(k);
        string rp = path + ".ref";
        deferred.Add(() =>
        {
            VNode target = ResolvePath(refPath!, rp);
            r.Target = target;
            if (k != RefKind.Component) return;
            // Takes the first component that fits, in the order of the object's list. To reach
            // another one, the reference has to name a more specific "component".
            int index = IndexOfComponent(target, want!);
            if (index < 0) throw Error(rp, $"{DescribeNode(target)} has no {want!.Name} (it has {ComponentList(target)})");
            r.ComponentIndex = index;
        });
        return r;
    }

    private ValuePlan ReadClip(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Null) return ConstPlan.Null;
        if (v.ValueKind != JsonValueKind.Object) throw Error(path, $"expected {{ \"clip\": \"name\" }}, found {Describe(v)}");
        string? name = null;
        foreach (JsonProperty p in Properties(v, path))
        {
            if (p.Name != "clip") throw Error(Sub(path, p.Name), $"unknown key '{p.Name}' (expected {{ \"clip\": \"name\" }})");
            name = ReadString(p.Value, path + ".clip");
        }
        if (name is null) throw Error(path, "expected { \"clip\": \"name\" }");
        // Unlike an object reference, a clip does not depend on the rest of the file, so it is
        // fetched now and kept as a constant.
        return new ConstPlan(lib.GetClipFrom(name, File, path + ".clip"));
    }

    private ValuePlan ReadEvent(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Error(path, $"expected a list of calls, \"Path/To/Object.Operation\" or {{ \"target\": ..., \"method\": ... }}, found {Describe(v)}");
        var calls = new List<CallPlan>();
        int i = 0;
        foreach (JsonElement c in v.EnumerateArray())
        {
            calls.Add(ReadCall(c, $"{path}[{i}]"));
            i++;
        }
        // An empty list is accepted and makes an event without calls; null is refused, unlike in a
        // reference field.
        return new EventPlan(calls);
    }

    private CallPlan ReadCall(JsonElement c, string path)
    {
        string target, method;
        string? argument = null, componentName = null;
        if (c.ValueKind == JsonValueKind.String)
        {
            string s = c.GetString()!;
            // The last dot separates the operation, so object names may contain dots: "Menu
            // v1.2.Open" calls Open on "Menu v1.2".
            int dot = s.LastIndexOf('.');
            // Refuses a string without a dot, one that ends in a dot, and one whose last dot lies
            // before a slash, as in "v1.2/Menu", which names no operation.
            if (dot < 0 || dot == s.Length - 1 || s.IndexOf('/', dot) >= 0)
                throw Error(path, $"expected \"Path/To/Object.Operation\", found \"{s}\"");
            target = s[..dot];
            method = s[(dot + 1)..];
        }
        else if (c.ValueKind == JsonValueKind.Object)
        {
            string? t = null, m = null;
            foreach (JsonProperty p in Properties(c, path))
            {
                string pp = Sub(path, p.Name);
                switch (p.Name)
                {
                    case "target": t = ReadString(p.Value, pp); break;
                    case "method": m = ReadString(p.Value, pp); break;
                    case "component": componentName = ReadString(p.Value, pp); break;
                    case "argument":
                        // The argument is kept as text whatever its JSON kind: 5 becomes "5" and
                        // true becomes "true". Null is refused because a null argument already
                        // means that the call has none.
                        argument = p.Value.ValueKind switch
                        {
                            JsonValueKind.String => p.Value.GetString(),
                            JsonValueKind.Number => p.Value.GetRawText(),
                            JsonValueKind.True => "true",
                            JsonValueKind.False => "false",
                            _ => throw Error(pp, $"expected a string, number or bool, found {Describe(p.Value)}"),
                        };
                        break;
                    default: throw Error(pp, $"unknown key '{p.Name}' in a call (it has target, method, argument, component)");
                }
            }
            if (t is null || m is null) throw Error(path, "a call needs \"target\" and \"method\"");
            target = t;
            method = m;
        }
        else throw Error(path, $"expected \"Path/To/Object.Operation\" or {{ \"target\": ..., \"method\": ... }}, found {Describe(c)}");

        var call = new CallPlan(method, argument);
        // The component type does not depend on the object tree, so a wrong name is reported at
        // once; finding the object has to wait.
        Type? only = componentName is null ? null : ResolveComponentType(componentName, path + ".component");
        deferred.Add(() =>
        {
            VNode node = ResolvePath(target, path);
            // The first component, in list order, that offers the operation with the right number
            // of arguments takes the call. Several components may have a method of that name;
            // "component" narrows the choice.
            for (int i = 0; i < node.ComponentTypes.Count; i++)
            {
                Type ct = node.ComponentTypes[i];
                if (only is not null && !only.IsAssignableFrom(ct)) continue;
                MethodInfo? m = PersistentCall.Resolve(ct, method, argument is not null);
                if (m is null) continue;
                if (argument is not null) CheckArgument(argument, m, path);
                // Fills in the plan that was already placed in the event. EventPlan.Make reads
                // Target and ComponentIndex, so it depends on this action having run.
                call.Target = node;
                call.ComponentIndex = i;
                return;
            }
            // Nothing matched, so the operation is sought once more with the argument rule
            // reversed. This serves the message alone: it tells a forgotten or surplus argument
            // from an unknown name.
            MethodInfo? other = node.ComponentTypes.Select(ct => PersistentCall.Resolve(ct, method, argument is null)).FirstOrDefault(m => m is not null);
            if (other is not null)
                throw Error(path, argument is null
                    ? $"operation '{method}' of {other.DeclaringType!.Name} takes an argument; give one with {{ \"target\", \"method\", \"argument\" }}"
                    : $"operation '{method}' of {other.DeclaringType!.Name} takes no argument");
            string where = only is null ? $"any component of {DescribeNode(node)} (it has {ComponentList(node)})" : $"{only.Name} on {DescribeNode(node)}";
            throw Error(path, $"no public operation '{method}' on {where}");
        });
        return call;
    }

    private void CheckArgument(string argument, MethodInfo m, string path)
    {
        // The method was resolved as one that takes an argument, so it has a first parameter to
        // look at.
        Type pt = m.GetParameters()[0].ParameterType;
        // The text must parse as the parameter's type, without regard to the machine's culture.
        // For an int, "3" passes but "3.0" does not, although ReadInteger would take 3.0 for a
        // field. Parameter types other than these four are refused.
        bool ok = pt == typeof(string)
                  || (pt == typeof(int) && int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                  || (pt == typeof(float) && float.TryParse(argument, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                  || (pt == typeof(bool) && bool.TryParse(argument, out _));
        if (!ok) throw Error(path, $"operation '{m.Name}' takes a {TypeName(pt)}; \"{argument}\" is not one");
        if (m.GetParameters()[0].IsDefined(typeof(SceneNameAttribute)) && !lib.HasScene(argument))
            throw Error(path + ".argument", NoSuchScene(argument));
    }

    // ---- paths ----

    /// <summary>A slash path: in a template from its root ("." is the root itself), in a scene from the scene's roots.</summary>
    private VNode ResolvePath(string path, string jsonPath)
    {
        // Refuses absolute paths and backslashes up front, so the author gets the expected form
        // explained and not a puzzling "no child" message.
        if (path.StartsWith('/') || path.Contains('\\', StringComparison.Ordinal))
            throw Error(jsonPath, $"an object path is a relative slash path like \"Canvas/HUD\", found \"{path}\"");
        VNode? node;
        string rest;
        if (plan.IsTemplate)
        {
            // Roots is empty until the template's root has been read completely. That is why
            // references go through the deferred queue and do not call this method while reading.
            node = plan.Roots.Count > 0 ? plan.Roots[0] : null;
            if (node is null) throw Error(jsonPath, "a template cannot refer to its objects from its root object's own settings");
            // Paths in a template leave out the root's name. "./Body/Arm" and "Body/Arm" lead to
            // the same child, while "" and "." mean the root.
            rest = path is "" or "." ? "" : path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;
        }
        else
        {
            if (path.Length == 0) throw Error(jsonPath, "expected an object path, found an empty one");
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            // In a scene the first part picks the root: "Canvas/HUD/Score" gives head "Canvas" and
            // rest "HUD/Score". If two roots share a name, the first in the file is taken.
            string head = slash < 0 ? path : path[..slash];
            rest = slash < 0 ? "" : path[(slash + 1)..];
            node = plan.Roots.FirstOrDefault(r => r.AttachTo is null && r.Name == head);
            if (node is null)
                throw Error(jsonPath, $"no object at \"{path}\": the scene has no top-level object '{head}' (so far: {List(plan.Roots.Where(r => r.AttachTo is null).Select(r => r.Name))})");
        }
        if (rest.Length == 0) return node;
        foreach (string part in rest.Split('/'))
        {
            // Empty parts and "." inside the remaining path count as missing children, so
            // "Body//Arm" is refused.
            VNode? next = part.Length == 0 || part == "." ? null : node.Child(part);
            if (next is null)
                throw Error(jsonPath, $"no object at \"{path}\": {DescribeNode(node)} has no child '{part}' (it has {List(node.Children.Select(c => c.Name))})");
            node = next;
        }
        return node;
    }

    /// <summary>
    /// A component of a derived type matches too, and the first match wins. Callers have to test
    /// for -1 before they use the result as an index.
    /// </summary>
    private static int IndexOfComponent(VNode node, Type type)
    {
        for (int i = 0; i < node.ComponentTypes.Count; i++)
            if (type.IsAssignableFrom(node.ComponentTypes[i])) return i;
        return -1;
    }

    private string DescribeNode(VNode n)
    {
        if (!plan.IsTemplate) return $"'{n.PathFromRoot()}'";
        if (n.Parent is null) return $"the template's root '{n.Name}'";
        // In a template the first part is cut off, so "enemy/Body/Arm" is shown as "Body/Arm", the
        // form an author would write in a path there.
        string full = n.PathFromRoot();
        return $"'{full[(full.IndexOf('/', StringComparison.Ordinal) + 1)..]}'";
    }

    private static string ComponentList(VNode n) =>
        n.ComponentTypes.Count == 0 ? "no components" : string.Join(", ", n.ComponentTypes.Select(t => t.Name));

    private static string List(IEnumerable<string> names)
    {
        string[] a = names.Select(n => $"'{n}'").ToArray();
        return a.Length == 0 ? "none" : string.Join(", ", a);
    }

    // ---- literals ----

    private Type ResolveComponentType(string name, string path) => lib.Types.ResolveAny(name, File, path);

    private int ReadLayer(JsonElement v, string path)
    {
        // The range is that of the 32 bits in a layer mask, counted from 0.
        if (v.ValueKind == JsonValueKind.Number) return (int)ReadInteger(v, path, 0, 31);
        if (v.ValueKind == JsonValueKind.String) return lib.LayerByName(v.GetString()!, File, path);
        throw Error(path, $"expected a layer number 0..31 or a name from layers.json, found {Describe(v)}");
    }

    private LayerMask ReadLayerMask(JsonElement v, string path)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                // Accepts a mask written as signed or unsigned. The cast keeps the low 32 bits, so
                // 4294967295 and -1 both set every bit.
                return new LayerMask((int)ReadInteger(v, path, int.MinValue, uint.MaxValue));
            case JsonValueKind.String:
                string s = v.GetString()!;
                // A layer that really has this name takes precedence over the built-in word.
                // Inside a list the word has no special meaning, because list entries are read as
                // single layers.
                if (s == "Everything" && !lib.HasLayer(s)) return LayerMask.Everything;
                if (s == "Nothing" && !lib.HasLayer(s)) return LayerMask.Nothing;
                return LayerMask.FromLayers(lib.LayerByName(s, File, path));
            case JsonValueKind.Array:
                var layers = new List<int>();
                int i = 0;
                foreach (JsonElement l in v.EnumerateArray())
                {
                    layers.Add(ReadLayer(l, $"{path}[{i}]"));
                    i++;
                }
                return LayerMask.FromLayers(layers.ToArray());
            default:
                throw Error(path, $"expected a layer mask: a number, a layer name or a list of layers, found {Describe(v)}");
        }
    }

    private Color ReadColor(JsonElement v, string path)
    {
        const string expected = "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1";
        if (v.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(v.GetString()!, out Color c)) return c;
            throw Error(path, $"expected {expected}, found \"{v.GetString()}\"");
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // The count passed is the list's own length, already known to be 3 or 4, so what this
            // call really checks is that the entries are numbers.
            float[] n = ReadNumbers(v, path, v.GetArrayLength(), "[r, g, b, a]");
            foreach (float x in n)
                if (x is < 0 or > 1) throw Error(path, $"expected {expected}; {x.ToString(CultureInfo.InvariantCulture)} is outside 0..1");
            // Without a fourth number the colour is opaque: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
        }
        throw Error(path, $"expected {expected}, found {Describe(v)}");
    }

    private object ReadEnum(JsonElement v, Type t, string path)
    {
        string names = string.Join(", ", Enum.GetNames(t));
        if (v.ValueKind != JsonValueKind.String) throw Error(path, $"expected one of {names} (as a string), found {Describe(v)}");
        string s = v.GetString()!;
        // Enum.TryParse also accepts numbers as text, so "3" and "-1" are turned away by their
        // first character. It also combines names separated by commas; a [Flags] enum may use
        // that, while for another enum the result must be a defined value.
        if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, ignoreCase: false, out object? value) &&
            (Enum.IsDefined(t, value!) || t.IsDefined(typeof(FlagsAttribute), false)))
            return value!;
        throw Error(path, $"expected one of {names}, found \"{s}\"");
    }

    private Vector2 ReadVector2(JsonElement v, string path)
    {
        float[] n = ReadNumbers(v, path, 2, "[x, y]");
        return new Vector2(n[0], n[1]);
    }

    private Vector3 ReadVector3(JsonElement v, string path, string expected = "[x, y, z]")
    {
        float[] n = ReadNumbers(v, path, 3, expected);
        return new Vector3(n[0], n[1], n[2]);
    }

    private float[] ReadNumbers(JsonElement v, string path, int count, string expected)
    {
        // The list must have exactly the expected length; missing numbers are not filled with zero
        // and extra ones are not dropped.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) throw Error(path, $"expected {expected}, found {Describe(v)}");
        var n = new float[count];
        int i = 0;
        foreach (JsonElement x in v.EnumerateArray())
        {
            n[i] = ReadFloat(x, $"{path}[{i}]");
            i++;
        }
        return n;
    }

    private float ReadFloat(JsonElement v, string path)
    {
        double d = ReadDouble(v, path);
        // A double such as 1e39 is finite but would turn into infinity as a float, so it is
        // refused before the cast.
        if (Math.Abs(d) > float.MaxValue) throw Error(path, $"the number {v.GetRawText()} is too large");
        return (float)d;
    }

    private double ReadDouble(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a number, found {Describe(v)}");
        // Depending on the runtime, a number like 1e400 either fails to parse or comes back as
        // infinity. Testing for both keeps infinite values out of the content.
        if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) throw Error(path, $"the number {v.GetRawText()} is too large");
        return d;
    }

    /// <summary>
    /// Both bounds are inclusive. Callers cast the result to a smaller type, so the bounds they
    /// pass must fit that type or the cast would change the number.
    /// </summary>
    private long ReadInteger(JsonElement v, string path, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a whole number, found {Describe(v)}");
        // Fails for anything not written as a plain integer, including 1e2, which the fallback
        // then reads as 100.
        if (!v.TryGetInt64(out long n))
        {
            // 3.0 is still a whole number; 3.5 is not.
            double d = v.GetDouble();
            if (d != Math.Floor(d) || d < long.MinValue || d > long.MaxValue) throw Error(path, $"expected a whole number, found {v.GetRawText()}");
            n = (long)d;
        }
        if (n < min || n > max) throw Error(path, $"expected a whole number from {min} to {max}, found {n}");
        return n;
    }

    private bool ReadBool(JsonElement v, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(path, $"expected true or false, found {Describe(v)}"),
    };

    /// <summary>
    /// Null is refused like any other kind, so a caller that allows it must test for it first, as
    /// ReadValue does for string fields.
    /// </summary>
    private string ReadString(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(path, $"expected a string, found {Describe(v)}");

    // ---- helpers ----

    /// <summary>An object's properties, refusing a key given twice (JSON readers would silently keep the last).</summary>
    private List<JsonProperty> Properties(JsonElement obj, string path)
    {
        // The properties are collected before they are returned, so a repeated key is found before
        // the caller acts on the first one. Keys that differ in case count as different.
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw Error(Sub(path, p.Name), $"the key '{p.Name}' is given twice");
            list.Add(p);
        }
        return list;
    }

    private ContentException UnknownField(Type type, string name, string path)
    {
        // Looks for a field that exists but is left out because its type cannot be stored. The
        // conditions below leave aside private, [NonSerialized] and readonly fields, for which
        // advice about the type would be misleading.
        FieldInfo? unstored = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (unstored is not null && (unstored.IsPublic || unstored.IsDefined(typeof(SerializeFieldAttribute), false)) &&
            !unstored.IsDefined(typeof(NonSerializedAttribute), false) && !unstored.IsInitOnly && !SerializedFields.IsStorable(unstored.FieldType))
            return Error(path, $"{type.Name}.{name} is of type {TypeName(unstored.FieldType)}, which is not stored (mark the record [Serializable], or use an array or List<T>)");
        string[] fields = SerializedFields.Of(type).Select(f => f.Name).ToArray();
        string known = fields.Length == 0 ? "it has no fields content can set" : "its fields are " + string.Join(", ", fields);
        return Error(path, $"{type.Name} has no field '{name}'{Suggest(name, fields)} ({known})");
    }

    /// <summary>
    /// Compares without regard to case and keeps the closest option, the earlier one on a tie. It
    /// answers with an empty string when nothing is close, so callers can append the result as it
    /// is.
    /// </summary>
    internal static string Suggest(string name, IEnumerable<string> options)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (string o in options)
        {
            int d = EditDistance(name.ToLowerInvariant(), o.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
            }
        }
        // The longer the name, the more slips are forgiven, and one is allowed in any case.
        // "positon" has 7 letters, so up to 2 edits count; "position" is 1 away and is suggested.
        return best is not null && bestDistance <= Math.Max(1, name.Length / 3) ? $" (did you mean '{best}'?)" : "";
    }

    /// <summary>
    /// Counts the fewest insertions, deletions and replacements that turn a into b, keeping two
    /// rows of the table instead of the whole: "cel" to "cell" is 1.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        // The row for an empty start of a: reaching the first j letters of b takes j insertions.
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            // Each cell takes the cheapest of inserting, deleting or replacing a letter, where
            // replacing a letter by itself is free. It reads cur[j - 1], so j must run upwards.
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The rows were swapped at the end of the last round, so the finished one is prev. With an
        // empty a the loop did not run and the answer is b's length.
        return prev[b.Length];
    }

    /// <summary>
    /// Builds the exception without throwing it. Callers write throw themselves, which lets it
    /// stand in expressions and shows the compiler that the path ends.
    /// </summary>
    private ContentException Error(string path, string problem) => new(File, path, problem);

    /// <summary>
    /// Extends a JSON path by one key. Plain identifiers get a dot, as in "$.name"; other keys are
    /// quoted, as in "$.overrides['Body/Health.max']", so that their dots do not look like further
    /// steps.
    /// </summary>
    internal static string Sub(string path, string key) =>
        key.Length > 0 && key.All(ch => char.IsLetterOrDigit(ch) || ch == '_') && !char.IsDigit(key[0]) ? $"{path}.{key}" : $"{path}['{key}']";

    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => v.ValueKind.ToString(),
    };

    internal static string TypeName(Type t)
    {
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        // The runtime name of a generic type ends in a backtick and a count, which is cut off and
        // replaced by the arguments: a list of floats is shown as "List<float>".
        if (t.IsGenericType)
            return t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(", ", t.GetGenericArguments().Select(TypeName)) + ">";
        return t == typeof(float) ? "float" : t == typeof(int) ? "int" : t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t.Name;
    }
}
