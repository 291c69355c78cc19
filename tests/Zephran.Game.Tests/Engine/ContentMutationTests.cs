/*
 * Tests how the content loader copes with damaged input by changing one value at a time in a
 * temporary copy of the real content. Each round picks a file, a place in its JSON tree and a
 * replacement, then opens the library and builds its scenes. A round passes if loading succeeds or
 * throws ContentException; other exceptions are collected and reported together at the end.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Engine;

public class ContentMutationTests : IDisposable
{
    /// <summary>
    /// The files are parsed here outside the try block, so comments and trailing commas must be
    /// accepted or the test itself would fail on them.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The GUID gives each test instance its own folder, which Dispose deletes even when the
    /// assertion fails.
    /// </summary>
    private readonly string copy = Path.Combine(Path.GetTempPath(), "zephran-mutated-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(copy)) Directory.Delete(copy, true);
    }

    /// <summary>Swaps one value somewhere in a real scene or template for a value of another form, many times over:
    /// the loader must either accept it or refuse it with a content error, never fail some other way.</summary>
    [Fact]
    public void AValueOfTheWrongFormAnywhereInRealContentIsAContentErrorOrHarmless()
    {
        ContentCopy.CopyFolder(GameContent.FindContentRoot(), copy);
        string[] files = Directory.GetFiles(Path.Combine(copy, "scenes"), "*.json")
            .Concat(Directory.GetFiles(Path.Combine(copy, "templates"), "*.json", SearchOption.AllDirectories)).ToArray();
        Dictionary<string, string> originals = files.ToDictionary(f => f, File.ReadAllText);
        JsonNode[] forms =
        [
            JsonValue.Create(1.5), JsonValue.Create("x"), JsonValue.Create(true), new JsonArray(), new JsonObject(),
            JsonValue.Create(-3), new JsonArray(1, 2), new JsonObject { ["ref"] = "Nope" }, new JsonObject { ["template"] = "../x" },
            JsonValue.Create("#12345"),
        ];
        // The fixed seed repeats the same picks as long as the file list, its order and the
        // contents stay the same.
        var random = new Random(20251223);
        var unexpected = new List<string>();
        for (int round = 0; round < 120; round++)
        {
            string file = files[random.Next(files.Length)];
            JsonNode root = JsonNode.Parse(originals[file], documentOptions: Lenient)!;
            var slots = new List<(JsonNode Parent, object Key)>();
            void Walk(JsonNode n)
            {
                if (n is JsonObject o)
                    foreach (KeyValuePair<string, JsonNode?> p in o.ToList())
                    {
                        // Null values count as slots too, but only non-null ones are searched
                        // further. The root itself is never replaced.
                        slots.Add((o, p.Key));
                        if (p.Value is not null) Walk(p.Value);
                    }
                else if (n is JsonArray a)
                    for (int i = 0; i < a.Count; i++)
                    {
                        slots.Add((a, i));
                        if (a[i] is not null) Walk(a[i]!);
                    }
            }
            Walk(root);
            (JsonNode parent, object key) = slots[random.Next(slots.Count)];
            // A JsonNode can have only one parent, so inserting the shared instance a second time
            // would throw.
            JsonNode value = forms[random.Next(forms.Length)].DeepClone();
            if (parent is JsonObject po) po[(string)key] = value;
            else ((JsonArray)parent)[(int)key] = value;
            File.WriteAllText(file, root.ToJsonString());
            try
            {
                ContentLibrary lib = GameContent.Open(copy);
                using var h = new HeadlessHost(lib);
                // Scenes listed without a file are skipped. A ContentException ends the round at
                // once, leaving the remaining scenes unbuilt.
                foreach (string scene in lib.SceneNames.Concat(lib.ExtraSceneNames))
                    if (File.Exists(Path.Combine(copy, "scenes", scene + ".json"))) h.With(() => lib.BuildScene(scene));
            }
            catch (ContentException)
            {
            }
            catch (Exception e)
            {
                unexpected.Add($"{Path.GetFileName(file)} [{key}] = {value.ToJsonString()}: {e.GetType().Name}: {e.Message}");
            }
            // Reached after a caught exception as well, so damage never adds up and a reported
            // failure belongs to one change.
            File.WriteAllText(file, originals[file]);
        }
        Assert.Empty(unexpected);
    }
}
