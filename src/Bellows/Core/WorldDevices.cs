using Bellows.Audio;
using Bellows.Input;
using Bellows.UI;

namespace Bellows;

/// <summary>
/// Everything a world talks to outside itself: where input comes from, where sound and pad vibration go,
/// and how text is measured. A world holds one bundle at a time (<see cref="World.Devices"/>) and the engine
/// reads its devices from there, so they end with the world that has them. Swap one device with
/// <c>world.Devices = world.Devices with { Audio = … }</c>.
/// </summary>
public sealed record WorldDevices
{
    private readonly IAudioDevice _audio = null!;
    private readonly IRumbleDevice _rumble = null!;
    private readonly ITextMeasurer _textMeasurer = null!;

    public WorldDevices(IInputDevice? input, IAudioDevice audio, IRumbleDevice rumble, ITextMeasurer textMeasurer)
    {
        Input = input;
        Audio = audio;
        Rumble = rumble;
        TextMeasurer = textMeasurer;
    }

    /// <summary>Polled at the start of every frame; without one the world sees no keys, pointer or touches.</summary>
    public IInputDevice? Input { get; init; }

    public IAudioDevice Audio
    {
        get => _audio;
        init => _audio = value ?? throw new ArgumentNullException(nameof(Audio));
    }

    public IRumbleDevice Rumble
    {
        get => _rumble;
        init => _rumble = value ?? throw new ArgumentNullException(nameof(Rumble));
    }

    /// <summary>Metrics for wrapping, best fit and layout; they should be those of the font that is drawn.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        init => _textMeasurer = value ?? throw new ArgumentNullException(nameof(TextMeasurer));
    }

    /// <summary>
    /// Devices that reach nothing: sound and vibration are only recorded, text is measured with a fixed
    /// advance per character, and input is whatever device is given (none by default). Every call makes
    /// new recorders, so no two worlds share a record.
    /// </summary>
    public static WorldDevices Silent(IInputDevice? input = null)
        => new(input, new RecordingAudioDevice(), new RecordingRumbleDevice(), UiSystem.DefaultMeasurer);
}
