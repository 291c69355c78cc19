using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using BoardHover = Zephran.Game.Pathfinding.BoardHover;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Content;

/// <summary>
/// The walk-through "Add an enemy kind" of docs/CONTENT.md, step by step on a copy of the content, with the template
/// and the wave taken from the document itself (so the two cannot drift apart): the new kind passes the check, and in
/// the level it is named on hover, in the wave panel and in the debrief, signed in the wave panel and drawn with its
/// own body.
/// </summary>
public class AddAnEnemyKindTests
{
    private const string Level = "02 Level_02";
    private const string Panel = "Level HUD/HUD/Wave Preview/Panel";
    private static readonly JsonDocumentOptions Read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The JSON blocks of the walk-through, in order.</summary>
    private static List<string> WalkThroughBlocks()
    {
        string doc = File.ReadAllText(Path.Combine(GameContent.FindContentRoot(), "..", "docs", "CONTENT.md"));
        int start = doc.IndexOf("\n## Add an enemy kind", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/CONTENT.md has no section \"Add an enemy kind\"");
        int end = doc.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        string section = end < 0 ? doc[start..] : doc[start..end];
        return Regex.Matches(section, "```json\n(.*?)```", RegexOptions.Singleline).Select(m => m.Groups[1].Value).ToList();
    }

    [Fact]
    public void TheWalkThroughsKindIsNamedSignedAndDrawnInTheLevelItsWaveComesIn()
    {
        List<string> blocks = WalkThroughBlocks();
        Assert.Equal(2, blocks.Count);
        string root = Path.Combine(Path.GetTempPath(), "zephran-kind-" + Guid.NewGuid().ToString("N"));
        try
        {
            string content = Path.Combine(root, "content");
            ContentCopy.CopyFolder(GameContent.FindContentRoot(), content);
            // Step 1: the template file, as the document writes it.
            File.WriteAllText(Path.Combine(content, "templates", "enemies", "stalker.json"), blocks[0]);
            JsonObject kind = JsonNode.Parse(blocks[0], documentOptions: Read)!["overrides"]!["Enemy1B"]!["kind"]!.AsObject();
            // Step 2: the wave, first in the spawner's waves.
            string levelFile = Path.Combine(content, "scenes", Level + ".json");
            JsonNode level = JsonNode.Parse(File.ReadAllText(levelFile), documentOptions: Read)!;
            JsonNode spawner = level["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Spawner North West")!;
            spawner["overrides"]!["EnemySpawner"]!["waves"]!["items"]!.AsArray().Insert(0, JsonNode.Parse(blocks[1], documentOptions: Read));
            File.WriteAllText(levelFile, level.ToJsonString());

            // Step 3: the check finds nothing wrong.
            ContentLibrary library = GameContent.Open(content);
            Assert.Empty(library.CheckAll().Select(p => p.Message));

            // Step 4: the level.
            using var h = new HeadlessHost(library);
            h.LoadScene(Level);
            h.Step();
            string? row = null;
            Assert.True(h.RunUntil(() => (row = RowSaying(h, "Stalker ×2")) is not null, 2f), "no wave panel row names the Stalkers");
            Image sign = h.Get<Image>($"{Panel}/{row}/Icon");
            Assert.Equal(ImageShape.Star, sign.shape);
            Assert.Equal(Enum.Parse<ImageShape>((string)kind["sign"]!), sign.shape);
            Assert.Equal(Hex((string)kind["signColor"]!), sign.color);

            Enemy? stalker = null;
            Assert.True(h.RunUntil(() => (stalker = Stalker(h)) is not null, 20f), "no Stalker came");
            h.Step(3);
            // Its body as the renderer gets it: the shape and colours its template gives, not its base's.
            ModelRenderer body = Part(stalker!, "Body/Model");
            Assert.Equal((MeshShape.Capsule, Hex("#c8901a")), (body.shape, body.color));
            Assert.Equal(Hex("#ffe08a"), Part(stalker!, "Body/Model/Dome").color);

            BoardHover hover = h.Get<BoardHover>("Level HUD/Board Hover");
            Assert.True(h.RunUntil(() =>
            {
                if (!EngineObject.Exists(stalker)) return false;
                h.MovePointer(h.ScreenPointOf(h.With(() => stalker!.transform.position + new Vector3(0, 0.5f, 0))));
                return hover.enemyText?.StartsWith("Stalker  ·", StringComparison.Ordinal) == true;
            }, 3f), $"hovering the Stalker says '{hover.enemyText}'");

            LevelDebrief debrief = h.With(() => Component.FindFirstObjectByType<LevelDebrief>())!;
            h.With(() => stalker!.TakeDamage(1000f));
            h.Step(2);
            Assert.Equal(1, debrief.destroyedByKind.GetValueOrDefault("Stalker"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static string? RowSaying(HeadlessHost h, string words)
    {
        for (int i = 0; h.World.FindByPath($"{Panel}/Row {i}") is GameObject row; i++)
            if (row.activeInHierarchy && h.Get<Text>($"{Panel}/Row {i}/Text").text.Contains(words, StringComparison.Ordinal)) return $"Row {i}";
        return null;
    }

    private static Enemy? Stalker(HeadlessHost h) => h.With(() =>
    {
        foreach (Enemy e in Component.FindObjectsByType<Enemy>())
            if (e.gameObject.name == "Enemy1B Stalker" && EngineObject.Exists(e)) return e;
        return null;
    });

    private static ModelRenderer Part(Enemy e, string path) => e.transform.Find(path)!.gameObject.GetComponent<ModelRenderer>()!;

    private static Color Hex(string text)
    {
        Assert.True(Color.TryParseHex(text, out Color c), text);
        return c;
    }
}
