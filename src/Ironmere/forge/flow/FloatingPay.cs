using System.Globalization;
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.UI;
using VexaGameplay;
using Color = Bellows.Color;

namespace Ironmere.Gameplay;

/// <summary>
/// Shows where money comes from: every payment into the bank floats up as "+$N" and fades, styled by
/// its source (a hammer hit small from the ingot struck, a weapon's value from the weapon at the reveal,
/// a stage reward or the pay for time away large in the middle), and a line under the balance gives what
/// the forge earned over the last minute while the game screen is up. A hit or a weapon rises from its
/// world point as the main camera sees it on the canvas; when that point is behind the camera or off
/// screen (or there is no camera or canvas) it rises from a fixed place instead, a hit under the balance
/// and a weapon above the middle.
/// </summary>
public class FloatingPay : Behaviour
{
    public const float RISE_TIME = 1.1f;
    public const int LABELS = 16;

    // The income line counts the line's own earnings (hits and weapons) in one-second buckets.
    private const int WINDOW_SECONDS = 60;

    [SerializeField] private Text? m_incomeText = null;
    [SerializeField] private Text? m_labelTemplate = null;
    [SerializeField] private string m_incomeFormat = "+${0}/min";

    private readonly Text?[] m_labels = new Text?[LABELS];
    private readonly float[] m_age = new float[LABELS];
    private readonly Vector2[] m_from = new Vector2[LABELS];
    private readonly float[] m_rise = new float[LABELS];
    private readonly Color[] m_tint = new Color[LABELS];
    private int m_next;
    private Canvas? m_canvas;

    private readonly long[] m_buckets = new long[WINDOW_SECONDS];
    private long m_bucketSecond = -1;
    private long m_shownIncome = -1;
    private float m_nextIncomeCheck;

    private BaseBank.BankTransactionDelegate? m_onMoney;

    // The texts of the latest amounts paid: the line pays the same few amounts over and over (a hit's pay,
    // a weapon's value), so each is written out once rather than on every payment.
    private const int CACHED_TEXTS = 4;
    private readonly long[] m_cachedAmounts = new long[CACHED_TEXTS];
    private readonly string?[] m_cachedTexts = new string?[CACHED_TEXTS];
    private int m_nextCachedText;

    /// <summary>What the line earned from hits and weapons over the last minute.</summary>
    public long IncomePerMinute
    {
        get
        {
            Roll();
            long sum = 0;
            foreach (long b in m_buckets) sum += b;
            return sum;
        }
    }

    /// <summary>The texts floating now, newest last.</summary>
    public IReadOnlyList<string> Showing
    {
        get
        {
            var list = new List<string>();
            for (int k = 1; k <= LABELS; k++)
            {
                int i = (m_next - k + LABELS * 2) % LABELS;
                if (m_age[i] < RISE_TIME && IsAlive(m_labels[i])) list.Insert(0, m_labels[i]!.text);
            }
            return list;
        }
    }

    /// <summary>The label of the latest payment while it floats, else null.</summary>
    public Text? Latest
    {
        get
        {
            int i = (m_next - 1 + LABELS) % LABELS;
            return m_age[i] < RISE_TIME && IsAlive(m_labels[i]) ? m_labels[i] : null;
        }
    }

    protected override void Awake()
    {
        if (!IsAlive(m_labelTemplate))
        {
            Log.Error("FloatingPay has no label template; no payment floats.", this);
            return;
        }
        m_canvas = GetComponentInParent<Canvas>()?.rootCanvas;
        var template = m_labelTemplate!.gameObject;
        template.SetActive(false);
        for (int i = 0; i < LABELS; i++)
        {
            var copy = Instantiate(template, transform, false);
            copy.name = "Pay " + i.ToString(CultureInfo.InvariantCulture);
            m_labels[i] = copy.GetComponent<Text>();
            m_age[i] = float.PositiveInfinity;
        }
    }

    protected override void OnEnable()
    {
        m_onMoney ??= OnMoney;
        BaseBank.MoneyValueChanged += m_onMoney;
    }

    protected override void OnDisable() => BaseBank.MoneyValueChanged -= m_onMoney;

