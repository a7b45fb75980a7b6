using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using Ironmere.Tests.Fixtures;
using Ironmere.Tests.Sdk;
using VexaGameplay;

namespace Ironmere.Tests.Economy;

/// <summary>Every payment floats up and fades; the income line counts the line's own earnings of the last minute.</summary>
public sealed class FloatingPayTests : IDisposable
{
    private readonly SdkFixture _sdk = new();
    private readonly AuthoredContent _content = new();
    private readonly FloatingPay _pay;

    public FloatingPayTests()
    {
        MoneyLedger.Install(_sdk.World.World);
        new GameObject("Bank").AddComponent<LocalBank>();
        _pay = _content.Place("Pay", """
            { "components": [ { "type": "RectTransform" }, { "type": "FloatingPay", "m_labelTemplate": "#Pay/Label" } ],
              "children": [ { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """).GetComponent<FloatingPay>()!;
        _sdk.World.Step();
    }

    public void Dispose()
    {
        _sdk.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Each_payment_floats_once_and_fades_and_spending_floats_nothing()
    {
        Payments.PayIn(2, MoneySources.HITS);
        Payments.PayIn(40, MoneySources.WEAPONS);
        Payments.PayIn(100, MoneySources.STAGE_REWARD);
        Payments.PayIn(1200, MoneySources.OFFLINE_EARNINGS);
        Payments.Spend(10);
        Assert.Equal(["+$2", "+$40", "+$100", "+$1,200"], _pay.Showing);

        _sdk.World.StepSeconds(FloatingPay.RISE_TIME + 0.1f);
        Assert.Empty(_pay.Showing);
    }

    [Fact]
    public void The_income_line_counts_hits_and_weapons_of_the_last_minute_only()
    {
        Payments.PayIn(2, MoneySources.HITS);
        Payments.PayIn(40, MoneySources.WEAPONS);
        Payments.PayIn(100, MoneySources.STAGE_REWARD);
        Payments.PayIn(500, MoneySources.DEVELOPER);
        Assert.Equal(42, _pay.IncomePerMinute);

        _sdk.World.StepSeconds(30f);
        Payments.PayIn(2, MoneySources.HITS);
        Assert.Equal(44, _pay.IncomePerMinute);
        _sdk.World.StepSeconds(35f);
        Assert.Equal(2, _pay.IncomePerMinute);
        _sdk.World.StepSeconds(120f);
        Assert.Equal(0, _pay.IncomePerMinute);
    }

    [Fact]
    public void More_payments_at_once_than_labels_keep_the_newest()
    {
        for (int i = 1; i <= FloatingPay.LABELS + 4; i++) Payments.PayIn(i, MoneySources.HITS);
        var showing = _pay.Showing;
        Assert.Equal(FloatingPay.LABELS, showing.Count);
        Assert.Equal("+$" + (FloatingPay.LABELS + 4), showing[^1]);
    }
}
