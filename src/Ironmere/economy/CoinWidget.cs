using System.Globalization;
using System.Reflection;
using Bellows;
using Bellows.Audio;
using Bellows.UI;
using VexaAudio;
using VexaCore;
using VexaHaptics.Haptics;

namespace VexaGameplay;

/// <summary>
/// Shows the balance of one currency and, when it changes, counts the shown number to the new balance
/// in quick steps (a share of the remaining gap each), with a tally sound and light haptic taps.
/// </summary>
public class CoinWidget : Behaviour
{
    public const string TEXT_PROPERTY = "text";
    public const string MONEY_FORMAT = "Generic.MoneyFormat";

    // "" is the default currency, as the bank names it in its change event; null follows no change at all.
    [SerializeField] private string? m_currencyID = "";
    [SerializeField] private GameObject? m_currentMoney = null;
    [SerializeField] private string? m_currencySuffix = "";
    [SerializeField] private string? m_currencyPrefix = "";
    [SerializeField] private int m_valueInterpSpeed = 4;
    [SerializeField] private float m_valueDelay = 0.03f;
    [SerializeField] private bool m_hapticsEnabled = false;
    [SerializeField] private float m_timeBetweenHaptics = 0.2f;
    [SerializeField] private HapticsManager.HapticType m_hapticType = HapticsManager.HapticType.LIGHT;
    private float m_hapticTimer;

    /// <summary>Type names of the text components looked for on the money object, in order.</summary>
    public static readonly IReadOnlyList<string> SUPPORTED_TEXT_COMPONENTS = ["Text"];

    private long m_value;
    private long m_followValue;
    private bool m_audioPlayed;
    private PropertyInfo? m_textProperty;
    private Component? m_textComponent;
    private float m_delayTimer;

    // The property's setter bound once, so a step writes the text without going through reflection.
    private Action<string>? m_setText;
    // An engine text is written from a buffer the number is formatted into, so an unchanged number makes no string.
    private Text? m_text;
    private char[] m_textBuffer = [];
    private BaseBank.BankTransactionDelegate? m_onMoneyValueChanged;
    private bool m_subscribed;
    // The tally sound started for the current tally, if one was.
    private AudioClip? m_tallyClip;

    /// <summary>The balance the widget counts towards.</summary>
    public long Value => m_value;

    /// <summary>The number shown now.</summary>
    public long FollowValue => m_followValue;

    public string? CurrencyID => m_currencyID;

    /// <summary>The text component found on the money object, or null.</summary>
    public Component? TextComponent => m_textComponent;

    protected override void Awake() => FindTextComponent();

    protected override void OnEnable()
    {
        // The first step comes on the next frame.
        m_delayTimer = m_valueDelay;
        // No tally runs while the widget is away: it comes back showing the balance as it is.
        m_audioPlayed = false;
        m_tallyClip = null;
        long money = Money();
        m_value = money;
        m_followValue = money;
        RefreshText();
        if (m_valueInterpSpeed < 1) m_valueInterpSpeed = 1;
    }

    protected override void OnDisable() => StopAllRoutines();