    private void OnMoney(long total, string currencyId, long diff)
    {
        if (diff <= 0 || !string.IsNullOrEmpty(currencyId)) return;
        string? source = MoneyLedger.Current?.CurrentSource;
        if (source is MoneySources.START or MoneySources.RESET) return;
        if (source is MoneySources.HITS or MoneySources.WEAPONS)
        {
            Roll();
            m_buckets[m_bucketSecond % WINDOW_SECONDS] += diff;
        }
        string text = PayText(diff);
        float jitter = GameRandom.Shared.Range(-70f, 70f);
        switch (source)
        {
            case MoneySources.HITS:
                Float(text, 26, From(new Vector2(jitter, 250f)), 70f, new Color(1f, 0.93f, 0.6f, 1f));
                break;
            case MoneySources.WEAPONS:
                Float(text, 40, From(new Vector2(0f, 40f)), 110f, new Color(1f, 0.82f, 0.3f, 1f));
                break;
            default:
                // A stage reward, the pay for time away, anything else: large and in the middle.
                Float(text, 52, new Vector2(0f, -40f), 140f, new Color(0.6f, 1f, 0.6f, 1f));
                break;
        }
    }

    private string PayText(long amount)
    {
        for (int i = 0; i < CACHED_TEXTS; i++)
        {
            if (m_cachedAmounts[i] == amount && m_cachedTexts[i] is { } cached) return cached;
        }
        string text = "+$" + amount.ToString("#,##0", CultureInfo.InvariantCulture);
        m_cachedAmounts[m_nextCachedText] = amount;
        m_cachedTexts[m_nextCachedText] = text;
        m_nextCachedText = (m_nextCachedText + 1) % CACHED_TEXTS;
        return text;
    }

    /// <summary>
    /// Where the payment being made now starts, in the labels' parent: its world point as the camera
    /// sees it, or <paramref name="fallback"/> when it has none or the point is behind the camera or off
    /// screen.
    /// </summary>
    private Vector2 From(Vector2 fallback)
    {
        if (Payments.CurrentOrigin is not Vector3 origin || !IsAlive(m_canvas)) return fallback;
        var camera = Camera.main;
        if (camera is null) return fallback;
        var viewport = camera.WorldToViewportPoint(origin);
        if (viewport.Z < camera.nearClipPlane || viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f) return fallback;
        var onCanvas = CanvasPositioningExtensions.ViewportToCanvasPosition(m_canvas!, viewport);
        if (ReferenceEquals(m_canvas!.transform, transform)) return new Vector2(onCanvas.X, onCanvas.Y);
        var local = transform.InverseTransformPoint(m_canvas.transform.TransformPoint(onCanvas));
        return new Vector2(local.X, local.Y);
    }

    private void Float(string text, int size, Vector2 from, float rise, Color tint)
    {
        int i = m_next;
        m_next = (m_next + 1) % LABELS;
        var label = m_labels[i];
        if (!IsAlive(label)) return;
        label!.text = text;
        label.fontSize = size;
        label.color = tint;
        m_age[i] = 0f;
        m_from[i] = from;
        m_rise[i] = rise;
        m_tint[i] = tint;
        ((RectTransform)label.transform).anchoredPosition = from;
        if (!label.gameObject.activeSelf) label.gameObject.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < LABELS; i++)
        {
            if (float.IsPositiveInfinity(m_age[i])) continue;
            var label = m_labels[i];
            m_age[i] += dt;
            if (m_age[i] >= RISE_TIME || !IsAlive(label))
            {
                m_age[i] = float.PositiveInfinity;
                if (IsAlive(label)) label!.gameObject.SetActive(false);
                continue;
            }
            float t = m_age[i] / RISE_TIME;
            // Up fast, then slower; fully seen for the first half, then fading.
            float eased = 1f - (1f - t) * (1f - t);
            ((RectTransform)label!.transform).anchoredPosition = m_from[i] + new Vector2(0f, m_rise[i] * eased);
            var c = m_tint[i];
            label.color = new Color(c.r, c.g, c.b, t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f);
        }
        UpdateIncome();
    }

    private void UpdateIncome()
    {
        if (!IsAlive(m_incomeText) || Time.unscaledTime < m_nextIncomeCheck) return;
        m_nextIncomeCheck = Time.unscaledTime + 0.5f;
        bool playing = FindObjectOfType<GameScreen>() is { isActiveAndEnabled: true };
        long income = playing ? IncomePerMinute : -1;
        if (income == m_shownIncome) return;
        m_shownIncome = income;
        m_incomeText!.text = income < 0 ? "" : string.Format(CultureInfo.InvariantCulture, m_incomeFormat, income.ToString("#,##0", CultureInfo.InvariantCulture));
    }

    // Clears the buckets of the seconds that went by since the last payment.
    private void Roll()
    {
        long now = (long)Time.unscaledTime;
        if (m_bucketSecond < 0) m_bucketSecond = now;
        long gone = Math.Min(now - m_bucketSecond, WINDOW_SECONDS);
        for (long s = 1; s <= gone; s++) m_buckets[(m_bucketSecond + s) % WINDOW_SECONDS] = 0;
        m_bucketSecond = now;
    }
}
