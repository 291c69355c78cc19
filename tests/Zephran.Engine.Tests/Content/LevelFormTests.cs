/*
 * Checks the level-file shorthands by writing small JSON scenes and templates to a temporary
 * folder, building scene S through a ContentLibrary and reading back the fields of the resulting
 * Probe components. Each test owns its TempContent and writes its files before it calls
 * BuildScene. Refused input is checked by the JSON path that the ContentException carries, so the
 * error has to point at the exact field.
 */
using System.Numerics;
using Zephran.Engine.Content;

namespace Zephran.Engine.Tests.Content;

/// <summary>The forms that keep a level file short: a board drawn as it looks, objects placed by cell, template
/// copies changed by what differs, and lists of records written over shared defaults.</summary>
public class LevelFormTests
{
    /// <summary>
    /// The marks stand in the drawing in place of letters: S covers the centre and counts as d, N
    /// covers [0, 1] and counts as b. Without the marks entry those two cells would have no tile.
    /// </summary>
    private const string Board = "'cells': { 'legend': { 'a': 'A', 'b': 'B', 'c': 'C', 'd': 'D', 'e': 'E', 'f': 'F', 'g': 'G' }, 'marks': { 'S': 'd', 'N': 'b' }, 'rows': ['  a N', ' c S e', '  f g'] }";

    [Fact]
    public void ADrawnBoardFillsTheListInTheBoardsOrder_AndMarksAndCellsPlaceObjects()
    {
        using var content = new TempContent();
        // The two dollar signs make single braces plain JSON, and only the doubled ones around
        // Board are filled in. The board comes last in the list, so the marks S and N have to
        // resolve for objects written before it.
        content.Scene("S", $$"""
            { 'objects': [
              { 'name': 'Ship', 'cell': 'S' },
              { 'name': 'Spawner', 'cell': 'N' },
              { 'name': 'Pickup', 'cell': [1, -1] },
              { 'name': 'Board', 'components': [ { 'type': 'Probe', {{Board}} } ] } ] }
            """);
        IReadOnlyList<GameObject> roots = content.Open().BuildScene("S");
        // List order is centre first, then (0,-1), (-1,0), (-1,1), (0,1), (1,0), (1,-1); the marks keep their tiles.
        Assert.Equal(new[] { "D", "F", "C", "A", "B", "E", "G" }, roots[3].GetComponent<Probe>()!.cells);
        Assert.Equal(Vector3.Zero, roots[0].transform.position);
        // N is drawn second in the top row, which is cell [0, 1]; TinyBoard places it at x = 0 +
        // 0.5 * 1 and z = 1.
        Assert.Equal(new Vector3(0.5f, 0, 1), roots[1].transform.position);
        Assert.Equal(new Vector3(0.5f, 0, -1), roots[2].transform.position);
    }

    [Fact]
    public void WithoutABoardLayout_DrawnBoardsAndCellsAreRefused()
    {
        using var content = new TempContent();
        content.Scene("S", $"{{ 'objects': [ {{ 'components': [ {{ 'type': 'Probe', {Board} }} ] }} ] }}");
        ContentException board = Assert.Throws<ContentException>(() => content.OpenWithoutBoard().BuildScene("S"));
        Assert.Equal("$.objects[0].components[0].cells", board.JsonPath);
        // Writing S again replaces the first scene, so the second refusal can only come from the
        // cell.
        content.Scene("S", "{ 'objects': [ { 'name': 'A', 'cell': [0, 0] } ] }");
        ContentException cell = Assert.Throws<ContentException>(() => content.OpenWithoutBoard().BuildScene("S"));
        Assert.Equal("$.objects[0].cell", cell.JsonPath);
    }

