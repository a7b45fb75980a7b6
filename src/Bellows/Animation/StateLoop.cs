namespace Bellows.Animation;

/// <summary>Whether an animator state repeats: as its clip says, or overridden either way.</summary>
public enum StateLoop
{
    FromClip,
    Loop,
    Once,
}
