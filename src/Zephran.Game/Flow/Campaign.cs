using System.Runtime.CompilerServices;
using System.Text.Json;
using Zephran.Engine.Content;

namespace Zephran.Game.Flow;

/// <summary>
/// The campaign as content/campaign.json writes it: the chapters in order, each with its title, its name, its
/// accent colour, the music its levels play and its levels. The levels follow the menus in the scene list in this
/// order, so level N is the campaign's Nth level and its stars sit at entry N − 1 of the progress file; level select
/// builds its pages from it and the balance report its chapters. A library opened without a campaign file (a test's
/// own folder) gets one chapter of every level its scene list has.
/// </summary>
public sealed class Campaign
{
    public const string FileName = "campaign.json";
    public const string DisplayFile = "content/" + FileName;

    /// <summary>The accent of a chapter page that names none.</summary>
    public const string DefaultTheme = "#7fdcff";

    public sealed record Level(int Number, string Scene, string Name);

    public sealed record Chapter(string Title, string Name, string Theme, string Music, IReadOnlyList<Level> Levels)
    {
        public int First => Levels.Count > 0 ? Levels[0].Number : 0;
        public int Last => Levels.Count > 0 ? Levels[^1].Number : 0;
    }

    private static readonly ConditionalWeakTable<ISceneSource, Campaign> Registered = new();
    private static readonly Lazy<Campaign> ShippedCampaign = new(() => Of(GameContent.Open()));

    public Campaign(IReadOnlyList<Chapter> chapters)
    {
        Chapters = chapters;
        var all = new List<Level>();
        foreach (Chapter c in chapters) all.AddRange(c.Levels);
        Levels = all;
    }

    public IReadOnlyList<Chapter> Chapters { get; }

    /// <summary>Every level in play order; level N at index N − 1.</summary>
    public IReadOnlyList<Level> Levels { get; }

    /// <summary>The highest level that can ever be unlocked; winning it marks the game as finished.</summary>
    public int LastLevel => Levels.Count;

    /// <summary>The campaign of the shipped content folder (for reports made away from a running game).</summary>
    public static Campaign Shipped => ShippedCampaign.Value;

    /// <summary>The campaign of the running game's scenes.</summary>
    public static Campaign Current => Of(Host.Current.Scenes.Source);

    /// <summary>The campaign <paramref name="scenes"/> was opened with, or one chapter of its listed levels.</summary>
    public static Campaign Of(ISceneSource? scenes)
    {
        if (scenes is null) return new Campaign(Array.Empty<Chapter>());
        if (Registered.TryGetValue(scenes, out Campaign? known)) return known;
        var levels = new List<Level>();
        for (int i = LevelManager.FirstLevelBuildIndex; i < scenes.SceneNames.Count; i++)
            levels.Add(new Level(levels.Count + 1, scenes.SceneNames[i], ""));
        return new Campaign(levels.Count == 0 ? Array.Empty<Chapter>() : new[] { new Chapter("LEVELS", "", DefaultTheme, "", levels) });
    }

    /// <summary>The chapter holding level <paramref name="number"/>, by its index; -1 for none.</summary>
    public int ChapterOf(int number)
    {
        for (int c = 0; c < Chapters.Count; c++)
            if (number >= Chapters[c].First && number <= Chapters[c].Last) return c;
        return -1;
    }

    /// <summary>The music of the chapter a level belongs to; null for a scene that is no campaign level or a chapter
    /// that names none.</summary>
    public string? MusicOf(string scene)
    {
        Level? level = LevelOf(scene);
        return level is null || ChapterOf(level.Number) is not (>= 0 and var c) || Chapters[c].Music.Length == 0 ? null : Chapters[c].Music;
    }

    /// <summary>The level a scene is, or null for a scene that is no campaign level.</summary>
    public Level? LevelOf(string scene)
    {
        foreach (Level l in Levels)
            if (l.Scene == scene) return l;
        return null;
    }

    /// <summary>Reads the campaign file of <paramref name="library"/>'s folder, if it has one, and appends its
    /// levels to the library's scene list. A broken file raises one <see cref="ContentException"/> naming the JSON
    /// path and what was expected.</summary>
    public static void Attach(ContentLibrary library)
    {
        string full = System.IO.Path.Combine(library.Root, FileName);
        if (SafeFile.KindOf(full) == FileKind.Missing) return;
        Campaign campaign = Parse(ReadFile(full));
        var scenes = new List<(string, string)>();
        for (int c = 0; c < campaign.Chapters.Count; c++)
            for (int l = 0; l < campaign.Chapters[c].Levels.Count; l++)
                scenes.Add((campaign.Chapters[c].Levels[l].Scene, $"$.chapters[{c}].levels[{l}]"));
        library.AddScenes(scenes, DisplayFile);
        Registered.AddOrUpdate(library, campaign);
    }

