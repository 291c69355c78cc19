namespace Zephran.Game.UI;

/// <summary>
/// A piece of the interface that can stand in more than one arrangement (a column as two, the wave panel in its
/// compact form). Where the first arrangement does not fit the window at the chosen interface scale, the
/// <see cref="InterfaceScaler"/> tries the others, in order, before it makes the piece smaller.
/// </summary>
public interface IArrangeable
{
    /// <summary>How many arrangements there are; the first is the designed one.</summary>
    int Arrangements { get; }

    /// <summary>How much larger a later arrangement must let the piece stand to be taken over an earlier one (1.1: a
    /// tenth). A column keeps its one column for a small gain; the wave panel folds rather than shrink at all.</summary>
    float WorthGrowing { get; }

    /// <summary>Stands the piece in arrangement <paramref name="n"/> (1 to <see cref="Arrangements"/>), sized for
    /// the most it can show, so the scaler measures the room it may come to need.</summary>
    void Arrange(int n);
}
