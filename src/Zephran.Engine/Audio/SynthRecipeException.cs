namespace Zephran.Engine.Audio;

/// <summary>A sound recipe that cannot be rendered. <see cref="Field"/> is the JSON path of the culprit
/// ("voices[1].envelope.attack"); the content loader adds the file name.</summary>
public sealed class SynthRecipeException : FormatException
{
    public SynthRecipeException(string field, string problem)
        : base(field.Length == 0 ? problem : $"{field}: {problem}")
    {
        Field = field;
        Problem = problem;
    }

    public string Field { get; }
    public string Problem { get; }
}
