/*
 * Runs a table of JSON edits against a temporary copy of the game content and checks what the
 * content check reports. For each named row, the test copies the content, parses the files the row
 * touches, applies its operations in memory, writes the results back and opens the copy. Apply
 * turns an operation's steps into places through Places and Step, then changes them there. PathOf
 * walks the same kind of steps on the edited tree, so the expected path follows the table's
 * lookups and not fixed indices. A separate test runs the check on the unedited content and
 * expects silence.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zephran.Engine.Content;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Content;

/// <summary>
/// The mistakes a level designer makes, from ContentMistakes.json (the table tools/content-mistakes.py runs against a
/// built game): each is written into a copy of the shipped content, and the content check must refuse it with the
/// file, the JSON path and what was expected. Paths are found on the changed file by the table's steps (an object
/// by its name or template, not its place), so a level reworked around them keeps the table meaningful.
/// </summary>
public class ContentMistakeTests
{
    /// <summary>
    /// Used for the content files, which may hold comments and trailing commas that the parser
    /// rejects by default. The table itself is parsed without these options, so it must be strict
    /// JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static JsonObject Table() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "ContentMistakes.json")))!.AsObject();

    /// <summary>
    /// Hands the runner only each row's name. The test looks the row up again by that name, so
    /// names must be unique: Single throws on a duplicate.
    /// </summary>
    public static TheoryData<string> Mistakes()
    {
        var data = new TheoryData<string>();
        foreach (JsonNode? m in Table()["mistakes"]!.AsArray()) data.Add((string)m!["mistake"]!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void EachMistakeIsRefusedNamingItsFile_ItsJsonPath_AndWhatWasExpected(string mistake)
    {
        JsonObject m = Table()["mistakes"]!.AsArray().Single(x => (string)x!["mistake"]! == mistake)!.AsObject();
        // A fresh GUID gives each case its own folder, so cases cannot edit each other's copies.
        string root = Path.Combine(Path.GetTempPath(), "zephran-mistake-" + Guid.NewGuid().ToString("N"));
        try
        {
            string content = Path.Combine(root, "content");
            ContentCopy.CopyFolder(GameContent.FindContentRoot(), content);
            // One parsed tree per file, so several operations on the same file build on each
            // other. Nothing is written until all have been applied.
            var docs = new Dictionary<string, JsonNode>();
            foreach (JsonNode? op in m["ops"]!.AsArray())
            {
                string file = (string)op!["file"]!;
                if (!docs.ContainsKey(file)) docs[file] = JsonNode.Parse(File.ReadAllText(Path.Combine(content, file)), documentOptions: Read)!;
                Apply(op.AsObject(), docs[file]);
            }
            foreach ((string file, JsonNode doc) in docs) File.WriteAllText(Path.Combine(content, file), doc.ToJsonString());

            string expectedFile = "content/" + (string)m["file"]!;
            // Resolved after the edits, so the steps must still lead somewhere in the changed
            // tree. The named file must also be one that an operation touched, or the lookup in
            // docs throws.
            string expectedPath = PathOf(docs[(string)m["file"]!], m["path"]!.AsArray());
            string says = (string)m["says"]!;
            IReadOnlyList<ContentException> problems = GameContent.Open(content).CheckAll();
            // One problem must match file, path and wording together. Further problems are
            // tolerated, since one mistake may cause several.
            Assert.True(problems.Any(p => p.File == expectedFile && p.JsonPath == expectedPath && p.Problem.Contains(says, StringComparison.Ordinal)),
                $"expected {expectedFile} at {expectedPath}: …{says}…; the check said:\n" + string.Join("\n", problems.Select(p => p.Message)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>The check of the shipped content itself stays quiet, so every refusal above is the mistake's.</summary>
    [Fact]
    public void TheShippedContentPassesTheSameCheck() =>
        Assert.Empty(GameContent.Open().CheckAll().Select(p => p.Message));

    // ---- the table's operations; tools/content-mistakes.py reads them the same way ----

    private static void Apply(JsonObject op, JsonNode doc)
    {
        // Every place is found before anything changes, so an edit cannot influence which places
        // match.
        List<(JsonNode Container, object Key)> at = Places(doc, op["at"]!.AsArray());
        // A property that is present with a null value still counts here, so "set": null writes a
        // JSON null. Values are cloned because a JsonNode can have only one parent.
        if (op.TryGetPropertyValue("set", out JsonNode? value))
            foreach ((JsonNode c, object k) in at) Put(c, k, value?.DeepClone());
        else if (op.ContainsKey("delete"))
            foreach ((JsonNode c, object k) in at.OrderByDescending(p => p.Key is int i ? i : 0))
            {
                // Higher indices go first: with places 1 and 3, removing 1 first would move the
                // other element to index 2.
                if (k is int i) c.AsArray().RemoveAt(i);
                else c.AsObject().Remove((string)k);
            }
        else if (op.TryGetPropertyValue("setEach", out JsonNode? each))
            foreach ((JsonNode c, object k) in at)
            {
                JsonObject o = Get(c, k)!.AsObject();
                // The keys are copied to a list first because the object is modified inside the
                // loop.
                foreach (string key in o.Select(p => p.Key).ToList()) o[key] = each?.DeepClone();
            }
        else if (op.TryGetPropertyValue("append", out JsonNode? item))
        {
            JsonNode added = item!.DeepClone();
            if (op["cellOf"] is JsonArray cellOf)
            {
                (JsonNode c, object k) = Places(doc, cellOf)[0];
                // The new item takes its cell from the first place cellOf leads to, so it lands on
                // whatever cell that object has now.
                added["cell"] = Get(c, k)!["cell"]!.DeepClone();
            }
            foreach ((JsonNode c, object k) in at) Get(c, k)!.AsArray().Add(added.DeepClone());
        }
        else throw new InvalidOperationException($"unknown operation {op.ToJsonString()}");
    }

    /// <summary>Where the steps lead, as (container, key or index) pairs; "every" may lead to many.</summary>
    private static List<(JsonNode Container, object Key)> Places(JsonNode doc, JsonArray steps)
    {
        // Each round keeps both the pairs and the values they hold; the values are the starting
        // points of the next step. The last step may name a key that does not exist yet, which
        // lets "set" add one. Empty steps give an empty list.
        var found = new List<(JsonNode Container, object Key)>();
        var nodes = new List<JsonNode> { doc };
        foreach (JsonNode? step in steps)
        {
            found = nodes.SelectMany(n => Step(n, step!)).ToList();
            nodes = found.Select(p => Get(p.Container, p.Key)!).ToList();
        }
        return found;
    }

    /// <summary>
    /// A string is a key and a number an index, where a negative one counts from the end: -1 in a
    /// list of 4 gives 3. "where" throws when nothing matches, while "every" then yields nothing.
    /// "item" also accepts an object that keeps its list under "items", and returns that inner list
    /// as the container.
    /// </summary>
    private static IEnumerable<(JsonNode, object)> Step(JsonNode node, JsonNode step)
    {
        switch (step)
        {
            case JsonValue v when v.TryGetValue(out string? key):
                yield return (node, key!);
                break;
            case JsonValue v:
                int i = v.GetValue<int>();
                yield return (node, i >= 0 ? i : node.AsArray().Count + i);
                break;
            case JsonObject o when o["where"] is JsonObject where:
                yield return (node, IndexWhere(node.AsArray(), where).First());
                break;
            case JsonObject o when o["every"] is JsonObject every:
                foreach (int k in IndexWhere(node.AsArray(), every)) yield return (node, k);
                break;
            case JsonObject o when o["item"] is JsonNode item:
                yield return node is JsonObject list ? (list["items"]!, item.GetValue<int>()) : (node, item.GetValue<int>());
                break;
            default:
                throw new InvalidOperationException($"unknown step {step.ToJsonString()}");
        }
    }

    /// <summary>
    /// Entries that are not objects are skipped. An empty set of fields matches every object, and a
    /// field expected to be null also matches an object lacking it.
    /// </summary>
    private static IEnumerable<int> IndexWhere(JsonArray list, JsonObject fields)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is JsonObject o && fields.All(f => JsonNode.DeepEquals(o[f.Key], f.Value))) yield return i;
    }

    /// <summary>The JSON path the check names for the place the steps lead to, as the loader writes paths.</summary>
    private static string PathOf(JsonNode doc, JsonArray steps)
    {
        string path = "$";
        JsonNode node = doc;
        foreach (JsonNode? step in steps)
        {
            (JsonNode c, object k) = Step(node, step!).First();
            // The container differs from the node only when an "item" step went into an inner
            // list, so that hop has to be added to the path.
            if (!ReferenceEquals(c, node)) path += ".items";
            // Keys that are not plain identifiers are quoted: the steps "objects", 2, "a b" give
            // $.objects[2]['a b'].
            path += k is int i ? $"[{i}]" : ((string)k).All(ch => char.IsLetterOrDigit(ch) || ch == '_') && !char.IsDigit(((string)k)[0]) ? $".{k}" : $"['{k}']";
            node = Get(c, k)!;
        }
        return path;
    }

    private static JsonNode? Get(JsonNode c, object k) => k is int i ? c.AsArray()[i] : c[(string)k];

    /// <summary>
    /// An index replaces an existing element and never inserts, while a key is added if it is
    /// missing.
    /// </summary>
    private static void Put(JsonNode c, object k, JsonNode? v)
    {
        if (k is int i) c.AsArray()[i] = v;
        else c.AsObject()[(string)k] = v;
    }
}
