/*
 * Holds one world's status flags and settings as plain values, plus two callbacks that the raise
 * methods forward to their subscribers. Raising does not touch the flags, so a caller that changes
 * IsQuitting or IsFocused does so separately. With no subscriber, a raise does nothing.
 */
namespace Bellows;

/// <summary>One world's application facts, set by the host.</summary>
public sealed class ApplicationState
{
    public bool IsQuitting { get; internal set; }
    public bool IsFocused { get; internal set; } = true;
    public bool IsPaused { get; internal set; }
    public bool QuitRequested { get; set; }
    public int TargetFrameRate { get; set; } = -1;
    public string DataPath { get; set; } = "";
    public string PersistentDataPath { get; set; } = "";
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public string Version { get; set; } = "1.0.0";
    public string Platform { get; set; } = "Desktop";
    public int SystemMemoryMegabytes { get; set; } = 8192;

    internal Action? Quitting;
    internal Action<bool>? FocusChanged;

    internal void RaiseQuitting() => Quitting?.Invoke();

    internal void RaiseFocus(bool focused) => FocusChanged?.Invoke(focused);
}