    private static JsonElement ReadFile(string full)
    {
        ReadOutcome outcome = SafeFile.TryRead(full, ContentLibrary.MaxFileBytes, out byte[] bytes, out string problem);
        if (outcome != ReadOutcome.Read) throw new ContentException(DisplayFile, "", $"the file could not be read: {problem}");
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes.AsMemory(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(DisplayFile, "", $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", e);
        }
    }

    /// <summary>The campaign a parsed campaign file describes (see docs/CONTENT.md for its form).</summary>
    public static Campaign Parse(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("chapters", out JsonElement list))
            throw Problem("$", "expected { \"chapters\": [ ... ] }");
        foreach (JsonProperty p in root.EnumerateObject())
            if (p.Name != "chapters") throw Problem("$." + p.Name, $"unknown key '{p.Name}' (the campaign has \"chapters\")");
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw Problem("$.chapters", "expected a list of at least one chapter");
        var chapters = new List<Chapter>();
        int number = 0;
        int c = 0;
        foreach (JsonElement ch in list.EnumerateArray())
        {
            string at = $"$.chapters[{c}]";
            if (ch.ValueKind != JsonValueKind.Object) throw Problem(at, "expected a chapter: { \"title\": ..., \"levels\": [ ... ] }");
            string title = "", name = "", theme = DefaultTheme, music = "";
            JsonElement? levels = null;
            foreach (JsonProperty p in ch.EnumerateObject())
            {
                string key = $"{at}.{p.Name}";
                switch (p.Name)
                {
                    case "title": title = Text(p.Value, key); break;
                    case "name": name = Text(p.Value, key); break;
                    case "theme":
                        theme = Text(p.Value, key);
                        if (!Color.TryParseHex(theme, out _)) throw Problem(key, $"expected the chapter's accent as a colour like \"#7fdcff\", found \"{theme}\"");
                        break;
                    case "music": music = Text(p.Value, key); break;
                    case "levels": levels = p.Value; break;
                    default: throw Problem(key, $"unknown key '{p.Name}' (a chapter has \"title\", \"name\", \"theme\", \"music\" and \"levels\")");
                }
            }
            if (title.Length == 0) throw Problem(at, "expected the chapter's \"title\" (shown at the top of its page)");
            if (levels is not JsonElement ls || ls.ValueKind != JsonValueKind.Array || ls.GetArrayLength() == 0)
                throw Problem(at + ".levels", "expected a list of at least one level");
            var own = new List<Level>();
            int l = 0;
            foreach (JsonElement level in ls.EnumerateArray())
            {
                string lat = $"{at}.levels[{l++}]";
                own.Add(ParseLevel(level, lat, ++number));
            }
            chapters.Add(new Chapter(title, name, theme, music, own));
            c++;
        }
        return new Campaign(chapters);
    }

    private static Level ParseLevel(JsonElement level, string at, int number)
    {
        if (level.ValueKind == JsonValueKind.String) return new Level(number, Text(level, at), "");
        if (level.ValueKind != JsonValueKind.Object)
            throw Problem(at, "expected a level: { \"scene\": \"02 Level_01\", \"name\": \"Outpost\" } or just its scene name");
        string scene = "", name = "";
        foreach (JsonProperty p in level.EnumerateObject())
        {
            string key = $"{at}.{p.Name}";
            if (p.Name == "scene") scene = Text(p.Value, key);
            else if (p.Name == "name") name = Text(p.Value, key);
            else throw Problem(key, $"unknown key '{p.Name}' (a level has \"scene\" and \"name\")");
        }
        if (scene.Length == 0) throw Problem(at, "expected the level's \"scene\" (its file's name below content/scenes without .json)");
        return new Level(number, scene, name);
    }

    private static string Text(JsonElement e, string at) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Problem(at, $"expected a text, found {e.ValueKind.ToString().ToLowerInvariant()}");

    private static ContentException Problem(string at, string problem) => new(DisplayFile, at, problem);
}