    [Fact]
    public void NestedOverridesChangeOnlyWhatTheyName_RecordsMergeKeyByKey_ListsAreReplacedWhole()
    {
        using var content = new TempContent();
        content.Template("spawner", """
            { 'name': 'Spawner', 'components': [ { 'type': 'Probe', 'count': 1, 'title': 'portal',
                'single': { 'enemyCount': 5, 'timeBetweenSpawns': 3, 'spacing': { 'gap': 2, 'lanes': 3 } },
                'waves': [ { 'enemyCount': 1 }, { 'enemyCount': 2 }, { 'enemyCount': 3 } ] } ],
              'children': [ { 'name': 'Portal', 'components': [ { 'type': 'Probe', 'speed': 1, 'title': 'ring' } ] } ] }
            """);
        // Both copies use the same template but write their overrides differently: the first nests
        // objects, the second uses dotted keys and a slash to reach the child.
        content.Scene("S", """
            { 'objects': [
              { 'template': 'spawner', 'overrides': {
                  'Probe': { 'count': 4, 'single': { 'enemyCount': 2, 'spacing': { 'lanes': 5 } }, 'waves': [ { 'enemyCount': 9 } ] },
                  'Portal': { 'Probe': { 'speed': 2 } } } },
              { 'template': 'spawner', 'overrides': { 'Probe.single': { 'timeBetweenSpawns': 1 }, 'Portal/Probe.title': 'gate' } } ] }
            """);
        IReadOnlyList<GameObject> roots = content.Open().BuildScene("S");
        Probe nested = roots[0].GetComponent<Probe>()!;
        Assert.Equal((4, "portal"), (nested.count, nested.title));
        // Only enemyCount and lanes were named; timeBetweenSpawns 3 and gap 2 come from the
        // template, which shows that the merge goes down into spacing as well.
        Assert.Equal((2, 3f, 2f, 5), (nested.single.enemyCount, nested.single.timeBetweenSpawns, nested.single.spacing.gap, nested.single.spacing.lanes));
        // The template has three waves and the override one, so a merge by position would have
        // left 9, 2, 3.
        Assert.Equal(new[] { 9 }, nested.waves.Select(w => w.enemyCount));
        Probe portal = roots[0].transform.Find("Portal")!.gameObject.GetComponent<Probe>()!;
        Assert.Equal((2f, "ring"), (portal.speed, portal.title));

        Probe dotted = roots[1].GetComponent<Probe>()!;
        // The values 5 and 3 are the template's own, so the first copy's overrides (2 and 5) must
        // not have leaked into the template.
        Assert.Equal((5, 1f, 3), (dotted.single.enemyCount, dotted.single.timeBetweenSpawns, dotted.single.spacing.lanes));
        Assert.Equal(3, dotted.waves.Length);
        Assert.Equal("gate", roots[1].transform.Find("Portal")!.gameObject.GetComponent<Probe>()!.title);
    }

    [Fact]
    public void ListItemsOverDefaults_TakeTheDefaultsForWhatTheyLeaveOut_AndMergeNestedRecords()
    {
        using var content = new TempContent();
        content.Template("enemy", "{ 'name': 'Enemy' }").Template("boss", "{ 'name': 'Boss' }");
        content.Scene("S", """
            { 'objects': [ { 'components': [ { 'type': 'Probe', 'waves': {
                'defaults': { 'enemyCount': 3, 'enemy': { 'template': 'enemy' }, 'spacing': { 'gap': 4, 'lanes': 2 } },
                'items': [ {}, { 'enemyCount': 7, 'spacing': { 'lanes': 6 } }, { 'enemy': { 'template': 'boss' }, 'timeBetweenSpawns': 9 } ] } } ] } ] }
            """);
        Probe.Wave[] waves = content.Open().BuildScene("S")[0].GetComponent<Probe>()!.waves;
        Assert.Equal(new[] { 3, 7, 3 }, waves.Select(w => w.enemyCount));
        Assert.Equal(new[] { "Enemy", "Enemy", "Boss" }, waves.Select(w => w.enemy.name));
        Assert.Equal(new[] { 2f, 2f, 9f }, waves.Select(w => w.timeBetweenSpawns)); // 2 is the record's own default
        // The second item names only lanes, so it keeps gap 4 from the defaults; replacing the
        // whole record would give gap 1, the field initialiser in Spacing.
        Assert.Equal(new[] { (4f, 2), (4f, 6), (4f, 2) }, waves.Select(w => (w.spacing.gap, w.spacing.lanes)));
        // Items that take the same defaults still need records of their own, or changing one
        // wave's spacing at run time would change the other's.
        Assert.NotSame(waves[0].spacing, waves[2].spacing);
    }
}
