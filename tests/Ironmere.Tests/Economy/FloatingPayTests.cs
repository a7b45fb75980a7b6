/*
 * Tests the labels that float up when money is paid in. Both classes build a small world with a
 * ledger, a bank and a FloatingPay whose label template is its own child, then pay through
 * Payments and read the result from the FloatingPay. The first class checks label texts, how long
 * they last, how many there are and the income per minute. The second adds a canvas and a main
 * camera, and checks where a label starts, either at the projected world point or at a fixed place
 * that depends on the source of the money.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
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
        // The ledger and the bank are in place before the first payment, and the Step at the end
        // lets the new objects start up.
        MoneyLedger.Install(_sdk.World.World);
        new GameObject("Bank").AddComponent<LocalBank>();
        _pay = _content.Place("Pay", """
            { "components": [ { "type": "RectTransform" }, { "type": "FloatingPay", "m_labelTemplate": "#Pay/Label" } ],
              "children": [ { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """).GetComponent<FloatingPay>()!;
        _sdk.World.Step();
    }

    /// <summary>
    /// The world is taken down first, while the authored content its objects were built from still
    /// exists.
    /// </summary>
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
        // Labels are listed from oldest to newest, with a thousands separator in the amount; the
        // 10 spent adds none.
        Assert.Equal(["+$2", "+$40", "+$100", "+$1,200"], _pay.Showing);

        // Steps a little past the rise time, so that the result does not hang on the exact last
        // frame.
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
        // Only the 2 from hits and the 40 from weapons count; the reward and the developer money
        // are left out.
        Assert.Equal(42, _pay.IncomePerMinute);

        // The window slides with game time. At 30 seconds another 2 makes 44; at 65 seconds the
        // first 42 is too old and 2 is left; at 185 seconds that has gone as well.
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
        // Pays 1, 2, 3 and so on, so the amount shows a payment's age: with four more payments
        // than labels, the last entry must be the largest amount.
        for (int i = 1; i <= FloatingPay.LABELS + 4; i++) Payments.PayIn(i, MoneySources.HITS);
        var showing = _pay.Showing;
        Assert.Equal(FloatingPay.LABELS, showing.Count);
        Assert.Equal("+$" + (FloatingPay.LABELS + 4), showing[^1]);
    }
}

/// <summary>A hit or a weapon rises from its world point as the main camera sees it; off screen, from the fixed place.</summary>
public sealed class FloatingPayOriginTests : IDisposable
{
    private readonly SdkFixture _sdk = new();
    private readonly AuthoredContent _content = new();
    private readonly FloatingPay _pay;
    private readonly Canvas _canvas;
    private readonly Camera _camera;

    public FloatingPayOriginTests()
    {
        // Projected points depend on the display's size and shape, so both are fixed before the
        // camera and the canvas are made.
        _sdk.World.World.DisplayState.Resize(1000, 500);
        MoneyLedger.Install(_sdk.World.World);
        new GameObject("Bank").AddComponent<LocalBank>();
        // The tag is what makes this the main camera. It keeps its default position and direction,
        // so a point at (0, 0, 10) lies straight ahead.
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        _camera = camera.AddComponent<Camera>();
        var root = _content.Place("Pay Canvas", """
            { "components": [ { "type": "RectTransform" }, { "type": "Canvas" },
                { "type": "FloatingPay", "m_labelTemplate": "#Pay Canvas/Label" } ],
              "children": [ { "name": "Label", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ] }
            """);
        _pay = root.GetComponent<FloatingPay>()!;
        _canvas = root.GetComponent<Canvas>()!;
        _sdk.World.Step();
    }

    public void Dispose()
    {
        _sdk.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Gives the newest label's current position, which is its start only if read before the world
    /// steps again.
    /// </summary>
    private Vector2 Start() => ((RectTransform)_pay.Latest!.transform).anchoredPosition;

    /// <summary>
    /// Works out the expected place independently of FloatingPay: world point to viewport, then
    /// viewport to canvas, with the depth dropped.
    /// </summary>
    private Vector2 Projected(Vector3 world)
    {
        var p = CanvasPositioningExtensions.ViewportToCanvasPosition(_canvas, _camera.WorldToViewportPoint(world));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_hit_rises_from_where_the_camera_sees_its_world_point()
    {
        Payments.PayIn(2, MoneySources.HITS, new Vector3(0f, 0f, 10f));
        Assert.Equal("+$2", _pay.Latest!.text);
        // A point straight ahead lands in the middle of the canvas, which is (0, 0) in anchored
        // coordinates.
        Assert.Equal(0f, Start().X, 0.01f);
        Assert.Equal(0f, Start().Y, 0.01f);

        var struck = new Vector3(2f, -1f, 10f);
        Payments.PayIn(2, MoneySources.HITS, struck);
        var expected = Projected(struck);
        // Makes sure the point is well to the right of the centre and below it; otherwise a label
        // that ignored the world point could pass by chance.
        Assert.True(expected.X > 50f && expected.Y < -20f, $"the point projects to {expected}");
        Assert.Equal(expected.X, Start().X, 0.01f);
        Assert.Equal(expected.Y, Start().Y, 0.01f);

        // It rises straight up from there.
        _sdk.World.StepSeconds(0.3f);
        var risen = ((RectTransform)_pay.Latest!.transform).anchoredPosition;
        Assert.Equal(expected.X, risen.X, 0.01f);
        Assert.True(risen.Y > expected.Y + 10f, $"the label stayed at {risen}");
    }

    [Fact]
    public void A_weapon_rises_from_the_weapon()
    {
        var weapon = new Vector3(-1.5f, 0.5f, 8f);
        Payments.PayIn(40, MoneySources.WEAPONS, weapon);
        Assert.Equal("+$40", _pay.Latest!.text);
        Assert.Equal(Projected(weapon).X, Start().X, 0.01f);
        Assert.Equal(Projected(weapon).Y, Start().Y, 0.01f);
    }

    /// <summary>
    /// The cases are behind the camera, only 0.1 ahead of it, far to the right and far below. The
    /// first two lie on the camera's axis, so a check of X and Y alone would not turn them away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f)]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(40f, 0f, 10f)]
    [InlineData(0f, -30f, 10f)]
    public void A_hit_behind_the_camera_or_off_screen_rises_from_under_the_balance(float x, float y, float z)
    {
        Payments.PayIn(2, MoneySources.HITS, new Vector3(x, y, z));
        Assert.Equal(250f, Start().Y, 0.01f);
        // Hits share a fixed height but may start anywhere within 70 units of the centre, so X is
        // checked as a range; weapons have the single place (0, 40).
        Assert.InRange(Start().X, -70f, 70f);
        Payments.PayIn(40, MoneySources.WEAPONS, new Vector3(x, y, z));
        Assert.Equal(new Vector2(0f, 40f), Start());
    }

    [Fact]
    public void A_payment_without_a_point_and_rewards_keep_their_fixed_places()
    {
        Payments.PayIn(2, MoneySources.HITS);
        Assert.Equal(250f, Start().Y, 0.01f);
        Payments.PayIn(100, MoneySources.STAGE_REWARD);
        Assert.Equal(new Vector2(0f, -40f), Start());
        Payments.PayIn(1200, MoneySources.OFFLINE_EARNINGS);
        Assert.Equal(new Vector2(0f, -40f), Start());
        // No origin may be left set, or a later payment without a point would rise from an old
        // place.
        Assert.Null(Payments.CurrentOrigin);
    }

    [Fact]
    public void Without_a_camera_a_hit_rises_from_under_the_balance()
    {
        EngineObject.Destroy(_camera.gameObject);
        // The step lets the destruction finish before the payment looks for a main camera.
        _sdk.World.Step();
        Payments.PayIn(2, MoneySources.HITS, new Vector3(0f, 0f, 10f));
        Assert.Equal(250f, Start().Y, 0.01f);
    }
}
