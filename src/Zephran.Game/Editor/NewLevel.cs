/*
 * Builds the starting level as JSON text by appending its pieces strictly in file order. Three
 * places depend on each other: the letters S, Z and 1 are drawn in the board rows, given a ground
 * tile in the marks table, and passed to the Ship, craft and spawner entries appended later.
 * LevelText finds those pieces on the board through the letters, so a letter changed in one place
 * has to change in all three.
 */
using System.Text;
using Zephran.Game.Board;

namespace Zephran.Game.Editor;

/// <summary>
/// The level a designer starts from: chapter 1's tiles, an open board with the Ship in the middle, the craft beside
/// it and one spawner at the far edge, and everything else a level needs to be won and lost, written in the form the
/// campaign's levels are.
/// </summary>
public static class NewLevel
{
    public static string Text(string title)
    {
        var b = new StringBuilder();
        b.Append("{\n  \"objects\": [\n    {\n      \"name\": \"Board\",\n      \"components\": [\n        {\n          \"type\": \"Map\",\n");
        for (int i = 1; i <= 6; i++) b.Append("          \"BorderHex").Append(i).Append("\": {\"template\": \"tiles/border").Append(i).Append("\"},\n");
        b.Append("          \"hexagonPositions\": {\n            \"legend\": {\n");
        string[] legend =
        {
            "\".\": {\"template\": \"tiles/ground\"}", "\",\": {\"template\": \"tiles/ground_dark\"}", "\":\": {\"template\": \"tiles/ground_light\"}",
            "\"m\": {\"template\": \"tiles/mud\"}", "\"n\": {\"template\": \"tiles/mud_wet\"}", "\"r\": {\"template\": \"tiles/rocks\"}",
            "\"R\": {\"template\": \"tiles/rocks_tall\"}", "\"w\": {\"template\": \"tiles/water\"}",
        };
        // JSON allows no comma after a last member, so the final legend entry ends in a bare line
        // break; the rows below keep the same rule.
        for (int i = 0; i < legend.Length; i++) b.Append("              ").Append(legend[i]).Append(i < legend.Length - 1 ? ",\n" : "\n");
        b.Append("            },\n            \"marks\": {\"S\": \".\", \"Z\": \".\", \"1\": \".\"},\n            \"rows\": [\n");
        DesignedBoardLayout layout = DesignedBoardLayout.Instance;
        for (int row = 0; row < layout.RowCount; row++)
        {
            b.Append("              \"");
            int r = DesignedBoardLayout.Radius - row;
            // A row |r| steps from the middle gets |r| leading spaces. Letters in a row stand two
            // columns apart, so each space shifts it by half a cell and the text takes the
            // hexagon's shape. LevelText skips spaces, so the indent does not affect which cell a
            // letter belongs to.
            b.Append(' ', Math.Abs(r));
            for (int k = 0; k < layout.CellsInRow(row); k++)
            {
                (int q, int cr) = layout.CellAt(row, k);
                // Each mark is drawn on one cell only, because LevelText takes the first cell
                // carrying the letter and leaves out a piece whose letter is not drawn.
                char c = (q, cr) switch
                {
                    (0, 0) => 'S',
                    (0, -1) => 'Z',
                    (-5, 10) => '1',
                    _ => '.',
                };
                if (k > 0) b.Append(' ');
                b.Append(c);
            }
            b.Append(row < layout.RowCount - 1 ? "\",\n" : "\"\n");
        }
        b.Append("            ]\n          }\n        }\n      ]\n    },\n");
        b.Append("    {\"name\": \"Grid\", \"components\": [{\"type\": \"HexGrid\", \"displayGridGizmos\": true, \"unwalkableMask\": [\"Unwalkable\", \"Border\"], \"walkableRegions\": [{\"terrainMask\": [\"Ground\"], \"terrainPenalty\": 0}, {\"terrainMask\": [\"Mud\"], \"terrainPenalty\": 4}]}, {\"type\": \"Pathfinding\"}, {\"type\": \"PathRequestManager\"}]},\n");
        b.Append("    ").Append(LevelPieces.Entry(PieceKind.Ship, "Ship", "\"S\"")).Append(",\n");
        b.Append("    ").Append(LevelPieces.Entry(PieceKind.Craft, "Zephran", "\"Z\"")).Append(",\n");
        b.Append("    {\"name\": \"Main Camera\", \"template\": \"level/camera\"},\n");
        b.Append("    {\"template\": \"audio/music_manager\", \"overrides\": {\"AudioSource.clip\": {\"clip\": \"music/chapter1\"}}},\n");
        b.Append("    {\"template\": \"audio/sound_effects_manager\"},\n");
        b.Append("    {\"template\": \"flow/game_control\"},\n");
        b.Append("    {\"name\": \"Enemy Count Manager\", \"components\": [{\"type\": \"EnemyCountManager\", \"winLevelAudio\": {\"clip\": \"sfx/victory\"}}]},\n");
        b.Append("    {\"template\": \"level/hud\", \"overrides\": {\"Managers/CreditManager.startingCredit\": 100}},\n");
        // The title is the caller's own text, so Quote writes it as a JSON string, surrounding
        // quotation marks included; the literals on either side therefore have none.
        b.Append("    {\"name\": \"Level Start\", \"template\": \"level/level_start\", \"overrides\": {\"Canvas/Info/Panel/Title/Text.text\": ")
            .Append(LevelPieces.Quote(title)).Append(", \"Canvas/Info/Panel/Body/Text.text\": \"A level made in the editor. Keep the Ship alive until every wave is gone.\"}},\n");
        // The last object of the list, hence no comma; anything appended after it needs one here.
        b.Append("    ").Append(LevelPieces.Entry(PieceKind.Spawner, "Spawner 1", "\"1\"")).Append('\n');
        b.Append("  ]\n}\n");
        return b.ToString();
    }
}
