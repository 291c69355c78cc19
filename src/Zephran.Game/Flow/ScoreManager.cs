using Zephran.Engine.UI;
using Zephran.Game.Combatants;

namespace Zephran.Game.Flow;

/// <summary>Rates a won level by the Ship's remaining health, shows the stars and keeps the best rating.</summary>
public sealed class ScoreManager : Component
{
    [ThreadStatic] private static ScoreManager? scoreManager;

    [NonSerialized] public int numberStars;
    public ProgressGroup totalStarsProgressGroup;

    [NonSerialized] public Ship? ship;

    public static ScoreManager? Instance() => Singleton.Get(ref scoreManager, "ScoreManager");

    public override void Start() => FindShip();

    private void FindShip() => ship = GameObject.FindWithTag("Ship")?.GetComponent<Ship>();

    /// <summary>One star below half health, two below 90 %, three from 90 % up.</summary>
    public static int StarsFor(float healthFraction) => healthFraction < 0.5f ? 1 : healthFraction < 0.9f ? 2 : 3;

    /// <summary>The Ship's health as a fraction of full; 0 when the level has no Ship.</summary>
    public float ShipHealthFraction => ship != null && ship.health != null ? ship.health.Value : 0f;

    public void DisplayEndScore()
    {
        // A victory on the very first frame comes before this component's own first-frame step.
        if (ship == null) FindShip();
        float v = ShipHealthFraction;
        numberStars = StarsFor(v);
        // A level of the player's own folder keeps its stars apart: it has no place in the campaign's table.
        if (PlayerLevels.LevelOf(SceneManager.GetActiveScene().name) is PlayerLevel own) PlayerLevelStars.Store(own.FileName, numberStars);
        else StoreStarsPerLevel(SceneManager.GetActiveScene().buildIndex - 2, numberStars);
        if (totalStarsProgressGroup != null) totalStarsProgressGroup.SetProgress(numberStars);
    }

    /// <summary>Keeps the better of the stored and the new rating of level <paramref name="_level"/> (1-based).</summary>
    private void StoreStarsPerLevel(int _level, int _numberStars)
    {
        GameControl? control = GameControl.control;
        if (control == null || _level < 1) return;
        int i = _level - 1;
        control.numberStarsPerLevel ??= Array.Empty<int>();
        // Levels added after a save was made may lie beyond the stored table: grow it rather than fail.
        if (i >= control.numberStarsPerLevel.Length)
        {
            int[] grown = control.numberStarsPerLevel;
            Array.Resize(ref grown, i + 1);
            control.numberStarsPerLevel = grown;
        }
        if (control.numberStarsPerLevel[i] < _numberStars) control.numberStarsPerLevel[i] = _numberStars;
    }
}