    protected override void Start()
    {
        m_onMoneyValueChanged ??= OnMoneyValueChanged;
        BaseBank.MoneyValueChanged += m_onMoneyValueChanged;
        m_subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_subscribed) BaseBank.MoneyValueChanged -= m_onMoneyValueChanged;
        m_subscribed = false;
    }

    /// <summary>Sets the balance to show: counted to from the previous target with <paramref name="animate"/>, else shown at once.</summary>
    public void SetValue(long newValue, bool animate)
    {
        if (animate) m_followValue = m_value;
        else m_followValue = newValue;
        m_value = newValue;
        RefreshText();
    }

    protected override void Update() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (m_followValue == m_value && !m_audioPlayed) return;

        float dt = Time.deltaTime;
        m_delayTimer += dt;
        if (m_delayTimer < m_valueDelay) return;
        // At most one step a frame: what is left over is dropped.
        m_delayTimer = 0f;

        if (m_followValue == m_value)
        {
            m_audioPlayed = false;
            StopTallySound();
            return;
        }

        if (!m_audioPlayed)
        {
            m_audioPlayed = true;
            m_tallyClip = PlayTallySound(m_followValue < m_value);
        }

        long gap = m_value - m_followValue;
        long step = gap / m_valueInterpSpeed;
        if (step == 0) step = gap > 0 ? 1 : -1;
        m_followValue += step;

        if (m_hapticsEnabled)
        {
            m_hapticTimer += dt;
            if (m_hapticTimer >= m_timeBetweenHaptics)
            {
                if (Lattice.IsInstalled) Vexa.TriggerHaptics(m_hapticType);
                m_hapticTimer -= m_timeBetweenHaptics;
            }
        }

        RefreshText();
    }

    private void OnMoneyValueChanged(long newAmount, string currencyID, long diffAmount)
    {
        if (!string.Equals(currencyID, m_currencyID, StringComparison.Ordinal)) return;
        if (newAmount != m_value)
        {
            // A tally still running is cut short at its own target, and the new one counts on from there.
            m_followValue = m_value;
            m_value = newAmount;
        }
        RefreshText();
    }

    private static AudioClip? PlayTallySound(bool up)
    {
        if (!Lattice.IsInstalled) return null;
        var sounds = Lattice.Audio.AudioSoundList;
        var clip = up ? sounds?.CoinWidgetTallyUp : sounds?.CoinWidgetTallyDown;
        if (clip?.audioClip is null) return null;
        Vexa.PlaySFX(clip, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
        return clip.audioClip;
    }

    // Stopping the effects channel stops everything on it, and the upgrade sound, the reward buttons'
    // sounds and the pop-ups' clicks share it while coins come in several times a second: the channel is
    // stopped only while this tally's sound is all it plays. Otherwise the short tally sound runs out by itself.
    private void StopTallySound()
    {
        var clip = m_tallyClip;
        m_tallyClip = null;
        if (clip is null || !Lattice.IsInstalled) return;
        var audio = Lattice.Audio.m_audioManager;
        if (audio.ChannelCount <= AudioManager.CHANNEL_SFX) return;
        var source = audio.GetChannel(AudioManager.CHANNEL_SFX).GetAudioSource();
        if (IsAlive(source) && source.isPlaying && ReferenceEquals(source.clip, clip) && source.OneShotCount == 0)
            Vexa.StopSFX(AudioManager.CHANNEL_SFX);
    }

    private void RefreshText()
    {
        if (m_setText is null) return;
        if (m_text is not null && TryFormatText(out int length))
        {
            m_text.SetText(m_textBuffer.AsSpan(0, length));
            return;
        }
        m_setText(m_currencyPrefix + m_followValue.ToString(CultureInfo.InvariantCulture) + m_currencySuffix);
    }

    private bool TryFormatText(out int length)
    {
        string prefix = m_currencyPrefix ?? "";
        string suffix = m_currencySuffix ?? "";
        // Room for the prefix, the longest number a long gives ("-9223372036854775808") and the suffix.
        int needed = prefix.Length + 20 + suffix.Length;
        if (m_textBuffer.Length < needed) m_textBuffer = new char[needed];
        var buffer = m_textBuffer.AsSpan();
        prefix.CopyTo(buffer);
        length = prefix.Length;
        if (!m_followValue.TryFormat(buffer[length..], out int written, default, CultureInfo.InvariantCulture)) return false;
        length += written;
        suffix.CopyTo(buffer[length..]);
        length += suffix.Length;
        return true;
    }

    private long Money() => BaseBank.Instance?.Money(m_currencyID) ?? 0;

    private void FindTextComponent()
    {
        m_textComponent = null;
        m_textProperty = null;
        m_setText = null;
        m_text = null;
        if (!IsAlive(m_currentMoney)) return;

        var components = m_currentMoney!.GetComponents<Component>();
        foreach (string typeName in SUPPORTED_TEXT_COMPONENTS)
        {
            foreach (var component in components)
            {
                var type = component.GetType();
                if (!string.Equals(type.Name, typeName, StringComparison.Ordinal) && !string.Equals(type.FullName, typeName, StringComparison.Ordinal)) continue;
                m_textComponent = component;
                m_textProperty = type.GetProperty(TEXT_PROPERTY, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                m_setText = BindSetter(component, m_textProperty);
                if (m_setText is not null) m_text = component as Text;
                return;
            }
        }
    }

    private static Action<string>? BindSetter(Component component, PropertyInfo? property)
    {
        var setter = property?.GetSetMethod(nonPublic: true);
        if (setter is null) return null;
        if (property!.PropertyType == typeof(string)) return setter.CreateDelegate<Action<string>>(component);
        // A property that cannot hold a string is not a text to write.
        return property.PropertyType.IsAssignableFrom(typeof(string)) ? text => property.SetValue(component, text) : null;
    }
}
