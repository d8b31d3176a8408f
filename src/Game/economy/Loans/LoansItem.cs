using Platform;
using Platform.UI;

namespace OrvGame.Loans;

/// <summary>One debt's row in the phone's loans list: its icon, kind, amount, days left and repay button.</summary>
public sealed class LoansItem : Component
{
    public Image? icon;
    public Label? typeName;
    public Label? money;
    public Label? day;
    public Button? repay;
}
