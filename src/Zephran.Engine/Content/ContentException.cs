namespace Zephran.Engine.Content;

/// <summary>
/// Broken level content: names the file (as "content/..."), the JSON path inside it and what was expected there.
/// Raised before any object of the scene or template is created.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem)
        : base(Format(file, jsonPath, problem))
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public ContentException(string file, string jsonPath, string problem, Exception inner)
        : base(Format(file, jsonPath, problem), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The file, relative to the content folder and prefixed "content/".</summary>
    public string File { get; }

    /// <summary>Where in the file, as "$.objects[2].components[0].color"; empty for the file as a whole.</summary>
    public string JsonPath { get; }

    /// <summary>What was wrong, without file and path.</summary>
    public string Problem { get; }

    private static string Format(string file, string jsonPath, string problem) =>
        string.IsNullOrEmpty(jsonPath) ? $"{file}: {problem}" : $"{file} at {jsonPath}: {problem}";
}
