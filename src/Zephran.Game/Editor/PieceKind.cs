namespace Zephran.Game.Editor;

/// <summary>What stands on a cell of a level: the things the editor places and moves.</summary>
public enum PieceKind
{
    Ship,
    Craft,
    Spawner,
    PickupPad,
    Credits,
    /// <summary>Anything else placed by cell (a rock, a pickup lying ready): shown, moved and removed, never made.</summary>
    Other,
}
