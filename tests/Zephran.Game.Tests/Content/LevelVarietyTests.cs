using System.Text.Json.Nodes;
using Zephran.Engine;
using Zephran.Engine.Content;
using Zephran.Game.Combatants;

namespace Zephran.Game.Tests.Content;

/// <summary>Each level of the campaign is a level of its own: no spawner of one plays the waves of another (not even
/// the same counts and gaps with other enemies), and no two level files are mostly the same file once their boards
/// and texts are set aside — the late levels were once near-copies of each other with a new board.</summary>
public class LevelVarietyTests
{
    private static readonly ContentLibrary Library = GameContent.Open();

    /// <summary>The most two level files may share, as a share of their lines.</summary>
    private const double MostAlike = 0.85;

    private static string[] Levels() => Library.SceneNames.Where(s => s.StartsWith("02 Level_", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void NoTwoLevelsShareAWaveListOrItsPattern()
    {
        var seen = new Dictionary<string, string>();
        var clashes = new List<string>();
        foreach (string scene in Levels())
        {
            var own = new HashSet<string>();
            foreach (EnemySpawner s in Library.BuildScene(scene).SelectMany(r => r.GetComponentsInChildren<EnemySpawner>(true)))
            {
                string exact = string.Join(";", s.waves.Select(w => $"{w.enemy?.name}x{w.enemyCount}/{w.timeBetweenSpawns}/{w.timeToNextWave}"));
                string pattern = string.Join(";", s.waves.Select(w => $"{w.enemyCount}/{w.timeBetweenSpawns}/{w.timeToNextWave}"));
                foreach (string key in new[] { "waves " + exact, "pattern " + pattern })
                {
                    if (!own.Add(key)) continue;
                    if (seen.TryGetValue(key, out string? other)) clashes.Add($"{scene} {s.gameObject.name} plays the {key.Split(' ')[0]} of {other}");
                    else seen[key] = $"{scene} {s.gameObject.name}";
                }
            }
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void NoTwoLevelFilesAreMostlyTheSameOnceBoardsAndTextsAreSetAside()
    {
        string root = Path.Combine(GameContent.FindContentRoot(), "scenes");
        string[] levels = Levels();
        var texts = levels.Select(l => Significant(File.ReadAllText(Path.Combine(root, l + ".json")))).ToArray();
        var alike = new List<string>();
        for (int a = 0; a < levels.Length; a++)
            for (int b = a + 1; b < levels.Length; b++)
            {
                double r = Likeness(texts[a], texts[b]);
                if (r > MostAlike) alike.Add($"{levels[a]} and {levels[b]} are {r:P0} alike");
            }
        Assert.True(alike.Count == 0, string.Join("\n", alike));
    }

    /// <summary>A fixture pair shows what the measure counts: a file against itself is wholly alike, and one that
    /// only renames its board or its texts is still wholly alike.</summary>
    [Fact]
    public void TheLikenessSetsBoardsAndTextsAside()
    {
        const string a = """{"objects": [{"name": "Board", "rows": ["a b", "c d"]}, {"name": "X", "text": "one"}, {"n": 10}, {"n": 2}]}""";
        const string b = """{"objects": [{"name": "Plain", "rows": ["z z", "y y"]}, {"name": "Y", "Body.text": "two"}, {"n": 10}, {"n": 2}]}""";
        const string c = """{"objects": [{"name": "Board", "rows": ["a b", "c d"]}, {"name": "X", "text": "one"}, {"n": 10}, {"m": 7}]}""";
        Assert.Equal(1.0, Likeness(Significant(a), Significant(b)));
        double r = Likeness(Significant(a), Significant(c));
        Assert.True(r is > 0.8 and < 1.0, $"{r}");
        Assert.Equal(2.0 * 3 / 13, Likeness("abcdefgh", "xbcdy"), 6);
    }

    /// <summary>The file's content written compactly, without the board's rows and without any text a player reads
    /// or name an object goes by, so two levels compare by what they do.</summary>
    private static string Significant(string json)
    {
        JsonNode root = JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        SetAside(root);
        return root.ToJsonString();
    }

    private static void SetAside(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (string key in o.Select(p => p.Key).ToList())
                    if (key is "rows" or "legend" or "marks" or "name" || key.EndsWith("text", StringComparison.OrdinalIgnoreCase)) o.Remove(key);
                foreach ((_, JsonNode? value) in o) SetAside(value);
                break;
            case JsonArray a:
                foreach (JsonNode? item in a) SetAside(item);
                break;
        }
    }

    /// <summary>Twice the longest run of characters the two share in order, over all their characters: a number
    /// changed by a digit leaves the rest of its line alike, as a reader comparing the two files sees it. Worked out
    /// a machine word of <paramref name="a"/> at a time (the bit-parallel longest common subsequence).</summary>
    private static double Likeness(string a, string b)
    {
        if (a.Length + b.Length == 0) return 1;
        int words = (a.Length + 63) / 64;
        var matches = new Dictionary<char, ulong[]>();
        for (int i = 0; i < a.Length; i++)
        {
            if (!matches.TryGetValue(a[i], out ulong[]? m)) matches[a[i]] = m = new ulong[words];
            m[i / 64] |= 1UL << (i % 64);
        }
        var v = new ulong[words];
        Array.Fill(v, ulong.MaxValue);
        var none = new ulong[words];
        foreach (char c in b)
        {
            ulong[] m = matches.TryGetValue(c, out ulong[]? found) ? found : none;
            ulong carry = 0, borrow = 0;
            for (int w = 0; w < words; w++)
            {
                ulong u = v[w] & m[w];
                ulong sum = v[w] + u + carry;
                carry = sum < v[w] || (carry == 1 && sum == v[w]) ? 1UL : 0UL;
                ulong diff = v[w] - u - borrow;
                borrow = v[w] < u || (borrow == 1 && v[w] == u) ? 1UL : 0UL;
                v[w] = sum | diff;
            }
        }
        int common = 0;
        for (int i = 0; i < a.Length; i++)
            if ((v[i / 64] & (1UL << (i % 64))) == 0) common++;
        return 2.0 * common / (a.Length + b.Length);
    }
}
