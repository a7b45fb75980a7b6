using System.Globalization;
using Bellows;
using Bellows.UI;
using VexaCore.Utils;
using VexaGameplay;

namespace Ironmere.UI;

/// <summary>Shows the default-currency balance as "$" and the amount, refreshed on every change of the bank.</summary>
public class BalanceLabel : Behaviour
{
    [SerializeField] private Text? m_label = null;
    [SerializeField] private string m_prefix = "$";

    protected override void OnEnable()
    {
        BaseBank.MoneyValueChanged += OnMoneyValueChanged;
        Refresh();
    }

    protected override void OnDisable() => BaseBank.MoneyValueChanged -= OnMoneyValueChanged;

    protected override void Start() => Refresh();

    private void OnMoneyValueChanged(long totalAmount, string currencyID, long diffAmount)
    {
        // Other currencies have their own widgets; this one only follows the default.
        if (!string.IsNullOrEmpty(currencyID)) return;
        Show(totalAmount);
    }

    private void Refresh()
    {
        // Asking for the instance would make a bank that cannot exist (the bank is abstract); wait for the scene's.
        if (!MonoSingleton<BaseBank>.Exist) return;
        Show(BaseBank.Instance!.Money());
    }

    private void Show(long amount)
    {
        if (!IsAlive(m_label)) m_label = GetComponent<Text>();
        if (m_label is null) return;
        m_label.text = m_prefix + amount.ToString("#,##0", CultureInfo.InvariantCulture);
    }
}
