using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Zephran.Game.Tests.Support;

/// <summary>
/// A copy of the shipped content with the upgrade track that docs/CONTENT.md's "Add an upgrade track" adds, made by
/// that walk-through's own steps: its three JSON blocks, read from the document, written where its steps say. A
/// change to the steps that stops working fails the tests built on this copy.
/// </summary>
public static class SeventhTrackContent
{
    public const string Button = "Shield Charger";
    public const string Track = "ShieldCharger";

    private static readonly JsonDocumentOptions Read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly Lazy<string> Folder = new(Make);

    /// <summary>The content folder with the track added (made once per test run).</summary>
    public static string Root => Folder.Value;

    /// <summary>The walk-through's JSON blocks, in order.</summary>
    public static IReadOnlyList<string> Steps()
    {
        string doc = File.ReadAllText(Path.Combine(GameContent.FindContentRoot(), "..", "docs", "CONTENT.md"));
        int start = doc.IndexOf("### Add an upgrade track", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/CONTENT.md has no \"Add an upgrade track\"");
        int end = doc.IndexOf("\n## ", start, StringComparison.Ordinal);
        string section = end < 0 ? doc[start..] : doc[start..end];
        var blocks = new List<string>();
        foreach (Match m in Regex.Matches(section, "```json\n(.*?)```", RegexOptions.Singleline)) blocks.Add(m.Groups[1].Value);
        Assert.Equal(3, blocks.Count);
        return blocks;
    }

    private static string Make()
    {
        string root = Path.Combine(Path.GetTempPath(), "zephran-seventh-track-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        };
        ContentCopy.CopyFolder(GameContent.FindContentRoot(), root);
        IReadOnlyList<string> steps = Steps();

        // 1. The record, at the end of the tracks.
        Edit(root, "templates/flow/upgrades.json", doc => doc["components"]![0]!["tracks"]!.AsArray().Add(JsonNode.Parse(steps[0])));

        // 2. The button, after the last upgrade button of the column.
        Edit(root, "templates/level/hud_upgrades.json", doc =>
        {
            JsonArray children = doc["children"]!.AsArray();
            int toggle = children.ToList().FindIndex(c => (string?)c!["name"] == "Secondary Toggle");
            children.Insert(toggle, JsonNode.Parse(steps[1]));
        });

        // 3. Its confirmation pair, in the column copy's overrides.
        Edit(root, "templates/level/hud.json", doc =>
        {
            JsonObject column = Find(doc, o => (string?)o["template"] == "level/hud_upgrades")!;
            foreach ((string key, JsonNode? value) in JsonNode.Parse("{" + steps[2] + "}")!.AsObject().ToList())
                column["overrides"]![key] = value?.DeepClone();
        });
        return root;
    }

    private static void Edit(string root, string file, Action<JsonNode> change)
    {
        string path = Path.Combine(root, file);
        JsonNode doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: Read)!;
        change(doc);
        File.WriteAllText(path, doc.ToJsonString());
    }

    private static JsonObject? Find(JsonNode? n, Func<JsonObject, bool> match)
    {
        if (n is JsonObject o)
        {
            if (match(o)) return o;
            foreach (KeyValuePair<string, JsonNode?> p in o)
                if (Find(p.Value, match) is JsonObject found) return found;
        }
        else if (n is JsonArray a)
            foreach (JsonNode? x in a)
                if (Find(x, match) is JsonObject found) return found;
        return null;
    }
}
