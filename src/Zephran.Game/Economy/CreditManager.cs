using System.Globalization;
using Zephran.Engine.UI;

namespace Zephran.Game.Economy;

/// <summary>The level's balance, shown in the HUD's credit counter.</summary>
public class CreditManager : Component
{
    public Text? creditText;
    public int startingCredit;
    public int credit;

    [ThreadStatic] private static CreditManager? creditManager;

    public static CreditManager? Instance() => Singleton.Get(ref creditManager, "CreditManager");

    public override void Start()
    {
        credit = startingCredit;
        DisplayCredit();
    }

    public void AddCredit(int _credit)
    {
        credit += _credit;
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
