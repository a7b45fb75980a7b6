/*
 * Holds clip references as plain data, which the audio manager passes on through its
 * AudioSoundList property.
 */
using Bellows;

namespace VexaAudio;

/// <summary>The named sounds of the game's interface and music, as authored.</summary>
public class AudioSoundList : Asset
{
    public AudioClipReference? Example;
    public AudioClipReference? ButtonPositive;
    public AudioClipReference? ButtonNegative;
    /// <summary>
    /// Played by AudioAutoButton on a press that selects a usable control; left null, such presses
    /// make no click. An entry with an empty clip is also silent.
    /// </summary>
    public AudioClipReference? AutoButton;
    public AudioClipReference? MusicMain;
    public AudioClipReference? MusicMenu;
    public AudioClipReference? UpgradeButton;
    public AudioClipReference? Talk;
    public AudioClipReference? NewRecord;
    public AudioClipReference? PrizeBoxCoins;
    public AudioClipReference? PrizeBoxTopReward;
    public AudioClipReference? PrizeBoxKeyUnlocked;
    public AudioClipReference? ProgressRewardTargetHit;
    public AudioClipReference? CoinWidgetTallyUp;
    public AudioClipReference? CoinWidgetTallyDown;
}
