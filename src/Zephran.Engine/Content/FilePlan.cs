namespace Zephran.Engine.Content;

/// <summary>A scene or template file, checked and turned into nodes and value plans; built as often as needed.</summary>
internal sealed class FilePlan(string name, string file, bool isTemplate)
{
    public string Name { get; } = name;
    /// <summary>The file as shown in errors ("content/templates/tiles/grass.json").</summary>
    public string File { get; } = file;
    public bool IsTemplate { get; } = isTemplate;

    /// <summary>Top-level objects in file order (a template has exactly one), including scene roots that are
    /// attached under another object with "parent".</summary>
    public List<VNode> Roots { get; } = new();

    /// <summary>Templates named as field values, checked once this plan is complete (they may name this very file).</summary>
    public List<(TemplateRefPlan Plan, string JsonPath)> TemplateRefs { get; } = new();

    /// <summary>Every template this file copies or names, so a build can check them all first.</summary>
    public HashSet<string> TemplatesUsed { get; } = new(StringComparer.Ordinal);

    /// <summary>Marks drawn on the file's board, by letter: the cell each stands on, for objects placed with "cell".</summary>
    public Dictionary<char, (int Q, int R)> Marks { get; } = new();

    /// <summary>Set once every template this file depends on, directly or not, has been checked.</summary>
    public bool ClosureChecked { get; set; }
}
