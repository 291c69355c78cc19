namespace Zephran.Engine.UI;

/// <summary>A row of <see cref="count"/> marks (stars) of which <see cref="achieved"/> are lit; as a page marker
/// (<see cref="onlyCurrent"/>) only the achieved-th is lit, so the last page does not read as "all done".</summary>
public sealed class ProgressGroup : Component
{
    [Content.Limit(0, 100)] public int count = 3;
    public int achieved;
    public ImageShape markShape = ImageShape.Star;
    public Color onColor = new(1f, 0.82f, 0.2f);
    public Color offColor = new(1f, 1f, 1f, 0.2f);
    public bool onlyCurrent;

    public void SetProgress(int value) => achieved = Math.Clamp(value, 0, count);

    /// <summary>Whether the mark at this index (from 0) is drawn lit.</summary>
    public bool IsLit(int index) => onlyCurrent ? index == achieved - 1 : index < achieved;
}
