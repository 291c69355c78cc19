using System.Globalization;
using System.Text;

namespace Zephran.Game.Editor;

/// <summary>
/// How the editor writes what it adds to a level: in the campaign's own form (a spawner's waves as a list over
/// defaults, one line per wave; pads, bundles, the Ship and the craft as copies of their templates placed by cell),
/// so a level made here reads like one written by hand.
/// </summary>
public static class LevelPieces
{
    public const string ShipTemplate = "level/ship";
    public const string CraftTemplate = "level/craft";
    public const string SpawnerTemplate = "level/spawner";
    public const string PadTemplate = "level/pickup_pad";
    public const string CreditsTemplate = "pickups/credit_pickup";

    /// <summary>The enemy a new wave brings until the designer picks another.</summary>
    public const string FirstEnemy = "enemies/enemy1a";

    /// <summary>Marks new pieces are drawn with, in the order the campaign uses them.</summary>
    public static string MarkLetters(PieceKind kind) => kind switch
    {
        PieceKind.Ship => "S",
        PieceKind.Craft => "Z",
        PieceKind.Spawner => "123456789",
        PieceKind.PickupPad => "PQTUVXY",
        PieceKind.Credits => "abcdefghijklopqstuvxyz",
        _ => "",
    };

    public static string Number(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    public static string Cell(char mark, int q, int r) =>
        mark != '\0' ? $"\"{mark}\"" : string.Create(CultureInfo.InvariantCulture, $"[{q}, {r}]");

    internal static string Quote(string s)
    {
        var b = new StringBuilder(s.Length + 2).Append('"');
        foreach (char c in s)
        {
            if (c is '"' or '\\') b.Append('\\').Append(c);
            else if (c < ' ') b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else b.Append(c);
        }
        return b.Append('"').ToString();
    }

    /// <summary>A new object entry of the level's list.</summary>
    public static string Entry(PieceKind kind, string name, string cell) => kind switch
    {
        PieceKind.Ship => $"{{\"name\": {Quote(name)}, \"template\": \"{ShipTemplate}\", \"cell\": {cell}, \"overrides\": {{\"Ship.health\": {{\"ref\": \"Level HUD/HUD/Top Bar/Ship Status/Health\"}}, \"Ship.shield\": {{\"ref\": \"Level HUD/HUD/Top Bar/Ship Status/Shield\"}}}}}}",
        PieceKind.Craft => $"{{\"name\": {Quote(name)}, \"template\": \"{CraftTemplate}\", \"cell\": {cell}, \"overrides\": {{\"Player.energy\": {{\"ref\": \"Level HUD/HUD/Top Bar/Craft Status/Energy\"}}}}}}",
        PieceKind.Spawner => $"{{ \"name\": {Quote(name)}, \"template\": \"{SpawnerTemplate}\", \"cell\": {cell},\n      \"overrides\": {SpawnerOverrides(5, new[] { new WaveLine(FirstEnemy, 3, 2, 10) })} }}",
        PieceKind.PickupPad => $"{{ \"name\": {Quote(name)}, \"template\": \"{PadTemplate}\", \"cell\": {cell}, \"overrides\": {{ \"PickupSpawner\": {{ \"startPickupTime\": 30, \"pickups\": {{\n      \"defaults\": {{\"timeToNextPickup\": 30}},\n      \"items\": [{{\"pickup\": {{\"template\": \"pickups/medkit\"}}}}, {{\"pickup\": {{\"template\": \"pickups/energy_capsule\"}}}}] }} }} }} }}",
        PieceKind.Credits => $"{{\"name\": {Quote(name)}, \"template\": \"{CreditsTemplate}\", \"cell\": {cell}, \"overrides\": {{\"CreditPickup.creditAmount\": 40}}}}",
        _ => throw new ArgumentException($"the editor does not make a {kind}", nameof(kind)),
    };

    /// <summary>A spawner's overrides: its first wait and its waves over defaults, each wave on its own line saying
    /// what differs from the defaults (the gaps most waves share).</summary>
    public static string SpawnerOverrides(double startWaveTime, IReadOnlyList<WaveLine> waves)
    {
        double gap = MostCommon(waves, w => w.Gap, 1);
        double next = MostCommon(waves, w => w.Next, 0);
        var b = new StringBuilder();
        b.Append("{ \"EnemySpawner\": { \"startWaveTime\": ").Append(Number(startWaveTime)).Append(", \"waves\": {\n");
        b.Append("        \"defaults\": {\"timeBetweenSpawns\": ").Append(Number(gap)).Append(", \"timeToNextWave\": ").Append(Number(next)).Append("},\n");
        b.Append("        \"items\": [");
        for (int i = 0; i < waves.Count; i++)
        {
            WaveLine w = waves[i];
            b.Append(i == 0 ? "\n" : ",\n");
            b.Append("          {\"enemy\": {\"template\": ").Append(Quote(w.Enemy)).Append("}, \"enemyCount\": ")
                .Append(w.Count.ToString(CultureInfo.InvariantCulture));
            if (w.Gap != gap) b.Append(", \"timeBetweenSpawns\": ").Append(Number(w.Gap));
            if (w.Next != next) b.Append(", \"timeToNextWave\": ").Append(Number(w.Next));
            b.Append('}');
        }
        b.Append(waves.Count > 0 ? "\n        ]\n" : "]\n");
        b.Append("      } } }");
        return b.ToString();
    }

    private static double MostCommon(IReadOnlyList<WaveLine> waves, Func<WaveLine, double> of, double fallback)
    {
        double best = fallback;
        int bestCount = 0;
        for (int i = 0; i < waves.Count; i++)
        {
            double v = of(waves[i]);
            int n = 0;
            for (int j = 0; j < waves.Count; j++)
                if (of(waves[j]) == v) n++;
            if (n > bestCount)
            {
                best = v;
                bestCount = n;
            }
        }
        return best;
    }
}
