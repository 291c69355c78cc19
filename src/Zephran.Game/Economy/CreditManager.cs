using System.Globalization;
using Zephran.Engine.Content;
using Zephran.Engine.UI;

namespace Zephran.Game.Economy;

/// <summary>The level's balance, shown in the HUD's credit counter.</summary>
public class CreditManager : Component
{
    /// <summary>The most a level may start with: a million, so that with every enemy's pay and every bundle on
    /// top the balance stays far below where a whole number turns over.</summary>
    public const int MostCredit = 1_000_000;

    public Text? creditText;
    [Limit(0, MostCredit)] public int startingCredit;
    [Limit(0, MostCredit)] public int credit;

    [ThreadStatic] private static CreditManager? creditManager;

    public static CreditManager? Instance() => Singleton.Get(ref creditManager, "CreditManager");

    public override void Start()
    {
        credit = startingCredit;
        DisplayCredit();
    }

    public void AddCredit(int _credit)
    {
        // Saturates rather than turning over: a long run of kills must never show a negative balance.
        credit = (int)Math.Clamp((long)credit + _credit, int.MinValue, int.MaxValue);
        DisplayCredit();
    }

    /// <summary>Spends only what the balance covers; a larger request changes nothing.</summary>
    public void SubtractCredit(int _credit)
    {
        if (credit >= _credit) credit -= _credit;
        DisplayCredit();
    }

    private void DisplayCredit()
    {
        if (creditText != null) creditText!.text = credit.ToString(CultureInfo.InvariantCulture);
    }
}
